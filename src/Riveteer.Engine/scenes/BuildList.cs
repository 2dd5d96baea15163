namespace Riveteer.Engine;

/// <summary>The scenes of the game in build order; a scene's build index is its position here.</summary>
public sealed class BuildList
{
    public static readonly string[] GameScenes = { "MainMenu", "FirstLevel", "SecondLevel", "ThirdLevel" };

    private readonly string[] _names;

    public BuildList(IReadOnlyList<string> names) => _names = names.ToArray();

    public int Count => _names.Length;
    public string NameAt(int index) => _names[index];
    public int IndexOf(string name) => Array.IndexOf(_names, name);
    public bool Contains(int index) => index >= 0 && index < _names.Length;
}

/// <summary>Where scenes and templates come from: files under scenes/, or fixtures built in code.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Builds the scene's root objects (not yet in any scene; no hooks have run).</summary>
    IReadOnlyList<SceneObject> BuildScene(string name, Runtime runtime);

    /// <summary>The stored template of that name; throws a clear error when there is none.</summary>
    SceneObject GetTemplate(string name);
}

/// <summary>Scenes built by code, for tests, benchmarks and demos.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<Runtime, IReadOnlyList<SceneObject>>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Func<Runtime, IReadOnlyList<SceneObject>> build)
    {
        _scenes[name] = build;
        return this;
    }

    public CodeSceneSource Add(string name, Action<List<SceneObject>> build) =>
        Add(name, _ => { var roots = new List<SceneObject>(); build(roots); return roots; });

    public CodeSceneSource AddTemplate(SceneObject template)
    {
        _templates[template.Name] = template;
        return this;
    }

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public IReadOnlyList<SceneObject> BuildScene(string name, Runtime runtime)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new SceneLoadException($"There is no scene named '{name}'.");
        return build(runtime);
    }

    public SceneObject GetTemplate(string name) =>
        _templates.TryGetValue(name, out SceneObject? t) ? t : throw new SceneLoadException($"There is no template named '{name}'.");
}

/// <summary>A scene or template could not be loaded; the message names the file, object path and field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message) : base(message) { }
    public SceneLoadException(string message, Exception inner) : base(message, inner) { }
}
