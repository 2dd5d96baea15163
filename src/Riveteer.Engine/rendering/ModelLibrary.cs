namespace Riveteer.Engine;

/// <summary>
/// The model kinds a game registers by name (a service of the run). Renderers look their kind
/// up here; each kind's geometry is built once and shared by every object that shows it.
/// </summary>
public sealed class ModelLibrary
{
    private readonly Dictionary<string, ModelDefinition> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<ModelDefinition>> _factories = new(StringComparer.Ordinal);

    /// <summary>Registers a kind built on first use, so start-up pays only for the models a scene shows.</summary>
    public void Register(string kind, Func<ModelDefinition> build)
    {
        if (_models.ContainsKey(kind) || _factories.ContainsKey(kind)) throw new ArgumentException($"Model kind '{kind}' is registered twice.");
        _factories[kind] = build;
    }

    public void Register(ModelDefinition model)
    {
        if (_models.ContainsKey(model.Kind) || _factories.ContainsKey(model.Kind)) throw new ArgumentException($"Model kind '{model.Kind}' is registered twice.");
        _models[model.Kind] = model;
    }

    /// <summary>
    /// Builds every model not built yet. A model built on first use allocates its meshes in the
    /// middle of play (the first beer out of a block); the game builds them all while its window
    /// opens instead. Not for use from two threads at once.
    /// </summary>
    public ModelLibrary BuildRemaining()
    {
        foreach (string kind in _factories.Keys.ToArray()) TryGet(kind, out _);
        return this;
    }

    public bool Contains(string kind) => _models.ContainsKey(kind) || _factories.ContainsKey(kind);

    public IEnumerable<string> Kinds => _models.Keys.Concat(_factories.Keys).OrderBy(k => k, StringComparer.Ordinal);

    public ModelDefinition Get(string kind)
    {
        if (TryGet(kind, out ModelDefinition? model)) return model;
        throw new KeyNotFoundException($"There is no model kind '{kind}'; known kinds: {string.Join(", ", Kinds)}.");
    }

    public bool TryGet(string kind, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ModelDefinition? model)
    {
        if (_models.TryGetValue(kind, out model)) return true;
        if (!_factories.TryGetValue(kind, out Func<ModelDefinition>? build)) return false;
        model = build();
        if (model.Kind != kind) throw new InvalidOperationException($"The factory of model kind '{kind}' built '{model.Kind}'.");
        _factories.Remove(kind);
        _models[kind] = model;
        return true;
    }
}
