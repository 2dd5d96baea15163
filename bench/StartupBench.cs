using System.Diagnostics;
using System.Globalization;
using Riveteer.Window;

namespace Riveteer.Bench;

/// <summary>
/// From the start of the game's process to its first presented frame of the main menu, under the
/// virtual screen: the game is started as a player starts it (one window frame, then quit) and
/// says when its first frame was presented. The median of several starts.
/// </summary>
public static class StartupBench
{
    private const int Starts = 7;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static void Run(BenchReport report)
    {
        if (!VirtualDisplay.TryEnsure(out string why))
        {
            Console.Error.WriteLine($"start-up bench skipped: {why}");
            return;
        }
        string game = Path.Combine(AppContext.BaseDirectory, "Riveteer.dll");
        string data = Path.Combine(Path.GetTempPath(), $"riveteer-startup-bench-{Environment.ProcessId}");
        try
        {
            // The first start also fills the system's file cache; it is not counted.
            StartOnce(game, data);
            var times = new double[Starts];
            for (int i = 0; i < Starts; i++) times[i] = StartOnce(game, data);
            Array.Sort(times);
            report.Add("startup.first_menu_frame_ms", times[Starts / 2], "ms", 600, "lower");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static double StartOnce(string game, string data)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { game, "--frames", "1", "--verbose", "--no-ads", "--data-dir", data }) start.ArgumentList.Add(arg);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The game could not be started.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(StartLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"The game did not quit within {StartLimit.TotalSeconds} s of starting.");
        }
        string text = errors.Result;
        _ = output.Result;
        foreach (string line in text.Split('\n'))
        {
            if (!line.StartsWith(WindowHost.StartupLinePrefix, StringComparison.Ordinal)) continue;
            string number = line[WindowHost.StartupLinePrefix.Length..].Split(' ')[0];
            return double.Parse(number, CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"The game (exit {process.ExitCode}) did not say when its first frame was presented:\n{text}");
    }
}
