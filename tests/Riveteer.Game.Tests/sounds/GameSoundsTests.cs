/*
 * Measures the synthesized clips sample by sample: loudness, clean edges, loop seams, length and
 * repeatability. SynthesizedClips makes them once, and the tests look them up by name without
 * changing them. The theories take their names from GameSounds itself, so a name added to its
 * lists is tested without a change here.
 */
using Riveteer.Engine;
using Riveteer.Game;

namespace Riveteer.Game.Tests.Sounds;

/// <summary>Synthesis takes a moment, so the clips are made once for the whole class.</summary>
public sealed class SynthesizedClips
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so two clips of the same name would fail the whole
    /// class.
    /// </summary>
    public IReadOnlyDictionary<string, AudioClip> ByName { get; } = GameSounds.Synthesize().ToDictionary(c => c.Name);
}

public class GameSoundsTests : IClassFixture<SynthesizedClips>
{
    private readonly SynthesizedClips _clips;

    public GameSoundsTests(SynthesizedClips clips) => _clips = clips;

    /// <summary>
    /// The test runner reads these sources without an instance of the class, so they are static and
    /// cannot use the clips.
    /// </summary>
    public static TheoryData<string> AllNames() => new(GameSounds.EffectNames.Concat(GameSounds.MusicNames));
    public static TheoryData<string> EffectNames() => new(GameSounds.EffectNames);
    public static TheoryData<string> MusicNames() => new(GameSounds.MusicNames);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_IsAudibleAndBelowFullScale(string name)
    {
        ReadOnlySpan<float> samples = _clips.ByName[name].Samples;
        float peak = 0f;
        double energy = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            energy += s * s;
        }
        // The root mean square stands for the overall loudness, where the peak shows one sample
        // alone. A silent clip gives 0 for both and fails.
        double rms = Math.Sqrt(energy / samples.Length);

        Assert.InRange(peak, 0.25f, 0.95f);
        Assert.InRange(rms, 0.1, 0.3);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effect_StartsAndEndsWithoutAClick(string name)
    {
        AudioClip clip = _clips.ByName[name];

        Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 0.05f);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.05f);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void MusicLoop_FlowsFromItsLastSampleIntoItsFirst(string name)
    {
        ReadOnlySpan<float> samples = _clips.ByName[name].Samples;
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        // The steps are sorted upwards, so this index passes over the largest thousandth. With
        // 10000 steps it is 9990, and a few sharp jumps in the music cannot excuse a loud seam.
        float usualLargeStep = steps[(int)(steps.Length * 0.999)];
        float seam = Math.Abs(samples[0] - samples[^1]);

        Assert.InRange(seam, 0f, usualLargeStep);
        Assert.InRange(_clips.ByName[name].Duration, 6f, 30f);
        // Sound runs right up to the end: no silent gap before the loop comes round.
        double tail = 0;
        // A twentieth of the sample rate is 50 ms: 2400 samples at 48000 a second.
        int tailLength = _clips.ByName[name].SampleRate / 20;
        for (int i = samples.Length - tailLength; i < samples.Length; i++) tail += samples[i] * samples[i];
        Assert.True(Math.Sqrt(tail / tailLength) > 0.02, $"the last 50 ms of '{name}' are silent");
    }

    [Fact]
    public void ScoreTick_IsShortEnoughToRepeatEveryFrame()
    {
        // The upper limit is one frame at 30 frames a second plus 5 ms, about 0.038 s.
        Assert.InRange(_clips.ByName[GameSounds.ScoreCounting].Duration, 0.005f, 1f / 30f + 0.005f);
    }

    [Fact]
    public void Synthesize_MakesTheSameSamples_EveryTime()
    {
        AudioClip again = GameSounds.Synthesize().Single(c => c.Name == GameSounds.BrickBreak);

        // The second synthesis must match the shared one exactly, so no part of the sound may
        // depend on changing random numbers.
        Assert.True(again.Samples.SequenceEqual(_clips.ByName[GameSounds.BrickBreak].Samples));
    }

    [Fact]
    public void Register_PutsEveryNamedClipIntoTheLibrary()
    {
        var library = new ClipLibrary();

        GameSounds.Register(library);

        // The equal count together with the name check shows that the library holds nothing
        // besides the named clips.
        Assert.Equal(GameSounds.EffectNames.Count + GameSounds.MusicNames.Count, library.Count);
        Assert.All(GameSounds.EffectNames.Concat(GameSounds.MusicNames), name => Assert.True(library.Contains(name), name));
    }
}
