/*
 * Replays one recorded game in child processes, once with the inherited runtime settings and once
 * with each entry of the settings table applied, and demands the same state hashes from all of
 * them. The test starts every replay before it awaits the first, so they run side by side; each
 * has its own data folder and report file in the shared temporary folder. A replay hands back the
 * raw JSON text of its report's hashes, and the test compares those texts. The settings are
 * environment variables read when a runtime starts, which is why they cannot be switched inside
 * the test process.
 */
using System.Diagnostics;
using System.Text.Json;
using Riveteer.Engine;
using Riveteer.Tests.Headless;

namespace Riveteer.Tests.Reliability;

/// <summary>
/// The long recorded game (main menu, the whole first level, the summary, on to the next level)
/// replayed in child processes whose runtime compiles and collects differently: every state hash
/// must match a run with the default settings. Code whose result depended on the JIT's tier, its
/// profile-guided rewrites, precompiled code or the collector would show here.
/// </summary>
public sealed class CrossRuntimeReplayTests : IDisposable
{
    private const string Recording = "MainMenuThroughFirstLevel.input";
    /// <summary>The run goes on this long past the recording's last event, into the next level.</summary>
    private const float SecondsAfterLastEvent = 5f;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each Setting is one NAME=value pair, which Replay splits at '=' into an environment
    /// variable; What only words the failure message.
    /// </summary>
    private static readonly (string What, string Setting)[] RuntimeSettings =
    [
        ("tiered compilation off", "DOTNET_TieredCompilation=0"),
        ("profile-guided optimisation off", "DOTNET_TieredPGO=0"),
        ("precompiled code off", "DOTNET_ReadyToRun=0"),
        ("the server collector", "DOTNET_gcServer=1"),
    ];

    private static string PlaythroughFile()
    {
        // Climbs from the scenes folder through its parents, so the recording is found however
        // deep the scenes folder lies below the repository root.
        for (DirectoryInfo? dir = new(ScenePaths.FindScenesRoot()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "playthroughs", Recording);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"tests/playthroughs/{Recording} was not found above the scenes folder.");
    }

    /// <summary>Long enough for the whole recording, however long a re-recorded game takes.</summary>
    private static float RunSeconds()
    {
        string[] lines = File.ReadAllLines(PlaythroughFile());
        // Searches from the end for a line that starts with a number and has more words, so other
        // trailing lines are passed over. A last event at 312.4 gives 317.4, rounded up to 318
        // seconds.
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            string[] words = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 1 && float.TryParse(words[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float time))
            {
                return MathF.Ceiling(time + SecondsAfterLastEvent);
            }
        }
        throw new InvalidDataException($"{Recording} holds no timed event.");
    }

    private Task<string> Replay(string name, string? setting)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (setting != null)
        {
            string[] pair = setting.Split('=');
            start.Environment[pair[0]] = pair[1];
        }
        string report = _folder.File(name + ".json");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Riveteer.dll"));
        foreach (string a in new[]
        {
            "--headless", "--scene", "MainMenu", "--seconds", RunSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", PlaythroughFile(), "--pref", "FirstTimeGamePlayed=1", "--pref", "FirstTimePickedHammer=1",
            "--data-dir", _folder.File(name + "-data"), "--report", report,
        })
        {
            start.ArgumentList.Add(a);
        }
        return Task.Run(async () =>
        {
            using Process process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
            // Both pipes are drained at the same time: a child that filled one nobody reads would
            // block and not exit.
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            string errors = await process.StandardError.ReadToEndAsync();
            await output;
            await process.WaitForExitAsync();
            Assert.True(process.ExitCode == 0, $"{name}: exit {process.ExitCode}: {errors}");
            using JsonDocument document = JsonDocument.Parse(await File.ReadAllTextAsync(report));
            // Replays that all got stuck at the same place would agree on their hashes, so the run
            // must also have reached the next level.
            Assert.Equal("SecondLevel", document.RootElement.GetProperty("scene").GetString());
            return document.RootElement.GetProperty("hashes").GetRawText();
        });
    }

    [Fact]
    public async Task LongRecordedGame_HashesTheSame_UnderOtherRuntimeSettings()
    {
        Task<string> usual = Replay("usual", null);
        var others = new Task<string>[RuntimeSettings.Length];
        for (int i = 0; i < others.Length; i++) others[i] = Replay($"other{i}", RuntimeSettings[i].Setting);

        string expected = await usual;
        using (JsonDocument hashes = JsonDocument.Parse(expected))
        {
            // Two empty lists would compare equal, so the usual run must give more than 100 hashes
            // before the comparison counts.
            Assert.True(hashes.RootElement.GetArrayLength() > 100, $"only {hashes.RootElement.GetArrayLength()} hashes");
        }
        for (int i = 0; i < others.Length; i++)
        {
            string actual = await others[i];
            Assert.True(expected == actual, $"with {RuntimeSettings[i].What} ({RuntimeSettings[i].Setting}) the run's state hashes differ from the usual run's");
        }
    }
}
