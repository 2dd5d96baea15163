namespace Riveteer.Engine;

/// <summary>
/// The run's sound: the mixer, the clip library, the mixdown and the output, registered as
/// services of a runtime and pumped at the end of each frame. A runtime without one gets a
/// headless service the first time an emitter needs it.
/// </summary>
public sealed class AudioService : IDisposable
{
    private Runtime? _runtime;

    public AudioService(IAudioOutput output, ClipLibrary? clips = null, AudioMixer? mixer = null, int voiceCapacity = AudioMixdown.DefaultVoiceCapacity)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
        Clips = clips ?? new ClipLibrary();
        Mixer = mixer ?? new AudioMixer();
        Mixdown = new AudioMixdown(Mixer, output.SampleRate, voiceCapacity);
    }

    public IAudioOutput Output { get; }
    public ClipLibrary Clips { get; }
    public AudioMixer Mixer { get; }
    public AudioMixdown Mixdown { get; }

    /// <summary>The runtime's audio service, installing a headless one (with its own library) when none is registered.</summary>
    public static AudioService For(Runtime runtime)
    {
        AudioService? service = runtime.TryGetService<AudioService>();
        if (service != null) return service;
        service = new AudioService(new HeadlessAudioOutput(), runtime.TryGetService<ClipLibrary>(), runtime.TryGetService<AudioMixer>());
        service.Attach(runtime);
        return service;
    }

    /// <summary>Registers this service, its mixer and its library with the runtime and pumps the output each frame.</summary>
    public void Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_runtime != null) throw new InvalidOperationException("This audio service is already attached to a runtime.");
        _runtime = runtime;
        runtime.SetService(this);
        runtime.SetService(Mixer);
        runtime.SetService(Clips);
        runtime.FrameEnded += Pump;
    }

    public VoiceHandle Play(AudioClip clip, AudioGroup group, float volume, bool loop)
    {
        VoiceHandle handle = Mixdown.Start(clip, group, volume, loop);
        Output.VoiceStarted(new VoiceStartRecord(clip, group, Math.Clamp(volume, 0f, 1f), Mixer.GainOf(group), loop, Mixdown.FramesElapsed));
        return handle;
    }

    public void Pump(float realDelta) => Output.Pump(Mixdown, realDelta);

    public void Dispose()
    {
        if (_runtime != null) _runtime.FrameEnded -= Pump;
        _runtime = null;
        Mixdown.StopAll();
        Output.Dispose();
    }
}
