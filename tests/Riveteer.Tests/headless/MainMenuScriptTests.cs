/*
 * Plays a written input script through the game's own command line, in process, and checks where
 * it ends up. Program.Run gets the arguments with in-memory writers and the real scene factory;
 * the run writes a JSON report into a temporary folder, and the test reads the final scene from
 * it.
 */
using System.Text.Json;

namespace Riveteer.Tests.Headless;

/// <summary>The game's real scenes run headless from the command line.</summary>
public sealed class MainMenuScriptTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries, because the input script is read from the
        // source tree; above the drive root d becomes null and the loop ends.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Riveteer.sln"))) return d.FullName;
        }
        throw new InvalidOperationException($"No Riveteer.sln above {AppContext.BaseDirectory}.");
    }

    [Fact]
    public void InputScript_ClicksThroughTheMainMenuIntoTheFirstLevel()
    {
        string script = Path.Combine(RepositoryRoot(), "tests", "fixtures", "input", "main-menu-to-first-level.txt");
        string report = _folder.File("report.json");
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = Program.Run(
            new[] { "--headless", "--scene", "MainMenu", "--seconds", "3", "--data-dir", _folder.File("data"), "--input", script, "--report", report },
            output, errors, GameScenes.Create);

        // Checked before the report is opened, so a failed run shows its own error text.
        Assert.True(exit == 0, errors.ToString());
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("FirstLevel", document.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1, document.RootElement.GetProperty("buildIndex").GetInt32());
    }
}
