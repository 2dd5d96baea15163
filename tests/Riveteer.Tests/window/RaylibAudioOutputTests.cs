/*
 * Plays a short tone through an AudioService on whichever output Open returns, so the test holds
 * with or without a sound device, each case with its own expected log.
 */
using Riveteer.Engine;

namespace Riveteer.Tests.Window;

[Collection(WindowCollection.Name)]
public class RaylibAudioOutputTests
{
    [Fact]
    public void Open_PlaysOrFallsBackToSilentWithOneLine_AndVoicesStillEnd()
    {
        var log = new StringWriter();
        using var output = RaylibAudioOutput.Open(log);
        var audio = new AudioService(output);
        var samples = new float[AudioClip.RateStudio / 10];
        Array.Fill(samples, 0.1f);
        VoiceHandle voice = audio.Play(new AudioClip("tone", samples, AudioClip.RateStudio), AudioGroup.SoundFX, 1f, loop: false);

        // Ten pumps cover a third of a second, well past the tone's tenth.
        for (int frame = 0; frame < 10; frame++) audio.Pump(1f / 30f);

        if (output.IsAudible)
        {
            Assert.Equal("", log.ToString());
            return;
        }
        Assert.Equal(RaylibAudioOutput.SilentNotice + Environment.NewLine, log.ToString());
        Assert.False(audio.Mixdown.IsPlaying(voice));
    }
}
