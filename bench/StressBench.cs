using System.Diagnostics;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;
using Riveteer.Headless;

namespace Riveteer.Bench;

/// <summary>
/// How the cost of a frame and of a load grows with content: the first level plus N sets of a
/// coin, a jelly, a breakable block and a dynamic box on long floors past the level's end, with
/// no input (the hero stands at the start, far from every set). Frame cost should grow in
/// proportion to N; the growth exponent between the two largest N says whether it does.
/// </summary>
public static class StressBench
{
    public const string SceneName = "Stress";
    private static readonly int[] SetCounts = { 250, 500, 1000, 2000, 5000 };
    private const int MeasuredFrames = 120;
    /// <summary>Four game seconds: the boxes come to rest and the library puts them to sleep after one.</summary>
    private const int MinimumWarmUpFrames = 240;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(1);

    public static void Run(BenchReport report)
    {
        ISceneSource levels = GameScenes.Create();
        // One run first, so the code is optimised before the smallest scene is measured.
        Measure(levels, SetCounts[0], out _);
        var frameMs = new double[SetCounts.Length];
        for (int i = 0; i < SetCounts.Length; i++)
        {
            int n = SetCounts[i];
            frameMs[i] = Measure(levels, n, out double loadMs);
            report.Add($"stress.frame_ms_{n}", frameMs[i], "ms", n switch { 1000 => 5, 5000 => 25, _ => null }, "lower");
            report.Add($"stress.load_ms_{n}", loadMs, "ms", n == 5000 ? 1000 : null, "lower");
        }
        int last = SetCounts.Length - 1;
        double exponent = Math.Log(frameMs[last] / frameMs[last - 1]) / Math.Log(SetCounts[last] / (double)SetCounts[last - 1]);
        report.Add("stress.growth_exponent", exponent, "", 1.15, "lower");
    }

    /// <summary>Median frame time of the scene with <paramref name="sets"/> sets; its load and first frame in <paramref name="loadMs"/>.</summary>
    private static double Measure(ISceneSource levels, int sets, out double loadMs)
    {
        var scenes = new StressScenes(levels, sets);
        PreferenceStore preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.FirstTimeGamePlayed, 1);
        preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Scenes = scenes, Preferences = preferences });
        runtime.SetService(GameModels.CreateLibrary());

        long loadStart = Stopwatch.GetTimestamp();
        runtime.LoadSceneNow(SceneName);
        runtime.RunFrame(HeadlessRunner.FrameLength);
        loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;

        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < MinimumWarmUpFrames || Stopwatch.GetElapsedTime(warmStart) < WarmUpTime; i++) runtime.RunFrame(HeadlessRunner.FrameLength);

        var times = new double[MeasuredFrames];
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(HeadlessRunner.FrameLength);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}

/// <summary>The game's scenes, and one more: the first level with N sets of content added past its end.</summary>
public sealed class StressScenes : ISceneSource
{
    /// <summary>The sets start here, well past the level's end (x 0..166), each this wide.</summary>
    public const float FirstSetX = 200f;
    public const float SetWidth = 4f;
    /// <summary>
    /// Floors of at most this many sets, stacked below one another: one floor thousands of sets
    /// long would put bodies so far out that float rounding alone keeps them from coming to rest.
    /// </summary>
    public const int SetsPerFloor = 1000;
    public const float FloorSpacing = 6f;

    private readonly ISceneSource _levels;
    private readonly int _sets;

    public StressScenes(ISceneSource levels, int sets)
    {
        _levels = levels;
        _sets = sets;
    }

    public bool HasScene(string name) => name == StressBench.SceneName || _levels.HasScene(name);

    public SceneObject GetTemplate(string name) => _levels.GetTemplate(name);

    public IReadOnlyList<SceneObject> BuildScene(string name, Runtime runtime)
    {
        if (name != StressBench.SceneName) return _levels.BuildScene(name, runtime);
        var roots = new List<SceneObject>(_levels.BuildScene("FirstLevel", runtime));
        SceneObject coin = _levels.GetTemplate("Coin");
        SceneObject jelly = _levels.GetTemplate("Jelly");
        SceneObject block = _levels.GetTemplate("BreakableBlock");
        int floors = (_sets + SetsPerFloor - 1) / SetsPerFloor;
        for (int f = 0; f < floors; f++)
        {
            int first = f * SetsPerFloor;
            int count = Math.Min(SetsPerFloor, _sets - first);
            float y = -f * FloorSpacing;
            float length = count * SetWidth + 2f;
            var floor = new SceneObject("StressFloor") { Layer = Layers.Default };
            floor.Transform.Position = new Vec3(FirstSetX - 1f + length * 0.5f, y - 0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vec3(length, 1f, 2f);
            roots.Add(floor);
            for (int i = 0; i < count; i++)
            {
                float x = FirstSetX + i * SetWidth;
                // A block and a box a set apart pen each jelly in; the coin hangs above its path.
                roots.Add(Place(block, new Vec3(x, y + 0.5f, 0f)));
                roots.Add(Place(jelly, new Vec3(x + 1.5f, y + 0.4f, 0f)));
                roots.Add(Place(coin, new Vec3(x + 1.5f, y + 1.6f, 0f)));
                roots.Add(DynamicBox(new Vec3(x + 3f, y + 0.4f, 0f)));
            }
        }
        return roots;
    }

    private static SceneObject Place(SceneObject template, Vec3 position)
    {
        SceneObject copy = ObjectCloner.Clone(template);
        copy.Transform.Position = position;
        return copy;
    }

    private static SceneObject DynamicBox(Vec3 position)
    {
        var box = new SceneObject("StressBox") { Layer = Layers.Default };
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().size = new Vec3(0.8f, 0.8f, 0.8f);
        Rigidbody body = box.AddComponent<Rigidbody>();
        body.mass = 2f;
        body.allowedMotion = AllowedMotion.PlaneXY;
        return box;
    }
}
