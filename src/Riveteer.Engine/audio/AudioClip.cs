/*
 * Holds one sound's samples for the mixer, checked and copied once in the constructor so that
 * playback can read them without further checks.
 */
namespace Riveteer.Engine;

/// <summary>A mono sound: a name, its samples in −1..1 and their rate. Immutable once made.</summary>
public sealed class AudioClip
{
    public const int RateCd = 44100;
    public const int RateStudio = 48000;

    private readonly float[] _samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sound clip needs a name.", nameof(name));
        if (sampleRate != RateCd && sampleRate != RateStudio)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sound clip '{name}': sample rate {sampleRate} is not {RateCd} or {RateStudio}.");
        if (samples.IsEmpty) throw new ArgumentException($"Sound clip '{name}' has no samples.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            // A single NaN would pass through the mixer's sum and its limiter into the output.
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"Sound clip '{name}': sample {i} is not a finite number.", nameof(samples));
        }
        Name = name;
        SampleRate = sampleRate;
        // Copied, so later changes to the caller's buffer do not reach the clip.
        _samples = samples.ToArray();
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Length => _samples.Length;
    /// <summary>
    /// The cast comes before the division: 22050 samples at 44100 give 0.5, not 0.
    /// </summary>
    public float Duration => (float)_samples.Length / SampleRate;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>
    /// Hands out the array itself for the mixing loop; writing to it would alter the clip for every
    /// voice playing it.
    /// </summary>
    internal float[] Data => _samples;

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
