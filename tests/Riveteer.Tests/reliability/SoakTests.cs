/*
 * Runs the game for a long time and looks for faults and leaks. Two tests call Program.Run as the
 * command line would, one with a single monkey per scene and one with the soak command, and judge
 * the exit code and, for the soak, the printed table. The third loads a level over and over inside
 * this process and compares the managed heap before and after. Files from the runs go under one
 * temporary folder, which Dispose removes.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;
using Riveteer.Testing;

namespace Riveteer.Tests.Reliability;

/// <summary>Long random play and repeated loading: nothing throws, nothing leaks.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, and a test such as
        // RepeatedLoads_DoNotGrowMemory never writes to it.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Lists the scene files at run time and gives each one seeds 1 and 2, so a newly added scene
    /// is covered without a change here.
    /// </summary>
    public static TheoryData<string, int> ScenesAndSeeds()
    {
        var cases = new TheoryData<string, int>();
        foreach (string file in GameScenes.Create(ScenePaths.FindScenesRoot(), [TestScenes.Folder]).SceneFiles())
        {
            string scene = Path.GetFileNameWithoutExtension(file);
            cases.Add(scene, 1);
            cases.Add(scene, 2);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSeeds))]
    public void MonkeyRun_FinishesWithoutFault_ForTwoMinutesOfEveryScene(string scene, int seed)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = Program.Run(
            [.. TestScenes.Arguments, "--headless", "--scene", scene, "--seconds", "120", "--monkey", seed.ToString(), "--data-dir", Path.Combine(_folder, seed.ToString())],
            output, errors, GameScenes.Create);

        Assert.True(exit == 0, $"monkey {seed} in {scene}: exit {exit}: {errors}");
    }

    /// <summary>The short soak of every level, the test level, the arena fixtures and the yards: seeded playing monkeys in four child processes.</summary>
    [Fact]
    public void Soak_EndsEveryRunCleanly_OnEveryLevelAndFixture()
    {
        string[] scenes = ["FirstLevel", "SecondLevel", "ThirdLevel", "TestLevel", "CopterArenaFixture", "CaveArenaFixture", "FoundryFixture", "EnemyYard", "ItemsYard"];
        const int Runs = 3;
        const int Seconds = 300;
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = Program.Run(
            [.. TestScenes.Arguments, "soak", "--runs", Runs.ToString(), "--run-seconds", Seconds.ToString(), "--processes", "4", "--scenes", string.Join(',', scenes), "--out", Path.Combine(_folder, "soak")],
            output, errors, GameScenes.Create);

        Assert.True(exit == 0, $"the soak failed:\n{output}{errors}");
        // A scene's row must show all 3 runs in its second column and 0 in its fifth; a missing
        // row fails as well.
        foreach (string scene in scenes)
        {
            // Each run's steps come back from its child process; a run that stopped early shows here.
            Assert.Matches($@"\n{scene} +{Runs} +[0-9.]+ +(\d+) +0\s", output.ToString());
        }
        // Single throws unless exactly one line starts with "all ", so a missing total cannot pass
        // unnoticed.
        string all = output.ToString().Split('\n').Single(l => l.StartsWith("all ", StringComparison.Ordinal));
        // Index 3 is the fourth column, the same place as the whole number matched in the scene
        // rows.
        long steps = long.Parse(all.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]);
        // At 50 physics steps a second, 9 scenes with 3 runs of 300 seconds make 405,000 steps.
        // One per cent of slack lowers the bound to 400,950.
        Assert.True(steps >= scenes.Length * Runs * Seconds * 50L * 99 / 100, $"only {steps} physics steps: {all}");
    }

    [Fact]
    public void RepeatedLoads_DoNotGrowMemory()
    {
        using var runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Create(ScenePaths.FindScenesRoot(), [TestScenes.Folder]), Preferences = PreferenceStore.InMemory() });
        runtime.SetService(GameModels.CreateLibrary());
        // Twenty loads come before the first measurement, so that caches and other one-time
        // allocations are not counted as growth.
        for (int i = 0; i < 20; i++) LoadAndPlay(runtime);
        long before = SettledMemory();
        for (int i = 0; i < 200; i++) LoadAndPlay(runtime);
        long after = SettledMemory();

        // 8 MiB over 200 loads allows about 41 KiB for each, so a load that keeps more than that
        // alive fails.
        Assert.True(after - before < 8 * 1024 * 1024, $"200 loads grew the managed heap by {(after - before) / 1024} KiB");
    }

    private static void LoadAndPlay(Runtime runtime)
    {
        runtime.LoadScene("TestLevel");
        for (int frame = 0; frame < 5; frame++) runtime.RunFrame(1f / 60f);
    }

    private static long SettledMemory()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees what they were holding. Without this, garbage not yet collected
        // would look like a leak.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
