using Riveteer.Tests.Headless;

namespace Riveteer.Tests;

public sealed class RunSetupTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // A card pauses the game while a script plays on: a recording watched in the window (a level's
    // "Try again", the whole game's "Next level") would lose every press made under it.
    [Theory]
    [InlineData("", true)]
    [InlineData("--monkey 3", true)]
    [InlineData("--input SCRIPT", false)]
    [InlineData("--record RECORDING", false)]
    [InlineData("--no-ads", false)]
    [InlineData("--pref AdvertisingOff=1", false)]
    public void WindowRun_ShowsAdvertisementCards_OnlyInThePlayersOwnGame(string arguments, bool shown)
    {
        File.WriteAllText(_folder.File("script.input"), "seed 4\n0.5 Jump down\n");
        var args = new List<string> { "--scene", RunFixture.SceneName, "--data-dir", _folder.File("data") };
        foreach (string arg in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            args.Add(arg switch { "SCRIPT" => _folder.File("script.input"), "RECORDING" => _folder.File("recording.input"), _ => arg });
        }

        RunSetup setup = RunSetup.Prepare(CommandLine.Parse(args), RunFixture.Scenes(), TextWriter.Null)!;

        Assert.Equal(shown, setup.ShowsAdvertising);
        Assert.Equal(arguments.StartsWith("--input") || arguments.StartsWith("--record"), setup.PlaysAsHeadless);
    }
}
