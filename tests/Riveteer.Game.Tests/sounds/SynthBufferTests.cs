/*
 * Compares what a SynthBuffer does with a tone that outlasts it: a wrapping buffer adds the rest
 * to its start, a one-shot buffer drops it.
 */
using Riveteer.Game;

namespace Riveteer.Game.Tests.Sounds;

public class SynthBufferTests
{
    [Theory]
    [InlineData((int)Waveform.Square)]
    [InlineData((int)Waveform.Triangle)]
    [InlineData((int)Waveform.Noise)]
    public void LoopingBuffer_CarriesToneRingingPastTheEndOntoItsStart(int waveform)
    {
        // A note played across the loop point must sound as if the song simply went on.
        const int length = 4800;
        // The tone starts at sample 0.09 × 48000 = 4320 and runs for 1440 more, to 5760, well past
        // the loop point at 4800.
        var tone = new Tone((Waveform)waveform, Start: 0.09f, Duration: 0.03f, Frequency: 440f, EndFrequency: 300f, Volume: 0.5f, Decay: 0.05f, Release: 0.01f);
        var loop = new SynthBuffer(48000, length, wraps: true);
        var straight = new SynthBuffer(48000, 2 * length, wraps: false);

        loop.Add(tone);
        straight.Add(tone);

        // Without sound past the loop point the comparison below would prove nothing.
        Assert.NotEqual(0f, straight.Samples[length]);
        for (int i = 0; i < length; i++)
        {
            Assert.Equal(straight.Samples[i] + straight.Samples[length + i], loop.Samples[i], 6);
        }
    }

    [Fact]
    public void OneShotBuffer_CutsToneAtItsEnd()
    {
        var buffer = new SynthBuffer(48000, 480, wraps: false);

        // The tone covers samples 240 to 1200 of a buffer that ends at 480.
        buffer.Add(new Tone(Waveform.Square, 0.005f, 0.02f, 440f, 440f, 0.5f));

        Assert.All(buffer.Samples[..200].ToArray(), s => Assert.Equal(0f, s));
        Assert.Contains(buffer.Samples[240..].ToArray(), s => s != 0f);
    }
}
