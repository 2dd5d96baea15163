using System.Reflection;
using System.Text.Json;

namespace Riveteer.Engine;

/// <summary>
/// Scenes read from scenes/&lt;Name&gt;.json (or from an extra scene folder, see
/// <see cref="SceneFolders"/>) and templates from scenes/templates/&lt;Name&gt;.json.
/// Templates are built once, on first use, and kept; they never join a scene. Any fault in the
/// data stops the load with one <see cref="SceneLoadException"/> naming file, object path and field.
/// </summary>
public sealed class SceneFileSource : ISceneSource, ITemplateProvider
{
    public const string TemplateFolderName = "templates";

    private static readonly string[] SceneKeys = { "objects", "tilemaps" };

    private readonly string _root;
    private readonly string _displayRoot;
    private readonly ComponentTypeRegistry _types;
    private readonly ILayerNames _layers;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    // Templates being built, in order, to name a cycle; the value is the root once it exists.
    private readonly List<string> _building = new();
    private readonly Dictionary<string, SceneObject> _builtButUnresolved = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<string> _sceneFolders = Array.Empty<string>();

    public SceneFileSource(string scenesRoot, ComponentTypeRegistry types, ILayerNames layers)
    {
        _root = Path.GetFullPath(scenesRoot);
        _displayRoot = Path.GetFileName(_root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        _types = types;
        _layers = layers;
    }

    public SceneFileSource(string scenesRoot, IEnumerable<Assembly> componentAssemblies, ILayerNames layers)
        : this(scenesRoot, new ComponentTypeRegistry(componentAssemblies), layers)
    {
    }

    public string Root => _root;

    /// <summary>
    /// Further folders whose .json files are scenes too (the test fixtures, kept out of the shipped
    /// folder); their templates come from the scenes folder's. A name in the scenes folder wins.
    /// </summary>
    public IReadOnlyList<string> SceneFolders
    {
        get => _sceneFolders;
        init
        {
            var full = new string[value.Count];
            for (int i = 0; i < full.Length; i++) full[i] = Path.GetFullPath(value[i]);
            _sceneFolders = full;
        }
    }

    /// <summary>The same source (types, layers, clips, models) with scenes also read from the given folders.</summary>
    public SceneFileSource WithSceneFolders(IReadOnlyList<string> folders) =>
        new(_root, _types, _layers) { Clips = Clips, Models = Models, SceneFolders = folders };

    /// <summary>The sound clips that fields of type AudioClip name.</summary>
    public ClipLibrary? Clips { get; init; }

    /// <summary>The models a MeshRenderer may name; without it model names are not checked.</summary>
    public ModelLibrary? Models { get; init; }

    public bool HasScene(string name) => IsPlainName(name) && File.Exists(ScenePath(name));

    /// <summary>The scene files of the scenes folder and of the extra scene folders, in that order.</summary>
    public IReadOnlyList<string> SceneFiles()
    {
        var files = new List<string>(ScenePaths.SceneFiles(_root));
        foreach (string folder in _sceneFolders) files.AddRange(ScenePaths.SceneFiles(folder));
        return files;
    }

    public IReadOnlyList<SceneObject> BuildScene(string name, Runtime runtime) => BuildScene(name);

    /// <summary>Builds a scene's root objects without a run (the check command).</summary>
    public IReadOnlyList<SceneObject> BuildScene(string name)
    {
        string display = SceneDisplayName(name);
        if (!HasScene(name)) throw new SceneLoadException($"{display}: there is no scene named '{name}'.");
        using JsonDocument document = SceneJson.Parse(ScenePath(name), display);
        var file = DataLocation.InFile(display);
        var context = new SceneBuildContext(file, isTemplate: false, _types, _layers, this, Clips);
        Dictionary<string, JsonElement> keys = SceneJson.Keys(document.RootElement, file, "a scene file", SceneKeys);
        if (!keys.TryGetValue("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw file.AtField("objects").Error("a scene file needs 'objects', a list of objects");
        }
        var reader = new SceneObjectReader(context);
        var roots = new List<SceneObject>(objects.GetArrayLength());
        int index = 0;
        foreach (JsonElement json in objects.EnumerateArray()) roots.Add(reader.Read(json, null, index++));
        if (keys.TryGetValue("tilemaps", out JsonElement tilemaps)) new TileMapReader(context).ReadAll(tilemaps, roots);
        ReferenceResolver.ResolveAll(context, roots);
        SceneDataLimits.Check(roots, file, Models);
        return roots;
    }

    public SceneObject GetTemplate(string name) => Template(name, DataLocation.InFile(TemplateDisplayName(name)), asBase: false);

    /// <summary>Whether scenes/templates holds a template of that name.</summary>
    public bool HasTemplate(string name) => IsPlainName(name) && File.Exists(TemplatePath(name));

    SceneObject ITemplateProvider.Template(string name, DataLocation usedAt, bool asBase) => Template(name, usedAt, asBase);

    private SceneObject Template(string name, DataLocation usedAt, bool asBase)
    {
        if (_templates.TryGetValue(name, out SceneObject? built)) return built;
        int building = _building.IndexOf(name);
        if (building >= 0)
        {
            if (!asBase && _builtButUnresolved.TryGetValue(name, out SceneObject? root)) return root;
            throw usedAt.Error($"template cycle: {string.Join(" -> ", _building.Skip(building))} -> {name}");
        }
        if (!HasTemplate(name)) throw usedAt.Error($"missing template '{name}' (no file {TemplateDisplayName(name)})");

        _building.Add(name);
        try
        {
            string display = TemplateDisplayName(name);
            using JsonDocument document = SceneJson.Parse(TemplatePath(name), display);
            var context = new SceneBuildContext(DataLocation.InFile(display), isTemplate: true, _types, _layers, this, Clips);
            SceneObject template = new SceneObjectReader(context).Read(document.RootElement, null, 0, defaultName: name);
            _builtButUnresolved[name] = template;
            ReferenceResolver.ResolveAll(context, new[] { template });
            SceneDataLimits.Check(new[] { template }, DataLocation.InFile(display), Models);
            _templates[name] = template;
            return template;
        }
        finally
        {
            _building.Remove(name);
            _builtButUnresolved.Remove(name);
        }
    }

    private string ScenePath(string name)
    {
        string path = Path.Combine(_root, name + ".json");
        if (File.Exists(path)) return path;
        foreach (string folder in _sceneFolders)
        {
            string extra = Path.Combine(folder, name + ".json");
            if (File.Exists(extra)) return extra;
        }
        return path;
    }

    private string TemplatePath(string name) => Path.Combine(_root, TemplateFolderName, name + ".json");
    private string SceneDisplayName(string name) => $"{FolderName(Path.GetDirectoryName(ScenePath(name))!)}/{name}.json";

    private static string FolderName(string folder) => Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    private string TemplateDisplayName(string name) => $"{_displayRoot}/{TemplateFolderName}/{name}.json";

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(new[] { '/', '\\' }) < 0 && name != "." && name != "..";
}
