using System.Diagnostics.CodeAnalysis;

namespace Riveteer.Engine;

/// <summary>The sound clips the game registers at start-up, found by name (scene data names clips).</summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;
    public IEnumerable<string> Names => _clips.Keys;

    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"A sound clip named '{clip.Name}' is already registered.", nameof(clip));
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => _clips.TryGetValue(name, out clip);

    public AudioClip Get(string name)
    {
        if (_clips.TryGetValue(name, out AudioClip? clip)) return clip;
        string known = _clips.Count == 0 ? "none are registered" : "known: " + string.Join(", ", _clips.Keys.Order(StringComparer.Ordinal));
        throw new KeyNotFoundException($"There is no sound clip named '{name}' ({known}).");
    }
}
