using Riveteer.Engine;
using Riveteer.Game;

namespace Riveteer;

/// <summary>Gives a runtime its sound: the game's synthesized clips, the mixer, and a device or headless output.</summary>
public static class AudioSetup
{
    public static AudioService Install(Runtime runtime, bool openDevice, TextWriter log)
    {
        // The device opens once the first frame is on the screen: a quicker start, and nothing plays before it.
        IAudioOutput output = openDevice ? RaylibAudioOutput.OpenAfterFirstFrame(log) : new HeadlessAudioOutput();
        var audio = new AudioService(output);
        GameSounds.Register(audio.Clips, output.SampleRate == AudioClip.RateCd ? AudioClip.RateCd : AudioClip.RateStudio);
        audio.Attach(runtime);
        return audio;
    }
}
