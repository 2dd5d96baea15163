using System.Diagnostics.CodeAnalysis;

namespace Riveteer.Engine;

/// <summary>The sound clips the game registers at start-up, found by name (scene data names clips).</summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<Task<IReadOnlyList<AudioClip>>> _coming = new();

    public int Count => Clips.Count;
    public IEnumerable<string> Names => Clips.Keys;

    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"A sound clip named '{clip.Name}' is already registered.", nameof(clip));
    }

    /// <summary>Clips still being made (on other threads): they join the library when it is next asked anything, waiting for them then if need be.</summary>
    public void AddWhenMade(Task<IReadOnlyList<AudioClip>> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _coming.Add(clips);
    }

    public bool Contains(string name) => Clips.ContainsKey(name);

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => Clips.TryGetValue(name, out clip);

    public AudioClip Get(string name)
    {
        if (Clips.TryGetValue(name, out AudioClip? clip)) return clip;
        string known = _clips.Count == 0 ? "none are registered" : "known: " + string.Join(", ", _clips.Keys.Order(StringComparer.Ordinal));
        throw new KeyNotFoundException($"There is no sound clip named '{name}' ({known}).");
    }

    private Dictionary<string, AudioClip> Clips
    {
        get
        {
            if (_coming.Count > 0) TakeComing();
            return _clips;
        }
    }

    private void TakeComing()
    {
        // In the order they were given, so a name given twice fails the same way every time.
        var coming = _coming.ToArray();
        _coming.Clear();
        foreach (Task<IReadOnlyList<AudioClip>> clips in coming)
        {
            foreach (AudioClip clip in clips.GetAwaiter().GetResult()) Add(clip);
        }
    }
}
