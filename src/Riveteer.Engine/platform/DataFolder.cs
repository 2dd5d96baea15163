namespace Riveteer.Engine;

/// <summary>
/// Where the game keeps its persistent files (preferences, the screenshot): the command
/// line's folder, else $RIVETEER_DATA_DIR, else $XDG_DATA_HOME/Riveteer, else ~/.local/share/Riveteer.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "RIVETEER_DATA_DIR";

    public static string Resolve(string? commandLineFolder) => Resolve(commandLineFolder, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <param name="readEnvironment">Reads an environment variable (tests pass their own).</param>
    public static string Resolve(string? commandLineFolder, Func<string, string?> readEnvironment, string home)
    {
        if (!string.IsNullOrWhiteSpace(commandLineFolder)) return Path.GetFullPath(commandLineFolder);
        string? fromEnvironment = readEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        string? xdg = readEnvironment("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Riveteer");
        return Path.Combine(home, ".local", "share", "Riveteer");
    }
}
