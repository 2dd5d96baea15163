/*
 * Records a run in the real window, replays the recording headless and compares the hashes in the
 * two JSON reports. The order matters: the replay reads the input file that the window run wrote.
 * Each run gets a data folder of its own, so nothing saved by the first can steer the second.
 */
using System.Text.Json;

namespace Riveteer.Tests.Window;

/// <summary>A window run's recording replays headless into the same run.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRecordingTests : IDisposable
{
    private const int Frames = 240;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-record-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void WindowRun_Recorded_ReplaysHeadlessWithTheSameHashes()
    {
        string recording = Path.Combine(_folder, "window.input");
        string windowReport = Path.Combine(_folder, "window.json");
        string replayReport = Path.Combine(_folder, "replay.json");
        // Shared by both runs, because another scene, preference or length would change the hashes
        // even with a perfect recording.
        string[] common = ["--scene", "FirstLevel", "--pref", "FirstTimeGamePlayed=1", "--frames", Frames.ToString()];
        var errors = new StringWriter();

        int exit = Program.Run([.. common, "--data-dir", Path.Combine(_folder, "window"), "--record", recording, "--report", windowReport], new StringWriter(), errors, GameScenes.Create);
        Assert.True(exit == 0, $"window run: exit {exit}: {errors}");
        // The window's own input source wrote it: at least where the pointer rests.
        Assert.Contains("pointer", File.ReadAllText(recording));

        exit = Program.Run(["--headless", .. common, "--data-dir", Path.Combine(_folder, "replay"), "--input", recording, "--report", replayReport], new StringWriter(), errors, GameScenes.Create);
        Assert.True(exit == 0, $"replay: exit {exit}: {errors}");

        string[] windowHashes = Hashes(windowReport);
        // Two empty lists are equal, so without this check two runs that reported no hashes would
        // pass.
        Assert.NotEmpty(windowHashes);
        Assert.Equal(windowHashes, Hashes(replayReport));
    }

    private static string[] Hashes(string report)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        // Keeps the report's order, so the comparison goes hash by hash and also fails on a
        // different count.
        return document.RootElement.GetProperty("hashes").EnumerateArray().Select(h => h.GetProperty("hash").GetString()!).ToArray();
    }
}
