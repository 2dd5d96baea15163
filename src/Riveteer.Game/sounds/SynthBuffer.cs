/*
 * Mixes synthesised tones into one float array that becomes an audio clip. Add renders a tone
 * sample by sample, as a wave or noise times envelope and volume, and sums it onto what is already
 * there, so tones may overlap and the sum may pass 1. Normalising therefore belongs after the last
 * Add and before ToClip, because it scales the whole mix by one factor. Apart from the samples,
 * only the noise seed carries over from tone to tone.
 */
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A mono buffer that tones are added into. A looping buffer wraps what rings past its end
/// back onto its start, so a music loop joins itself without a seam.
/// </summary>
internal sealed class SynthBuffer
{
    private readonly float[] _samples;
    private readonly bool _wraps;
    /// <summary>
    /// Advances with every tone, noise or not, so a tone's noise depends on how many tones were
    /// added before it.
    /// </summary>
    private uint _noiseSeed = 1;

    public SynthBuffer(int sampleRate, int length, bool wraps)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "A sound needs at least one sample.");
        SampleRate = sampleRate;
        _samples = new float[length];
        _wraps = wraps;
    }

    /// <summary>
    /// Rounds up so that a part sample still gets room: 0.0025 s at 1000 Hz is 2.5 samples and
    /// gives 3.
    /// </summary>
    public static SynthBuffer ForSeconds(int sampleRate, float seconds) => new(sampleRate, (int)MathF.Ceiling(seconds * sampleRate), false);

    public int SampleRate { get; }
    public int Length => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;

    public void Add(in Tone tone)
    {
        var noise = new NoiseSource(_noiseSeed++ * 2654435761u);
        int start = (int)MathF.Round(tone.Start * SampleRate);
        int count = (int)((tone.Duration + tone.Release) * SampleRate);
        // Noise phase starts at 1 so that the first sample already draws a level instead of
        // staying at 0.
        double phase = 0, noisePhase = 1;
        float noiseLevel = 0f;
        double step = 1.0 / SampleRate;
        // Glide and decay advance by a constant factor per sample: cheap, and exact for exponential curves.
        double frequency = tone.Frequency;
        // Multiplied once per sample, this reaches EndFrequency just at Duration: 440 to 880 Hz in
        // 0.5 s at 1000 Hz takes 500 factors of 2^(1/500).
        double glidePerSample = Math.Pow(tone.EndFrequency / (double)tone.Frequency, step / tone.Duration);
        double decay = 1.0;
        double decayPerSample = tone.Decay > 0f ? Math.Exp(-step / tone.Decay) : 1.0;
        double vibratoPhaseStep = 2 * Math.PI * tone.VibratoRate * step;

        for (int i = 0; i < count; i++)
        {
            int index = start + i;
            if (index >= _samples.Length)
            {
                if (!_wraps) break;
                // With 1000 samples, index 1005 lands on 5; the modulo also covers a tone that
                // runs round the loop several times.
                index %= _samples.Length;
            }
            float t = (float)(i * step);
            double delta = frequency * step;
            // Vibrato bends only this sample's step; the frequency itself stays on its glide
            // curve.
            if (tone.VibratoDepth > 0f) delta *= 1.0 + tone.VibratoDepth * Math.Sin(vibratoPhaseStep * i);
            if (t < tone.Duration) frequency *= glidePerSample;

            float value;
            switch (tone.Wave)
            {
                case Waveform.Square: value = Oscillator.Square(phase, delta, tone.Duty); break;
                case Waveform.Triangle: value = Oscillator.Triangle(phase); break;
                case Waveform.Sine: value = (float)Math.Sin(2 * Math.PI * phase); break;
                default:
                    noisePhase += delta;
                    if (noisePhase >= 1.0)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        noiseLevel = noise.Next();
                    }
                    value = noiseLevel;
                    break;
            }
            phase += delta;
            // Summing steps, instead of multiplying time by pitch, keeps the wave continuous while
            // the pitch moves.
            phase -= Math.Floor(phase);

            _samples[index] += value * Envelope(t, (float)decay, tone) * tone.Volume;
            decay *= decayPerSample;
        }
    }

    /// <summary>Scales the whole buffer so its loudest sample has that magnitude.</summary>
    public void NormalizePeak(float peak)
    {
        float loudest = 0f;
        foreach (float s in _samples) loudest = Math.Max(loudest, Math.Abs(s));
        // A silent buffer stays as it is; scaling it would divide by zero.
        if (loudest <= 0f) return;
        float scale = peak / loudest;
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= scale;
    }

    /// <summary>
    /// Scales the buffer to that average (RMS) level, so effects sound equally loud, but never
    /// lets its loudest sample pass <paramref name="maximumPeak"/>.
    /// </summary>
    public void NormalizeLoudness(float rms, float maximumPeak)
    {
        double energy = 0;
        float loudest = 0f;
        foreach (float s in _samples)
        {
            energy += s * s;
            loudest = Math.Max(loudest, Math.Abs(s));
        }
        if (loudest <= 0f) return;
        float current = (float)Math.Sqrt(energy / _samples.Length);
        // The smaller factor wins: target 0.2 over level 0.1 gives 2, but peak limit 0.9 over
        // loudest 0.6 gives 1.5, so the level ends at 0.15.
        float scale = Math.Min(rms / current, maximumPeak / loudest);
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= scale;
    }

    public AudioClip ToClip(string name) => new(name, _samples, SampleRate);

    private static float Envelope(float t, float decay, in Tone tone)
    {
        float level = decay;
        if (tone.Attack > 0f && t < tone.Attack) level *= t / tone.Attack;
        if (t > tone.Duration) level *= tone.Release > 0f ? Math.Max(0f, 1f - (t - tone.Duration) / tone.Release) : 0f;
        return level;
    }
}
