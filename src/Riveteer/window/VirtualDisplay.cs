using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Riveteer.Window;

/// <summary>
/// A display for window tests and the draw bench: the session's own when DISPLAY is set, else a
/// private Xvfb started once for the process (stopped when the process exits). Native code reads DISPLAY
/// from the C environment, so it is set there, not only in .NET's copy.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static string? _problem;
    private static bool _ready;
    private static Process? _server;

    /// <summary>True when a display is there or could be started; otherwise <paramref name="why"/> says what is missing.</summary>
    public static bool TryEnsure(out string why)
    {
        lock (Gate)
        {
            if (!_ready && _problem == null) Start();
            why = _problem ?? "";
            return _ready;
        }
    }

    private static void Start()
    {
        if (!OperatingSystem.IsLinux())
        {
            _ready = true; // Other desktops always have a display for a window.
            return;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _ready = true;
            return;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            _problem = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb), so no window can be opened";
            return;
        }
        int number = 90 + Environment.ProcessId % 400;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) number++;
        var start = new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        _server = Process.Start(start);
        if (_server == null)
        {
            _problem = "Xvfb could not be started";
            return;
        }
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (_server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                _problem = $"Xvfb did not come up on display :{number}";
                return;
            }
            Thread.Sleep(50);
        }
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        if (setenv("DISPLAY", $":{number}", 1) != 0)
        {
            _problem = "DISPLAY could not be set for native code";
            return;
        }
        Process server = _server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!server.HasExited) server.Kill();
        };
        _ready = true;
    }

    private static string? FindOnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
