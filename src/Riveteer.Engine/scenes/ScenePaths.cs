namespace Riveteer.Engine;

/// <summary>Finds the folder holding the scene files.</summary>
public static class ScenePaths
{
    public const string EnvironmentVariable = "RIVETEER_SCENES";
    public const string FolderName = "scenes";

    /// <summary>
    /// $RIVETEER_SCENES when set; else scenes/ beside the executable; else the first scenes/ found
    /// walking up from the current folder, then from the executable's folder.
    /// </summary>
    public static string FindScenesRoot()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (!Directory.Exists(fromEnvironment))
            {
                throw new SceneLoadException($"{EnvironmentVariable} names '{fromEnvironment}', which is not a folder.");
            }
            return Path.GetFullPath(fromEnvironment);
        }
        string besideExecutable = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(besideExecutable)) return besideExecutable;
        string? found = WalkUp(Directory.GetCurrentDirectory()) ?? WalkUp(AppContext.BaseDirectory);
        return found ?? throw new SceneLoadException(
            $"No '{FolderName}' folder was found beside the executable or above '{Directory.GetCurrentDirectory()}'; set {EnvironmentVariable}.");
    }

    /// <summary>The scene files (not templates) directly in the scenes folder, sorted by name.</summary>
    public static IReadOnlyList<string> SceneFiles(string scenesRoot) => SortedJson(scenesRoot);

    /// <summary>The template files in scenes/templates, sorted by name.</summary>
    public static IReadOnlyList<string> TemplateFiles(string scenesRoot) => SortedJson(Path.Combine(scenesRoot, SceneFileSource.TemplateFolderName));

    private static string[] SortedJson(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        string[] files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static string? WalkUp(string start)
    {
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
