using System.Diagnostics;
using Riveteer.Engine;
using Riveteer.Headless;
using Riveteer.Input;

namespace Riveteer.Bench;

/// <summary>The headless loop on the bench fixture, with monkey input and state hashes: game seconds simulated per wall second, and managed bytes allocated per frame once warm.</summary>
public static class HeadlessBench
{
    private const int WarmUpFrames = 1200;
    private const int MeasuredFrames = 12000;

    public static void Run(BenchReport report)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Scenes = BenchFixture.Scenes(), Preferences = PreferenceStore.InMemory() });
        runtime.InputSource = new MonkeyInput(1, runtime);
        runtime.LoadSceneNow(BenchFixture.SceneName);
        if (runtime.Scene.Objects.Count < 500) throw new InvalidOperationException("The bench fixture must hold at least 500 objects.");

        // Hashes are taken as in a run that writes a report. The warm-up has a log of its own:
        // its samples, a few hundred after a long warm-up, would make the measured log grow.
        using (new StateHashLog(runtime))
        {
            long warmUpStart = Stopwatch.GetTimestamp();
            for (int i = 0; WarmUp.Continues(i, WarmUpFrames, warmUpStart); i++) runtime.RunFrame(HeadlessRunner.FrameLength);
        }
        using var hashes = new StateHashLog(runtime);

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++) runtime.RunFrame(HeadlessRunner.FrameLength);
        TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double gameSeconds = MeasuredFrames * (double)HeadlessRunner.FrameLength;
        report.Add("headless.speed_x", gameSeconds / elapsed.TotalSeconds, "x", 1000, "higher");
        report.Add("headless.alloc_bytes_per_frame", bytes / (double)MeasuredFrames, "bytes", 0, "lower");
    }
}
