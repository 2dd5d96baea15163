using System.Diagnostics;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;
using Riveteer.Headless;
using Riveteer.Input;

namespace Riveteer.Bench;

/// <summary>
/// Memory over many level loads: the first level loaded again and again as a player does it
/// (play a moment, restart, play, back to the main menu, into the level again), with the
/// playing monkey's input, in one run of the game. After a warm-up of 400 loads, over 1000 more,
/// the process's resident memory is sampled (after a full collection) every 25 loads, and the
/// slope of a straight line through the samples is the drift: what each hundred loads leave behind.
/// </summary>
public static class ReliabilityBench
{
    private const int WarmUpLoads = 400;
    private const int MeasuredLoads = 1000;
    private const int LoadsPerSample = 25;
    private const int FramesPerLoad = 20;
    private static readonly string[] Cycle = ["FirstLevel", "FirstLevel", "MainMenu"];

    public static void Run(BenchReport report)
    {
        ISceneSource scenes = GameScenes.Create();
        PreferenceStore preferences = PreferenceStore.InMemory();
        // Tutorials seen, so their panels do not stop game time.
        preferences.SetInt(PreferenceKeys.FirstTimeGamePlayed, 1);
        preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Scenes = scenes, Builds = new BuildList(BuildList.GameScenes), Preferences = preferences });
        runtime.SetService(GameModels.CreateLibrary());
        runtime.InputSource = MonkeyInput.Create(1, plays: true, runtime, recorder: null);

        // The warm-up samples as the measurement does: the first full collections give memory
        // back to the system that the next loads take again, which would read as drift.
        int load = 0;
        for (; load < WarmUpLoads; load++)
        {
            if (load % LoadsPerSample == 0) ResidentMegabytes();
            LoadAndPlay(runtime, load);
        }

        var samples = new List<(double Load, double Megabytes)>();
        var clock = Stopwatch.StartNew();
        for (int measured = 0; measured <= MeasuredLoads; measured++, load++)
        {
            if (measured % LoadsPerSample == 0) samples.Add((measured, ResidentMegabytes()));
            if (measured < MeasuredLoads) LoadAndPlay(runtime, load);
        }
        double secondsPerLoad = clock.Elapsed.TotalSeconds / MeasuredLoads;

        report.Add("reliability.rss_drift_mb_per_100_loads", Slope(samples) * 100, "MB", 0.5, "lower");
        report.Add("reliability.rss_mb_after_loads", samples[^1].Megabytes, "MB", null, "lower");
        report.Add("reliability.load_and_play_ms", secondsPerLoad * 1000, "ms", null, "lower");
    }

    private static void LoadAndPlay(Runtime runtime, int load)
    {
        runtime.LoadScene(Cycle[load % Cycle.Length]);
        for (int frame = 0; frame < FramesPerLoad; frame++) runtime.RunFrame(HeadlessRunner.FrameLength);
    }

    private static double ResidentMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Least-squares slope of megabytes over loads.</summary>
    private static double Slope(List<(double Load, double Megabytes)> samples)
    {
        double meanX = samples.Average(s => s.Load), meanY = samples.Average(s => s.Megabytes);
        double covariance = samples.Sum(s => (s.Load - meanX) * (s.Megabytes - meanY));
        double variance = samples.Sum(s => (s.Load - meanX) * (s.Load - meanX));
        return covariance / variance;
    }
}
