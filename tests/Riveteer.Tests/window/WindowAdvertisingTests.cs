using Riveteer.Tests.Headless;

namespace Riveteer.Tests.Window;

/// <summary>
/// Which window runs get the advertising stand-in: its cards pause the game for seconds of real
/// time at "Next level", so a recorded or scripted run goes without them and plays as headless.
/// </summary>
public sealed class WindowAdvertisingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("", true)]
    [InlineData("--no-ads", true)] // the stand-in is there, switched off: the game goes on alike
    [InlineData("--monkey 3", true)]
    [InlineData("--input", false)]
    [InlineData("--record", false)]
    [InlineData("--monkey 3 --record", false)]
    public void WindowRun_HasTheAdvertisingStandIn_OnlyWhenNeitherRecordedNorScripted(string arguments, bool standIn)
    {
        File.WriteAllText(_folder.File("walk.txt"), "seed 2\n0.5 Horizontal 1\n");
        var args = new List<string> { "--scene", "MainMenu", "--data-dir", _folder.File("data") };
        foreach (string word in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            args.Add(word);
            if (word == "--input") args.Add(_folder.File("walk.txt"));
            if (word == "--record") args.Add(_folder.File("run.input"));
        }
        var errors = new StringWriter();

        RunSetup setup = RunSetup.Prepare(CommandLine.Parse(args), GameScenes.Create(), errors)!;

        Assert.True(setup != null, errors.ToString());
        Assert.Equal(standIn, setup.HasAdvertisingStandIn);
    }
}
