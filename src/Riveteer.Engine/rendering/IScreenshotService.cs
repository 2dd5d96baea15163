namespace Riveteer.Engine;

/// <summary>Captures the window's picture, overlay included, to a PNG file.</summary>
public interface IScreenshotService
{
    /// <summary>Asks for a capture of the next drawn frame; the folder is created when missing.</summary>
    void Capture(string path);

    /// <summary>Files written so far, in order (the last one is the newest).</summary>
    IReadOnlyList<string> Written { get; }
}

/// <summary>Captures nothing without a window but keeps the requests, so tests can see them.</summary>
public sealed class HeadlessScreenshotService : IScreenshotService
{
    private readonly List<string> _requested = new();

    public IReadOnlyList<string> Requested => _requested;
    public IReadOnlyList<string> Written => Array.Empty<string>();

    public void Capture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _requested.Add(path);
    }
}
