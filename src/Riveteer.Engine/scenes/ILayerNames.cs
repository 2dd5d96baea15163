namespace Riveteer.Engine;

/// <summary>Turns the layer names written in scene data into layer numbers (0..31).</summary>
public interface ILayerNames
{
    bool TryGetLayer(string name, out int layer);

    /// <summary>Every name known, for error messages.</summary>
    IReadOnlyCollection<string> Names { get; }
}

/// <summary>The physics layer table's names, as scene files spell layers.</summary>
public sealed class PhysicsLayerNames : ILayerNames
{
    public static readonly PhysicsLayerNames Instance = new();

    private readonly string[] _names;

    private PhysicsLayerNames()
    {
        var names = new List<string>();
        for (int i = 0; i < Layers.Count; i++)
        {
            string name = Layers.LayerToName(i);
            if (name.Length > 0) names.Add(name);
        }
        _names = names.ToArray();
    }

    public bool TryGetLayer(string name, out int layer)
    {
        layer = Layers.NameToLayer(name);
        return layer >= 0;
    }

    public IReadOnlyCollection<string> Names => _names;
}

/// <summary>Layer names from a fixed name-to-number table.</summary>
public sealed class LayerNameMap : ILayerNames
{
    private readonly Dictionary<string, int> _layers;

    public LayerNameMap(IReadOnlyDictionary<string, int> layers)
    {
        _layers = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, int> pair in layers)
        {
            if (pair.Value < 0 || pair.Value >= Layers.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), $"Layer '{pair.Key}' has number {pair.Value}; layers are 0..{Layers.Count - 1}.");
            }
            _layers[pair.Key] = pair.Value;
        }
    }

    public bool TryGetLayer(string name, out int layer) => _layers.TryGetValue(name, out layer);
    public IReadOnlyCollection<string> Names => _layers.Keys;
}
