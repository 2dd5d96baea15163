namespace Riveteer.Engine;

/// <summary>Turns the layer names written in scene data into layer numbers (0..31).</summary>
public interface ILayerNames
{
    bool TryGetLayer(string name, out int layer);

    /// <summary>Every name known, for error messages.</summary>
    IReadOnlyCollection<string> Names { get; }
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
            if (pair.Value < 0 || pair.Value >= SceneObjectReader.LayerCount)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), $"Layer '{pair.Key}' has number {pair.Value}; layers are 0..{SceneObjectReader.LayerCount - 1}.");
            }
            _layers[pair.Key] = pair.Value;
        }
    }

    public bool TryGetLayer(string name, out int layer) => _layers.TryGetValue(name, out layer);
    public IReadOnlyCollection<string> Names => _layers.Keys;
}
