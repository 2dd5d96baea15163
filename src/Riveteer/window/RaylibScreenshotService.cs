using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>Writes the window's picture to PNG files at the end of the drawn frame that follows a request.</summary>
internal sealed class RaylibScreenshotService : IScreenshotService
{
    private readonly List<string> _pending = new();
    private readonly List<string> _written = new();

    public IReadOnlyList<string> Written => _written;
    public bool HasPending => _pending.Count > 0;

    public void Capture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _pending.Add(Path.GetFullPath(path));
    }

    /// <summary>Called by the renderer after everything is drawn and before the buffers swap.</summary>
    public void WritePending()
    {
        if (_pending.Count == 0) return;
        // Rectangles, text and textures wait in raylib's batch until something flushes it; the
        // picture read back must hold all of them.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (string path in _pending)
            {
                string? folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                if (!Raylib.ExportImage(image, path)) throw new IOException($"The screenshot could not be written to '{path}'.");
                _written.Add(path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _pending.Clear();
        }
    }

    /// <summary>The next free "screenshot-NNN.png" in a folder.</summary>
    public static string NextNumberedPath(string folder)
    {
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, $"screenshot-{n:000}.png");
            if (!File.Exists(path)) return path;
        }
    }
}
