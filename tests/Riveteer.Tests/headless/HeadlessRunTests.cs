/*
 * Runs the program without a window on small fixture scenes, and checks its exit code, its error
 * lines and the files it leaves behind. Run puts the common arguments in front, and the tests add
 * their input: a random monkey with a seed, a written script or an earlier recording. Reports are
 * JSON with the scene's objects and with state hashes taken at intervals, which is how two runs
 * are compared. Failing runs have to exit with 1 and say in one line where they failed, unless
 * more detail was asked for.
 */
using System.Text.Json;

namespace Riveteer.Tests.Headless;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so tests do not find each other's
    /// recordings, reports or preferences.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The data folder lies in the test's own folder, so preferences stay away from the player's.
    /// Two runs within one test share it.
    /// </summary>
    private RunResult Run(string scene, string length, params string[] extra) =>
        RunResult.Of(new[] { "--headless", "--scene", scene, "--frames", length, "--data-dir", _folder.File("data") }.Concat(extra).ToArray());

    [Fact]
    public void Replay_GivesSameReportAndHashes_WhenRecordedRunIsPlayedBack()
    {
        RunResult recorded = Run(RunFixture.SceneName, "600", "--monkey", "7", "--record", _folder.File("run.txt"), "--report", _folder.File("first.json"));
        Assert.Equal(0, recorded.ExitCode);

        // The replay gets no monkey and no seed on its command line; what it needs has to come
        // from the recording.
        RunResult replayed = Run(RunFixture.SceneName, "600", "--input", _folder.File("run.txt"), "--report", _folder.File("second.json"));
        Assert.Equal(0, replayed.ExitCode);

        string first = File.ReadAllText(_folder.File("first.json"));
        // The reports are compared as text, so a difference in any value, order or hash fails.
        Assert.Equal(first, File.ReadAllText(_folder.File("second.json")));
        using JsonDocument report = JsonDocument.Parse(first);
        Assert.Equal(10, report.RootElement.GetProperty("hashes").GetArrayLength()); // 10 s of 0.02 s steps, one hash every 50
        // Two runs in which nothing happened would also match, so the monkey must have made the
        // hero jump at least once.
        Assert.True(report.RootElement.GetProperty("objects")[0].GetProperty("components").GetProperty("Walker").GetProperty("jumps").GetInt32() > 0);
    }

    [Fact]
    public void Hashes_Differ_WhenInputDiffers()
    {
        // The runs differ in nothing but the seed and the name of the report.
        Run(RunFixture.SceneName, "300", "--monkey", "1", "--report", _folder.File("a.json"));
        Run(RunFixture.SceneName, "300", "--monkey", "2", "--report", _folder.File("b.json"));

        using JsonDocument a = JsonDocument.Parse(File.ReadAllText(_folder.File("a.json")));
        using JsonDocument b = JsonDocument.Parse(File.ReadAllText(_folder.File("b.json")));
        Assert.NotEqual(LastHash(a), LastHash(b));
    }

    /// <summary>
    /// Takes the hash nearest to the end of the run, where differences have had the most time to
    /// build up. A report without hashes makes Last throw.
    /// </summary>
    private static string LastHash(JsonDocument report) =>
        report.RootElement.GetProperty("hashes").EnumerateArray().Last().GetProperty("hash").GetString()!;

    [Fact]
    public void Report_HasDocumentedShape_WhenRunEnds()
    {
        // The first line sets the seed; the others give a time in seconds and an action. The last
        // action is at 0.6 s, so 60 frames, one second, cover them.
        File.WriteAllText(_folder.File("in.txt"), "seed 3\n0 Horizontal 1\n0.5 Jump down\n0.6 click Jump Button\n");

        RunResult result = Run(RunFixture.SceneName, "60", "--input", _folder.File("in.txt"), "--pref", "PickedCoins=12", "--report", _folder.File("r.json"));

        Assert.Equal(0, result.ExitCode);
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(_folder.File("r.json")));
        JsonElement root = document.RootElement;
        // The names are compared as a sequence, so moving a property fails just like renaming one.
        Assert.Equal(new[] { "scene", "buildIndex", "frames", "gameTime", "timeScale", "objects", "hashes" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Yard", root.GetProperty("scene").GetString());
        Assert.Equal(-1, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(60, root.GetProperty("frames").GetInt32());
        Assert.Equal(1f, root.GetProperty("gameTime").GetSingle(), 3);
        Assert.Equal(1f, root.GetProperty("timeScale").GetSingle());
        Assert.Equal(new[] { "Hero", "Hat", "Jump Button" }, root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()));

        JsonElement hat = root.GetProperty("objects")[1];
        Assert.Equal(new[] { "name", "path", "tag", "layer", "active", "position", "components" }, hat.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Hero/Hat", hat.GetProperty("path").GetString());
        // Two components of the same type would share a property name, so the second gets '#2'.
        Assert.Equal(new[] { "Walker", "Walker#2" }, hat.GetProperty("components").EnumerateObject().Select(p => p.Name));
        Assert.False(hat.GetProperty("components").GetProperty("Walker").GetProperty("enabled").GetBoolean());

        JsonElement hero = root.GetProperty("objects")[0];
        Assert.Equal("Player", hero.GetProperty("tag").GetString());
        Assert.Equal(11, hero.GetProperty("layer").GetInt32());
        Assert.True(hero.GetProperty("active").GetBoolean());
        Assert.Equal(3, hero.GetProperty("position").GetArrayLength());
        JsonElement walker = hero.GetProperty("components").GetProperty("Walker");
        Assert.Equal(
            new[] { "speed", "jumps", "clicks", "lastClick", "mood", "lastJumpAt", "startingCoins", "JumpsLeft", "enabled" },
            walker.EnumerateObject().Select(p => p.Name));
        // The script presses Jump once. Its click on the button shows up in lastClick further
        // down.
        Assert.Equal(1, walker.GetProperty("jumps").GetInt32());
        Assert.Equal(2, walker.GetProperty("JumpsLeft").GetInt32());
        Assert.Equal("Click Jump Button", walker.GetProperty("lastClick").GetString());
        Assert.Equal("Jumpy", walker.GetProperty("mood").GetString());
        Assert.Equal(JsonValueKind.Array, walker.GetProperty("lastJumpAt").ValueKind);
        Assert.Equal(12, walker.GetProperty("startingCoins").GetInt32()); // --pref lands before the scene is created

        JsonElement hash = Assert.Single(root.GetProperty("hashes").EnumerateArray());
        // One second holds 50 steps of 0.02 s, just enough for the first hash and too few for a
        // second.
        Assert.Equal(50, hash.GetProperty("step").GetInt32());
        // The hash is 64 bits written as 16 lower-case hex digits, with leading zeros kept.
        Assert.Matches("^[0-9a-f]{16}$", hash.GetProperty("hash").GetString());
    }

    [Fact]
    public void Preferences_Persist_WhenRunSetsThem()
    {
        // One frame is enough, since the overrides are there from the start. An int and a float
        // show that both types survive.
        Run(RunFixture.SceneName, "1", "--pref", "FinishedLevels=2", "--pref", "PreviousMusicVolume=-6.5");

        // A new store is opened on the same folder, so the values must have reached the disk.
        var store = Engine.PreferenceStore.Open(_folder.File("data"), TextWriter.Null);
        Assert.Equal(2, store.GetInt("FinishedLevels"));
        Assert.Equal(-6.5f, store.GetFloat("PreviousMusicVolume"));
    }

    [Fact]
    public void Run_FailsWithOneLine_WhenReportCannotBeWritten()
    {
        // The folder 'missing' is not created, so the report has nowhere to go.
        string report = _folder.File("missing/report.json");

        RunResult result = Run(RunFixture.SceneName, "5", "--report", report);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"the report cannot be written to '{report}'", Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Monkey_FailsWithItsSeed_WhenGameThrows()
    {
        // At 60 frames a second 3000 frames are 50 s, time enough for the random input to press
        // Jump and set off the fault.
        RunResult result = Run(RunFixture.BrokenSceneName, "3000", "--monkey", "77", "--record", _folder.File("crash.txt"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("the monkey run with seed 77 failed at frame", result.Errors);
        Assert.Contains("the jump broke", result.Errors);
        // The recording has to be written even though the run failed, so that the failure can be
        // played back.
        Assert.Contains("Jump down", File.ReadAllText(_folder.File("crash.txt")));
    }

    [Theory]
    [InlineData(RunFixture.RefusedSceneName, "0", false)]
    [InlineData(RunFixture.GateSceneName, "2", false)]
    [InlineData(RunFixture.GateSceneName, "2", true)]
    public void Run_FailsWithTheLoadersOneLine_WhenASceneIsRefusedAtTheStartOrLater(string scene, string frame, bool verbose)
    {
        RunResult result = verbose ? Run(scene, "10", "--verbose") : Run(scene, "10");

        Assert.Equal(1, result.ExitCode);
        string[] lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // No seed is given on the command line, so the message names seed 1. The refused scene
        // fails at frame 0, before any frame has run; the gate scene fails at frame 2.
        Assert.StartsWith($"Riveteer: the run with seed 1 failed at frame {frame} in '", lines[0]);
        // TrimEnd drops a carriage return that splitting at line feeds may leave behind.
        Assert.EndsWith($"': {RunFixture.RefusedSceneFault}", lines[0].TrimEnd());
        // The stack trace is for whoever asks for it.
        if (verbose) Assert.Contains(lines, line => line.Contains(" at ", StringComparison.Ordinal));
        else Assert.Single(lines);
    }

    [Theory]
    [InlineData("--monkey")]
    [InlineData("--monkey-play")]
    public void Monkey_FailsInOneLineWithItsSeedAndTheObject_WhenABodyLeavesTheLevel(string monkey)
    {
        RunResult result = Run(RunFixture.LeavingSceneName, "3000", monkey, "41", "--record", _folder.File("left.txt"));

        Assert.Equal(1, result.ExitCode);
        string line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The line names the seed, the scene and the object, which is what someone needs to repeat
        // the run and find the culprit.
        Assert.Matches("monkey run with seed 41 failed at frame [0-9]+ in 'LeavingYard': 'Flyer' is at .* outside the level", line);
        Assert.Contains("Jump down", File.ReadAllText(_folder.File("left.txt")));
    }

    [Fact]
    public void ScriptedRun_IsHeldToTheSameRules()
    {
        File.WriteAllText(_folder.File("jump.txt"), "seed 9\n0.5 Jump down\n");

        RunResult result = Run(RunFixture.LeavingSceneName, "120", "--input", _folder.File("jump.txt"));

        Assert.Equal(1, result.ExitCode);
        // The seed comes from the script's first line. The jump at 0.5 s falls on 0.5 × 60 = 30
        // frames, and the fault is reported at the next one, 31.
        Assert.Contains("the run with seed 9 failed at frame 31 in 'LeavingYard': 'Flyer'", result.Errors);
    }
}
