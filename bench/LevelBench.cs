using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;
using Riveteer.Headless;
using Riveteer.Input;
using Riveteer.Window;

namespace Riveteer.Bench;

/// <summary>
/// A level as it is played: scene load time, then steady play driven by the recorded
/// playthrough when there is one (seeded monkey input otherwise): game seconds per wall second,
/// the cost of one frame's update (every component and physics) at median and p99, managed bytes
/// allocated per frame once warm, and the draw cost of the level at 1280×720. The recording is
/// tests/playthroughs/{level}.input unless another is named; the measured stretch is 6000 frames
/// unless the recording leaves steady play earlier (a restart reloads the scene).
/// </summary>
public sealed class LevelBench(string sceneName, string? recording = null, int measuredFrames = 6000)
{
    private string SceneName => sceneName;
    private string RecordingFile => recording ?? sceneName + ".input";
    private int MeasuredFrames => measuredFrames;
    private const int LoadRepeats = 12;
    private const int WarmUpFrames = 600;
    private const int DrawWarmUpFrames = 60;
    private const int DrawMeasuredFrames = 300;
    /// <summary>
    /// Whole runs go on for at least this long: the runtime goes on swapping in optimised code for
    /// several seconds, and a shorter warm-up measured the first stretch about 1.5 times slower.
    /// </summary>
    private static readonly TimeSpan WholeRunWarmUpTime = TimeSpan.FromSeconds(5);

    public void Run(BenchReport report)
    {
        ISceneSource scenes = GameScenes.Create();
        if (Playthrough() == null) Console.Error.WriteLine($"{SceneName} bench: no tests/playthroughs/{RecordingFile} above the working folder; playing seeded monkey input instead.");
        report.Add($"{SceneName}.load_ms", MeasureLoad(scenes), "ms", 150, "lower");

        WarmUpOnWholePlaythrough(scenes);
        using Runtime runtime = NewRuntime(scenes);
        runtime.LoadSceneNow(SceneName);
        for (int i = 0; i < WarmUpFrames; i++) runtime.RunFrame(HeadlessRunner.FrameLength);

        var times = new double[MeasuredFrames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            runtime.RunFrame(HeadlessRunner.FrameLength);
            times[i] = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        report.Add($"{SceneName}.realtime_factor", MeasuredFrames * (double)HeadlessRunner.FrameLength / elapsed.TotalSeconds, "x", 400, "higher");
        report.Add($"{SceneName}.update_median_ms", Percentile(times, 0.5), "ms", 0.05, "lower");
        report.Add($"{SceneName}.update_p99_ms", Percentile(times, 0.99), "ms", 0.25, "lower");
        report.Add($"{SceneName}.alloc_bytes_per_frame", bytes / (double)MeasuredFrames, "bytes", 0, "lower");
        report.Add($"{SceneName}.bare_physics_realtime_factor", MeasureBarePhysics(runtime.Scene), "x", null, "higher");

        MeasureDraw(report, scenes);
    }

    /// <summary>
    /// The level changes as it is played, so the measured stretch cannot warm itself up: the code
    /// of its later parts would be measured before the runtime has optimised it. A whole run of
    /// the level first (for at least the usual warm-up time) brings every path to full speed.
    /// </summary>
    private void WarmUpOnWholePlaythrough(ISceneSource scenes)
    {
        long started = Stopwatch.GetTimestamp();
        do
        {
            using Runtime runtime = NewRuntime(scenes);
            runtime.LoadSceneNow(SceneName);
            for (int i = 0; i < WarmUpFrames + MeasuredFrames; i++) runtime.RunFrame(HeadlessRunner.FrameLength);
        }
        while (Stopwatch.GetElapsedTime(started) < WholeRunWarmUpTime);
    }

    /// <summary>
    /// The physics library alone, stepping a bare world of the level's boxes as they stand at the
    /// end of the measured play (bodies keep their velocities): the most game seconds per wall
    /// second any frame loop built on it can reach here.
    /// </summary>
    private double MeasureBarePhysics(Scene scene)
    {
        using var bare = new BareWorld();
        foreach (SceneObject o in scene.Objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<BoxCollider>() is { Enabled: true } box) bare.Add(box);
        }
        World world = bare.World;
        int steps = (int)(MeasuredFrames * HeadlessRunner.FrameLength / GameClock.PhysicsStepLength);
        long warmUpStart = Stopwatch.GetTimestamp();
        for (int i = 0; WarmUp.Continues(i, steps, warmUpStart); i++) world.Step(GameClock.PhysicsStepLength, multiThread: false);
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) world.Step(GameClock.PhysicsStepLength, multiThread: false);
        return steps * GameClock.PhysicsStepLength / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private Runtime NewRuntime(ISceneSource scenes)
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        // Tutorials seen, so their panels do not stop game time during the measurement.
        preferences.SetInt(PreferenceKeys.FirstTimeGamePlayed, 1);
        preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        InputScript? playthrough = Playthrough();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = playthrough?.Seed ?? 1,
            Scenes = scenes,
            Builds = new BuildList(BuildList.GameScenes),
            Preferences = preferences,
        });
        // The game builds every model while its window opens; built on first use, they would count in steady play.
        runtime.SetService(GameModels.CreateLibrary().BuildRemaining());
        runtime.InputSource = playthrough != null ? new ScriptedInput(playthrough) : new MonkeyInput(1, runtime);
        return runtime;
    }

    private InputScript? Playthrough()
    {
        string? path = FindPlaythrough(Directory.GetCurrentDirectory()) ?? FindPlaythrough(AppContext.BaseDirectory);
        return path != null ? InputScript.Load(path) : null;
    }

    // The scenes are copied beside the bench's executable, so the recording is looked for up from
    // the working folder and the executable, not next to the scenes folder.
    private string? FindPlaythrough(string start)
    {
        for (DirectoryInfo? folder = new(start); folder != null; folder = folder.Parent)
        {
            string path = Path.Combine(folder.FullName, "tests", "playthroughs", RecordingFile);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private double MeasureLoad(ISceneSource scenes)
    {
        var times = new double[LoadRepeats];
        for (int i = 0; i < LoadRepeats; i++)
        {
            using Runtime runtime = NewRuntime(scenes);
            long start = Stopwatch.GetTimestamp();
            runtime.LoadSceneNow(SceneName);
            runtime.RunFrame(HeadlessRunner.FrameLength); // creation and first-frame hooks belong to the load
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // The first load also builds the templates and models once per process; the median is a level load.
        return Percentile(times, 0.5);
    }

    private void MeasureDraw(BenchReport report, ISceneSource scenes)
    {
        if (!VirtualDisplay.TryEnsure(out string why))
        {
            Console.Error.WriteLine($"{SceneName} draw bench skipped: {why}");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, $"Riveteer {SceneName} bench");
        Raylib.SetTargetFPS(0);
        try
        {
            // The floor is measured before and after the draws and averaged: the display's own
            // cost drifts with the load on the machine, and the draws are held against it.
            double floorBefore = MeasurePresentOnly();
            double[] times = MeasureRenders(scenes, QualitySettings.Count - 1);
            double high = Percentile(times, 0.99);
            report.Add($"{SceneName}.draw_p99_ms", high, "ms", null, "lower");
            report.Add($"{SceneName}.draw_median_ms", Percentile(times, 0.5), "ms", null, "lower");

            // The same stretch of play, replayed from the load, at the lowest quality, as a player
            // on a slow machine would choose (measured on the next stretch, it held a different picture).
            times = MeasureRenders(scenes, 0);
            double low = Percentile(times, 0.99);
            report.Add($"{SceneName}.draw_low_quality_p99_ms", low, "ms", null, "lower");
            double floor = 0.5 * (floorBefore + MeasurePresentOnly());
            report.Add($"{SceneName}.present_only_p99_ms", floor, "ms", null, "lower");
            report.Add($"{SceneName}.draw_over_floor_ms", high - floor, "ms", 6, "lower");
            report.Add($"{SceneName}.draw_low_quality_over_floor_ms", low - floor, "ms", 3, "lower");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Milliseconds of each measured render of the level loaded afresh and played at a quality, after the draw warm-up.</summary>
    private double[] MeasureRenders(ISceneSource scenes, int qualityLevel)
    {
        using Runtime runtime = NewRuntime(scenes);
        runtime.SetService(new QualitySettings(qualityLevel));
        using var renderer = new RaylibFrameRenderer(runtime, screenshots: null);
        runtime.Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Scene scene = runtime.LoadSceneNow(SceneName);
        var times = new double[DrawMeasuredFrames];
        for (int i = 0; i < DrawWarmUpFrames + DrawMeasuredFrames; i++)
        {
            runtime.RunFrame(HeadlessRunner.FrameLength);
            long start = Stopwatch.GetTimestamp();
            renderer.Render(scene);
            if (i >= DrawWarmUpFrames) times[i - DrawWarmUpFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>A frame that only clears the offscreen picture and the window and presents them: the floor under any draw on this display.</summary>
    private static double MeasurePresentOnly()
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        try
        {
            var times = new double[DrawMeasuredFrames];
            for (int i = 0; i < DrawWarmUpFrames + DrawMeasuredFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawTexture(target.Texture, 0, 0, Color.White);
                Raylib.EndDrawing();
                if (i >= DrawWarmUpFrames) times[i - DrawWarmUpFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            return Percentile(times, 0.99);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static double Percentile(double[] values, double q)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
