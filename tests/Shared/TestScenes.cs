namespace Riveteer.Testing;

/// <summary>
/// The scenes the tests, the soak and the tools run that the game does not ship (arena fixtures,
/// yards, the sandbox): tests/fixtures/game-scenes, built on the templates of scenes/. Linked into
/// the test projects and tools/LevelPilot.
/// </summary>
internal static class TestScenes
{
    public const string RelativePath = "tests/fixtures/game-scenes";

    /// <summary>The folder, found walking up from the current folder, then from the binaries.</summary>
    public static string Folder => Found.Value;

    /// <summary>The command-line arguments that make these scenes startable by name.</summary>
    public static string[] Arguments => ["--scene-folder", Folder];

    private static readonly Lazy<string> Found = new(() =>
        WalkUp(Directory.GetCurrentDirectory()) ?? WalkUp(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"{RelativePath} was not found above '{Directory.GetCurrentDirectory()}' or the binaries."));

    private static string? WalkUp(string start)
    {
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "fixtures", "game-scenes");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
