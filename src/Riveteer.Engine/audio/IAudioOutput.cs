namespace Riveteer.Engine;

/// <summary>What a sound emitter asked for when it started a voice, with the level it started at.</summary>
public readonly record struct VoiceStartRecord(AudioClip Clip, AudioGroup Group, float Volume, float GroupGain, bool Loop, long Frame)
{
    /// <summary>The voice's gain after its group's mixer parameter.</summary>
    public float Level => Volume * GroupGain;
}

/// <summary>
/// Where mixed sound goes: a device, or nowhere. The audio service calls it on the main thread:
/// <see cref="Pump"/> once per frame, <see cref="VoiceStarted"/> whenever a voice starts.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The frame rate the mixdown renders at for this output.</summary>
    int SampleRate { get; }

    /// <summary>False when nothing reaches a speaker (no device, or headless).</summary>
    bool IsAudible { get; }

    /// <summary>Takes what the output needs from the mixdown for the time that passed.</summary>
    void Pump(AudioMixdown mixdown, float realDelta);

    void VoiceStarted(in VoiceStartRecord record);
}
