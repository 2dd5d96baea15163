using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Audio;

/// <summary>Tiny clips whose samples say where they are read from.</summary>
internal static class AudioTestClips
{
    /// <summary>Every sample the same level: the output shows the gain directly.</summary>
    public static AudioClip Constant(float level, int length, string name = "constant", int rate = AudioClip.RateStudio)
    {
        var samples = new float[length];
        Array.Fill(samples, level);
        return new AudioClip(name, samples, rate);
    }

    /// <summary>Sample i is (i + 1) / 1000, so an output value names the sample it came from.</summary>
    public static AudioClip Ramp(int length, string name = "ramp")
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = (i + 1) / 1000f;
        return new AudioClip(name, samples, AudioClip.RateStudio);
    }

    public static float[] Render(AudioMixdown mixdown, int frames)
    {
        var buffer = new float[frames * 2];
        mixdown.Render(buffer);
        return buffer;
    }
}
