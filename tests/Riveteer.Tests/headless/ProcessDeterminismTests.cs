using System.Diagnostics;
using System.Text.Json;
using Riveteer.Testing;

namespace Riveteer.Tests.Headless;

/// <summary>
/// Runs the built executable in separate processes: hashing and object identities are seeded per
/// process, so an order that leaks from them shows only between processes, never inside one.
/// </summary>
public sealed class ProcessDeterminismTests : IDisposable
{
    // Three runs: before the contact order was fixed, two processes agreed now and then by chance.
    private const int Runs = 3;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Many bodies meeting nails and each other, so new contacts often begin in the same step.
    private const string Scene = "CopterArenaFixture";
    private const int Seconds = 40;

    [Fact]
    public async Task Hashes_MatchAcrossProcesses_WhenSameSceneAndSeedRun()
    {
        var processes = new Process[Runs];
        for (int i = 0; i < Runs; i++)
        {
            processes[i] = Start(_folder.File($"data{i}"), _folder.File($"report{i}.json"));
        }

        var hashes = new string[Runs];
        for (int i = 0; i < Runs; i++)
        {
            Process process = processes[i];
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            string errors = await process.StandardError.ReadToEndAsync();
            await output;
            await process.WaitForExitAsync();
            Assert.True(process.ExitCode == 0, $"run {i} exited with {process.ExitCode}: {errors}");
            process.Dispose();
            using JsonDocument report = JsonDocument.Parse(File.ReadAllText(_folder.File($"report{i}.json")));
            hashes[i] = report.RootElement.GetProperty("hashes").GetRawText();
        }

        using (JsonDocument first = JsonDocument.Parse(hashes[0]))
        {
            Assert.Equal(Seconds, first.RootElement.GetArrayLength()); // one hash every 50 steps of 0.02 s
        }
        for (int i = 1; i < Runs; i++) Assert.Equal(hashes[0], hashes[i]);
    }

    private static Process Start(string dataDir, string reportPath)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Riveteer.dll"));
        foreach (string argument in new[] { "--scene-folder", TestScenes.Folder, "--headless", "--scene", Scene, "--seconds", Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--report", reportPath })
        {
            start.ArgumentList.Add(argument);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the game executable");
    }
}
