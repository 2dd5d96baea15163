using System.Diagnostics;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>Draws through the window's renderer and notes how long after the process started the first frame was on the screen.</summary>
internal sealed class FirstPresentClock : IFrameRenderer
{
    private readonly IFrameRenderer _inner;

    public FirstPresentClock(IFrameRenderer inner) => _inner = inner;

    /// <summary>Milliseconds from the process's start to the end of the first presented frame; null before it.</summary>
    public double? FirstPresentMs { get; private set; }

    public void Render(Scene scene)
    {
        _inner.Render(scene);
        if (FirstPresentMs != null) return;
        using var process = Process.GetCurrentProcess();
        FirstPresentMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
