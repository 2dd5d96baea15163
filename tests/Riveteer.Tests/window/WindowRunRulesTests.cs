using Riveteer.Tests.Headless;

namespace Riveteer.Tests.Window;

/// <summary>A scripted or monkey run in the window is held to the rules of sound play as a headless one is.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRunRulesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData("--input")]
    [InlineData("--monkey-play")]
    [InlineData("--monkey")]
    public void WindowRun_BreakingARule_FailsWithTheHeadlessRunsLineAndKeepsItsRecording(string input)
    {
        File.WriteAllText(_folder.File("jump.txt"), "seed 9\n0.5 Jump down\n");
        // The monkeys record, so the window keeps the headless frame length and both runs play alike.
        string[] source = input == "--input" ? ["--input", _folder.File("jump.txt")] : [input, "41"];
        string[] common = ["--scene", RunFixture.LeavingSceneName, "--frames", "3000", .. source];

        var headlessErrors = new StringWriter();
        int headless = Program.Run(["--headless", .. common, "--data-dir", _folder.File("headless"), "--record", _folder.File("headless.input")],
            new StringWriter(), headlessErrors, RunFixture.Scenes);
        var windowErrors = new StringWriter();
        int window = Program.Run([.. common, "--data-dir", _folder.File("window"), "--record", _folder.File("window.input")],
            new StringWriter(), windowErrors, RunFixture.Scenes);

        Assert.Equal(1, headless);
        Assert.True(window == 1, $"the window run: exit {window}: {windowErrors}");
        // A virtual screen may have no sound card, which the window says in a line of its own.
        string line = Assert.Single(windowErrors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(" failed at frame", StringComparison.Ordinal));
        Assert.Matches("failed at frame [0-9]+ in 'LeavingYard': 'Flyer' is at .* outside the level", line);
        Assert.Equal(headlessErrors.ToString().Trim(), line.Trim());
        // What led there is written, as headless, and replays into the same failure.
        Assert.Contains("Jump down", File.ReadAllText(_folder.File("window.input")));
        var replayErrors = new StringWriter();
        Program.Run(["--headless", "--scene", RunFixture.LeavingSceneName, "--frames", "3000", "--input", _folder.File("window.input"), "--data-dir", _folder.File("replay")],
            new StringWriter(), replayErrors, RunFixture.Scenes);
        Assert.Contains(line[line.IndexOf(" failed at frame", StringComparison.Ordinal)..], replayErrors.ToString());
    }
}
