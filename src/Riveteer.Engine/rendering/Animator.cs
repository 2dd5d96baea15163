using System.Collections.Concurrent;

namespace Riveteer.Engine;

/// <summary>
/// An animation state machine reduced to what the game drives: named bool parameters. Ids are
/// computed once from names (<see cref="ParameterId"/>) and kept in class-wide fields by the
/// callers. Each parameter also has a blend that eases towards 0 or 1, which posers use to move
/// smoothly between poses.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Blend units per second towards a parameter's value.</summary>
    public float blendSpeed = 8f;

    // Engine-owned cache: one id per distinct name for the whole run.
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _nextId;

    private int[] _ids = new int[8];
    private bool[] _values = new bool[8];
    private float[] _blends = new float[8];
    private int _count;

    /// <summary>The id of a parameter name: the same for the same name throughout the run.</summary>
    public static int ParameterId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Ids.GetOrAdd(name, static n =>
        {
            int id = Interlocked.Increment(ref _nextId);
            Names[id] = n;
            return id;
        });
    }

    public static string ParameterName(int id) => Names.TryGetValue(id, out string? n) ? n : $"#{id}";

    public void SetBool(int id, bool value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (!value) { Add(id, false); return; }
            i = Add(id, false);
        }
        _values[i] = value;
    }

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    /// <summary>A parameter never set reads false.</summary>
    public bool GetBool(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && _values[i];
    }

    public bool GetBool(string name) => GetBool(ParameterId(name));

    /// <summary>0..1, easing towards the parameter's value at <see cref="blendSpeed"/>.</summary>
    public float GetBlend(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? _blends[i] : 0f;
    }

    public override void OnFrame()
    {
        float step = blendSpeed * Time.DeltaTime;
        for (int i = 0; i < _count; i++)
        {
            float target = _values[i] ? 1f : 0f;
            float b = _blends[i];
            _blends[i] = b < target ? MathF.Min(target, b + step) : MathF.Max(target, b - step);
        }
    }

    /// <summary>Jumps every blend to its value (a freshly placed object shows its pose at once).</summary>
    public void SnapBlends()
    {
        for (int i = 0; i < _count; i++) _blends[i] = _values[i] ? 1f : 0f;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_ids[i] == id) return i;
        }
        return -1;
    }

    private int Add(int id, bool value)
    {
        if (_count == _ids.Length)
        {
            Array.Resize(ref _ids, _count * 2);
            Array.Resize(ref _values, _count * 2);
            Array.Resize(ref _blends, _count * 2);
        }
        _ids[_count] = id;
        _values[_count] = value;
        _blends[_count] = 0f;
        return _count++;
    }
}
