namespace Riveteer.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes arriving at and leaving it.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        time == other.time && value == other.value && inTangent == other.inTangent && outTangent == other.outTangent;

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);
    public override readonly string ToString() => FormattableString.Invariant($"({time}, {value}, {inTangent}, {outTangent})");
}

/// <summary>
/// An authored curve: keys sorted by time, cubic Hermite between neighbouring keys, and the
/// first or last value held outside the keyed range. An empty curve evaluates to 0.
/// </summary>
public sealed class Curve : ICloneableData
{
    private Keyframe[] _keys;

    public Curve() => _keys = Array.Empty<Keyframe>();

    /// <summary>The keys in any order; they are sorted by time (keys sharing a time keep their given order).</summary>
    public Curve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        SortKeys(_keys);
    }

    /// <summary>A straight line from (startTime, startValue) to (endTime, endValue).</summary>
    public static Curve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float slope = endTime == startTime ? 0f : (endValue - startValue) / (endTime - startTime);
        return new Curve(new Keyframe(startTime, startValue, slope, slope), new Keyframe(endTime, endValue, slope, slope));
    }

    public int KeyCount => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public void AddKey(Keyframe key)
    {
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, _keys.Length);
        keys[^1] = key;
        SortKeys(keys);
        _keys = keys;
    }

    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;

        // The last key at or before the time; the loop keeps [low] <= time < [high].
        int low = 0, high = keys.Length - 1;
        while (high - low > 1)
        {
            int middle = (low + high) >> 1;
            if (keys[middle].time <= time) low = middle;
            else high = middle;
        }
        Keyframe a = keys[low];
        Keyframe b = keys[high];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float s = (time - a.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    public object CloneData() => new Curve { _keys = (Keyframe[])_keys.Clone() };

    private static void SortKeys(Keyframe[] keys)
    {
        // Insertion sort: stable, and key lists are short.
        for (int i = 1; i < keys.Length; i++)
        {
            Keyframe key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].time > key.time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
