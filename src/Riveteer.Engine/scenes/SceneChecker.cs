namespace Riveteer.Engine;

/// <summary>
/// Validates scene and template files without a run: each file is built as the game would load it,
/// and every file that fails gives one line, the same message a load would stop with.
/// </summary>
public sealed class SceneChecker
{
    private readonly ComponentTypeRegistry _types;
    private readonly ILayerNames _layers;
    private readonly BuildList _builds;

    public SceneChecker(ComponentTypeRegistry types, ILayerNames layers, BuildList? builds = null)
    {
        _types = types;
        _layers = layers;
        _builds = builds ?? new BuildList(BuildList.GameScenes);
    }

    /// <summary>The sound clips scene fields may name.</summary>
    public ClipLibrary? Clips { get; init; }

    /// <summary>The models MeshRenderers may name.</summary>
    public ModelLibrary? Models { get; init; }

    /// <summary>
    /// Plays a sound scene's first frames the way a run would start it (the host knows how: the
    /// services its components need); what they throw is the file's fault too, so a scene that
    /// check passes is one the game can start. Without it scenes are only built.
    /// </summary>
    public Action<ISceneSource, string>? FirstFrames { get; init; }

    /// <summary>Extra scene folders (see <see cref="SceneFileSource.SceneFolders"/>): checked with the rest, on the scenes folder's templates.</summary>
    public IReadOnlyList<string> SceneFolders { get; init; } = Array.Empty<string>();

    /// <summary>The scenes folder; when not given, the one the game finds (<see cref="ScenePaths.FindScenesRoot"/>).</summary>
    public string? ScenesRoot { get; init; }

    /// <summary>
    /// The faults of the given files; with no files, of every scene and template under the scenes
    /// folder and the extra scene folders, plus any scene of the build list that has no file. Empty when all are sound.
    /// </summary>
    public IReadOnlyList<string> Check(IReadOnlyList<string> files)
    {
        var faults = new List<string>();
        if (files.Count == 0)
        {
            string root;
            try
            {
                root = ScenesRoot ?? ScenePaths.FindScenesRoot();
            }
            catch (SceneLoadException e)
            {
                return new[] { e.Message };
            }
            SceneFileSource source = Source(root);
            for (int i = 0; i < _builds.Count; i++)
            {
                if (!source.HasScene(_builds.NameAt(i)))
                {
                    faults.Add($"{Path.GetFileName(root)}/{_builds.NameAt(i)}.json: missing; the build list names it at index {i}");
                }
            }
            var all = new List<string>(source.SceneFiles());
            all.AddRange(ScenePaths.TemplateFiles(root));
            files = all;
        }
        // Sources are shared per scenes folder so a template is built once.
        var sources = new Dictionary<string, SceneFileSource>(StringComparer.Ordinal);
        var extraFolders = new HashSet<string>(StringComparer.Ordinal);
        foreach (string folder in SceneFolders) extraFolders.Add(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar));
        foreach (string file in files)
        {
            // One line per file, whatever the data quoted in the message holds.
            string? fault = CheckOne(file, sources, extraFolders)?.ReplaceLineEndings(" ");
            if (fault != null && !faults.Contains(fault)) faults.Add(fault);
        }
        return faults;
    }

    private string? FirstFramesFault(string file, SceneFileSource source, string name)
    {
        try
        {
            FirstFrames!(source, name);
            return null;
        }
        catch (SceneLoadException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"{file}: its first frame fails: {e.GetType().Name}: {e.Message}";
        }
    }

    private SceneFileSource Source(string root) => new(root, _types, _layers) { Clips = Clips, Models = Models, SceneFolders = SceneFolders };

    private string? CheckOne(string file, Dictionary<string, SceneFileSource> sources, HashSet<string> extraFolders)
    {
        string full = Path.GetFullPath(file);
        if (!File.Exists(full)) return $"{file}: no such file";
        if (!string.Equals(Path.GetExtension(full), ".json", StringComparison.OrdinalIgnoreCase)) return $"{file}: not a scene file (.json)";
        string folder = Path.GetDirectoryName(full)!;
        bool isTemplate = string.Equals(Path.GetFileName(folder), SceneFileSource.TemplateFolderName, StringComparison.Ordinal);
        string root = isTemplate ? Path.GetDirectoryName(folder)! : folder;
        // A scene of an extra folder is built on the scenes folder's templates, as a run builds it.
        if (!isTemplate && extraFolders.Contains(folder))
        {
            try
            {
                root = ScenesRoot ?? ScenePaths.FindScenesRoot();
            }
            catch (SceneLoadException e)
            {
                return e.Message;
            }
        }
        if (!sources.TryGetValue(root, out SceneFileSource? source)) sources[root] = source = Source(root);
        string name = Path.GetFileNameWithoutExtension(full);
        try
        {
            if (isTemplate) source.GetTemplate(name);
            else source.BuildScene(name);
            if (!isTemplate && FirstFrames != null) return FirstFramesFault(file, source, name);
            return null;
        }
        catch (SceneLoadException e)
        {
            return e.Message;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            return $"{file}: a component could not be created: {e.InnerException?.Message ?? e.Message}";
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return $"{file}: cannot be built: {e.Message}";
        }
    }
}
