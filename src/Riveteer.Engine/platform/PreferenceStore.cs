namespace Riveteer.Engine;

/// <summary>
/// The persistent key-value store of 32-bit ints and floats. Absent keys read as 0.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    private PreferenceStore() { }

    /// <summary>A store that lives only as long as the run (tests, benchmarks).</summary>
    public static PreferenceStore InMemory() => new();

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);
    public int GetInt(string key) => _ints.TryGetValue(key, out int v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out float v) ? v : 0f;

    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        _floats[key] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
    }

    public void Save() { }
}
