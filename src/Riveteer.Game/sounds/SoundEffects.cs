using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The game's effect clips, each a few chip tones. They share one average level so none
/// drowns the others, with peaks never above −1 dBFS; the mixer sets the rest.
/// </summary>
internal static class SoundEffects
{
    private const float EffectLoudness = 0.2f;
    private const float EffectPeak = 0.89f;

    public static AudioClip Coin(int rate)
    {
        // The classic two-note pling: a short B5, then a ringing E6.
        var buffer = SynthBuffer.ForSeconds(rate, 0.42f);
        buffer.Add(new Tone(Waveform.Square, 0f, 0.07f, 987.77f, 987.77f, 0.5f, Duty: 0.25f, Release: 0.005f));
        buffer.Add(new Tone(Waveform.Square, 0.07f, 0.3f, 1318.5f, 1318.5f, 0.5f, Decay: 0.12f, Duty: 0.25f, Release: 0.04f));
        return Finish(buffer, GameSounds.Coin);
    }

    public static AudioClip SmallJump(int rate)
    {
        var buffer = SynthBuffer.ForSeconds(rate, 0.2f);
        buffer.Add(new Tone(Waveform.Square, 0f, 0.16f, 330f, 700f, 0.5f, Decay: 0.12f, Duty: 0.5f, Release: 0.03f));
        return Finish(buffer, GameSounds.SmallJump);
    }

    public static AudioClip BigJump(int rate)
    {
        // Longer and higher than the small jump, with a wobble so it reads as the bigger leap.
        var buffer = SynthBuffer.ForSeconds(rate, 0.36f);
        buffer.Add(new Tone(Waveform.Square, 0f, 0.3f, 260f, 920f, 0.5f, Decay: 0.22f, Duty: 0.25f, Release: 0.05f, VibratoDepth: 0.03f, VibratoRate: 22f));
        buffer.Add(new Tone(Waveform.Triangle, 0f, 0.3f, 130f, 460f, 0.35f, Decay: 0.2f, Release: 0.05f));
        return Finish(buffer, GameSounds.BigJump);
    }

    public static AudioClip BoxHit(int rate)
    {
        // A hollow knock: a falling triangle thump with a short click of noise.
        var buffer = SynthBuffer.ForSeconds(rate, 0.2f);
        buffer.Add(new Tone(Waveform.Triangle, 0f, 0.15f, 220f, 70f, 0.8f, Decay: 0.06f, Release: 0.03f));
        buffer.Add(new Tone(Waveform.Noise, 0f, 0.03f, 3000f, 1200f, 0.35f, Decay: 0.015f, Release: 0.01f));
        buffer.Add(new Tone(Waveform.Square, 0f, 0.05f, 440f, 330f, 0.15f, Decay: 0.03f, Release: 0.01f));
        return Finish(buffer, GameSounds.BoxHit);
    }

    public static AudioClip BrickBreak(int rate)
    {
        // Crumbling: low rough noise falling in pitch, with a few scattered crumbs.
        var buffer = SynthBuffer.ForSeconds(rate, 0.5f);
        buffer.Add(new Tone(Waveform.Noise, 0f, 0.4f, 2400f, 500f, 0.7f, Decay: 0.12f, Release: 0.06f));
        buffer.Add(new Tone(Waveform.Triangle, 0f, 0.12f, 160f, 60f, 0.6f, Decay: 0.05f, Release: 0.02f));
        buffer.Add(new Tone(Waveform.Noise, 0.09f, 0.05f, 5000f, 3000f, 0.3f, Decay: 0.02f));
        buffer.Add(new Tone(Waveform.Noise, 0.17f, 0.05f, 4000f, 2500f, 0.25f, Decay: 0.02f));
        buffer.Add(new Tone(Waveform.Noise, 0.26f, 0.05f, 3500f, 2000f, 0.18f, Decay: 0.02f));
        return Finish(buffer, GameSounds.BrickBreak);
    }

    public static AudioClip EnemyShot(int rate)
    {
        // A toy cannon: a puff of noise and a quick downward "pew".
        var buffer = SynthBuffer.ForSeconds(rate, 0.26f);
        buffer.Add(new Tone(Waveform.Square, 0f, 0.2f, 900f, 180f, 0.4f, Decay: 0.1f, Duty: 0.25f, Release: 0.03f));
        buffer.Add(new Tone(Waveform.Noise, 0f, 0.12f, 6000f, 1500f, 0.4f, Decay: 0.05f, Release: 0.02f));
        return Finish(buffer, GameSounds.EnemyShot);
    }

    public static AudioClip EnemyHit(int rate)
    {
        // A squashed "boing": a falling wobbly tone over a soft thump.
        var buffer = SynthBuffer.ForSeconds(rate, 0.32f);
        buffer.Add(new Tone(Waveform.Square, 0f, 0.26f, 620f, 110f, 0.45f, Decay: 0.14f, Duty: 0.5f, Release: 0.04f, VibratoDepth: 0.06f, VibratoRate: 30f));
        buffer.Add(new Tone(Waveform.Triangle, 0f, 0.1f, 180f, 60f, 0.6f, Decay: 0.05f, Release: 0.02f));
        return Finish(buffer, GameSounds.EnemyHit);
    }

    public static AudioClip ScoreCounting(int rate)
    {
        // A tick short enough to repeat every frame of the count without smearing.
        var buffer = SynthBuffer.ForSeconds(rate, 0.035f);
        buffer.Add(new Tone(Waveform.Square, 0f, 0.025f, 1760f, 1760f, 0.5f, Attack: 0.001f, Decay: 0.01f, Duty: 0.25f, Release: 0.008f));
        return Finish(buffer, GameSounds.ScoreCounting);
    }

    public static AudioClip HatChime(int rate)
    {
        // A bright rising arpeggio, C6 E6 G6 C7, each ringing like a small bell.
        var buffer = SynthBuffer.ForSeconds(rate, 0.8f);
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.06f;
            buffer.Add(new Tone(Waveform.Triangle, start, 0.5f, notes[i], notes[i], 0.45f, Decay: 0.18f, Release: 0.08f));
            buffer.Add(new Tone(Waveform.Sine, start, 0.5f, notes[i] * 2f, notes[i] * 2f, 0.12f, Decay: 0.08f, Release: 0.08f));
        }
        return Finish(buffer, GameSounds.HatChime);
    }

    public static AudioClip FlameStart(int rate)
    {
        // A gas jet catching: a breath of noise swelling and brightening over a low roar.
        var buffer = SynthBuffer.ForSeconds(rate, 0.6f);
        buffer.Add(new Tone(Waveform.Noise, 0f, 0.45f, 900f, 4200f, 0.7f, Attack: 0.06f, Decay: 0.25f, Release: 0.12f));
        buffer.Add(new Tone(Waveform.Triangle, 0f, 0.4f, 95f, 70f, 0.45f, Attack: 0.04f, Decay: 0.2f, Release: 0.1f, VibratoDepth: 0.08f, VibratoRate: 17f));
        buffer.Add(new Tone(Waveform.Noise, 0f, 0.03f, 6000f, 6000f, 0.25f, Decay: 0.01f));
        return Finish(buffer, GameSounds.FlameStart);
    }

    public static AudioClip LavaBallLeap(int rate)
    {
        // A thick "blorp": a rising bubble over a hiss of spatter.
        var buffer = SynthBuffer.ForSeconds(rate, 0.36f);
        buffer.Add(new Tone(Waveform.Sine, 0f, 0.16f, 140f, 520f, 0.8f, Decay: 0.1f, Release: 0.03f));
        buffer.Add(new Tone(Waveform.Triangle, 0.02f, 0.12f, 280f, 900f, 0.35f, Decay: 0.06f, Release: 0.03f));
        buffer.Add(new Tone(Waveform.Noise, 0.05f, 0.25f, 3500f, 1800f, 0.3f, Attack: 0.02f, Decay: 0.1f, Release: 0.05f));
        return Finish(buffer, GameSounds.LavaBallLeap);
    }

    public static AudioClip ShieldBreak(int rate)
    {
        // Glass giving way: a bright crash of noise and falling, ringing shards.
        var buffer = SynthBuffer.ForSeconds(rate, 0.7f);
        buffer.Add(new Tone(Waveform.Noise, 0f, 0.35f, 9000f, 3000f, 0.6f, Decay: 0.1f, Release: 0.06f));
        float[] shards = [2637f, 2093f, 3136f, 1760f, 2349f];
        for (int i = 0; i < shards.Length; i++)
        {
            float start = 0.02f + i * 0.055f;
            buffer.Add(new Tone(Waveform.Triangle, start, 0.3f, shards[i], shards[i] * 0.94f, 0.3f, Decay: 0.08f, Release: 0.06f));
        }
        return Finish(buffer, GameSounds.ShieldBreak);
    }

    public static AudioClip ShipLifeLost(int rate)
    {
        // The saucer hurt: a warbling alien tone falling an octave and more, over a dull thud.
        var buffer = SynthBuffer.ForSeconds(rate, 0.62f);
        buffer.Add(new Tone(Waveform.Square, 0f, 0.5f, 880f, 200f, 0.4f, Decay: 0.3f, Duty: 0.25f, Release: 0.08f, VibratoDepth: 0.08f, VibratoRate: 14f));
        buffer.Add(new Tone(Waveform.Sine, 0f, 0.5f, 1320f, 300f, 0.2f, Decay: 0.25f, Release: 0.08f, VibratoDepth: 0.08f, VibratoRate: 14f));
        buffer.Add(new Tone(Waveform.Triangle, 0f, 0.14f, 120f, 50f, 0.6f, Decay: 0.06f, Release: 0.03f));
        return Finish(buffer, GameSounds.ShipLifeLost);
    }

    private static AudioClip Finish(SynthBuffer buffer, string name)
    {
        buffer.NormalizeLoudness(EffectLoudness, EffectPeak);
        return buffer.ToClip(name);
    }
}
