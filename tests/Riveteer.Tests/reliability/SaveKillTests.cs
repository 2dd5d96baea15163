using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Riveteer.Engine;
using Riveteer.Tests.Headless;

namespace Riveteer.Tests.Reliability;

/// <summary>
/// The preferences file under a game that dies mid-write, and under two games on one data folder.
/// The game is a child process that steps the options menu's music slider every frame, so it
/// writes its preferences about once a millisecond; it is killed (SIGKILL) at random moments.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    /// <summary>Kills in `dotnet test`; RIVETEER_KILL_ROUNDS asks for more (the long figure).</summary>
    private const int DefaultKills = 25;
    private const string SavedKey = "FinishedLevels";
    private const int SavedValue = 2;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("RIVETEER_KILL_ROUNDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultKills;

    /// <summary>
    /// Opens the options and then swings the music slider one step each way, frame after frame, for
    /// ten minutes of game time: a headless game runs that in seconds, and on a loaded machine a
    /// second game can take longer than that to start, so a shorter swing ended before it was checked.
    /// </summary>
    private string SliderScript()
    {
        string path = _folder.File("slider.input");
        var text = new StringBuilder("seed 1\n0.1 click OptionsButton\n");
        for (int frame = 30; frame < 60 * 600; frame++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{frame / 60.0:0.######} Horizontal {(frame % 2 == 0 ? -1 : 1)}\n");
        }
        File.WriteAllText(path, text.ToString());
        return path;
    }

    private static Process StartGame(string dataFolder, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Riveteer.dll"));
        foreach (string a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataFolder);
        return Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
    }

    private static (int Exit, string Errors) Finish(Process process)
    {
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        output.Wait();
        process.WaitForExit();
        return (process.ExitCode, errors);
    }

    /// <summary>A written store: both sections, numbers only, the value saved before the run still there.</summary>
    private static void AssertSound(string file, string when)
    {
        string text = File.ReadAllText(file);
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            Assert.Equal(["ints", "floats"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(SavedValue, root.GetProperty("ints").GetProperty(SavedKey).GetInt32());
            foreach (JsonProperty p in root.GetProperty("floats").EnumerateObject()) Assert.True(float.IsFinite(p.Value.GetSingle()));
        }
        catch (Exception e) when (e is JsonException or Xunit.Sdk.XunitException or KeyNotFoundException or InvalidOperationException)
        {
            Assert.Fail($"{when}: the preferences file is broken ({e.Message}):\n{text}");
        }
    }

    private void Seed(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), $"{{ \"ints\": {{ \"{SavedKey}\": {SavedValue} }}, \"floats\": {{}} }}");
    }

    [Fact]
    public void KilledWhileSaving_LeavesTheOldOrTheNewFile_AndTheNextStartIsClean()
    {
        string script = SliderScript();
        string data = _folder.File("data");
        string preferences = Path.Combine(data, PreferenceStore.FileName);
        Seed(data);
        var random = new Random(18);

        for (int kill = 1; kill <= Kills; kill++)
        {
            DateTime before = File.GetLastWriteTimeUtc(preferences);
            using Process game = StartGame(data, "--headless", "--scene", "MainMenu", "--frames", "1000000", "--input", script);
            // Once it writes (about every 2 ms from then on), the kill falls at a random moment among the writes.
            var clock = Stopwatch.StartNew();
            while (File.GetLastWriteTimeUtc(preferences) == before && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited) Thread.Sleep(1);
            Thread.Sleep(random.Next(0, 150));
            bool wrote = File.GetLastWriteTimeUtc(preferences) != before;
            game.Kill();
            game.WaitForExit();

            Assert.True(wrote, $"run {kill} did not write its preferences before it was killed");
            AssertSound(preferences, $"after kill {kill}");
            Assert.Empty(Directory.GetFiles(data, "*.bad"));
        }

        using Process next = StartGame(data, "--headless", "--scene", "MainMenu", "--frames", "30");
        (int exit, string errors) = Finish(next);
        Assert.Equal(0, exit);
        Assert.Equal("", errors);
        AssertSound(preferences, "after a clean start");
        Assert.False(File.Exists(preferences + ".tmp"), "the interrupted write's temporary file is left behind");
    }

    [Fact]
    public void SecondGameOnOneDataFolder_SaysSoInOneLine_AndNeitherLosesASavedValue()
    {
        string script = SliderScript();
        string data = _folder.File("data");
        string preferences = Path.Combine(data, PreferenceStore.FileName);
        Seed(data);
        string seeded = File.ReadAllText(preferences);

        using Process first = StartGame(data, "--headless", "--scene", "MainMenu", "--frames", "1000000", "--input", script);
        var clock = Stopwatch.StartNew();
        while (File.ReadAllText(preferences) == seeded && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        Assert.NotEqual(seeded, File.ReadAllText(preferences));

        // The second game sets a value of its own over the saved one; it must not reach the file.
        using Process second = StartGame(data, "--headless", "--scene", "MainMenu", "--frames", "120", "--pref", $"{SavedKey}=7");
        (int exit, string errors) = Finish(second);
        DateTime stillWriting = File.GetLastWriteTimeUtc(preferences);
        Thread.Sleep(1000);
        DateTime later = File.GetLastWriteTimeUtc(preferences);
        first.Kill();
        first.WaitForExit();

        Assert.Equal(0, exit);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"another Riveteer is using the data folder '{data}'", line);
        Assert.True(later > stillWriting, "the first game stopped saving");
        AssertSound(preferences, "after both games");
    }
}
