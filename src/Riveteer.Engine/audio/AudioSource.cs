namespace Riveteer.Engine;

/// <summary>
/// A sound emitter on a scene object. Scene data: <see cref="Clip"/> (named from the clip
/// library), <see cref="Volume"/>, <see cref="Loop"/>, <see cref="PlayOnActivate"/> and
/// <see cref="OutputGroup"/>. It plays one main clip (<see cref="Play"/>, <see cref="Stop"/>)
/// and any number of overlapping one-shots; all of them end when the emitter is disabled,
/// deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots one emitter tracks for volume changes and stopping; older ones play on untracked.</summary>
    private const int TrackedOneShots = 8;

    private readonly VoiceHandle[] _oneShots = new VoiceHandle[TrackedOneShots];
    private readonly float[] _oneShotScales = new float[TrackedOneShots];
    private int _nextOneShot;
    private VoiceHandle _main = VoiceHandle.None;
    private AudioService? _audio;
    private AudioClip? _clip;
    private float _volume = 1f;
    private AudioGroup _outputGroup = AudioGroup.SoundFX;

    public AudioSource()
    {
        Array.Fill(_oneShots, VoiceHandle.None);
    }

    /// <summary>The main clip. Changing it stops what the main clip was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1; applies at once to the main clip and to the tracked one-shots (scaled by their own volume).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_audio == null) return;
            _audio.Mixdown.SetVolume(_main, _volume);
            for (int i = 0; i < _oneShots.Length; i++) _audio.Mixdown.SetVolume(_oneShots[i], _volume * _oneShotScales[i]);
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnActivate { get; set; }

    public AudioGroup OutputGroup
    {
        get => _outputGroup;
        set
        {
            _outputGroup = value;
            if (_audio == null) return;
            _audio.Mixdown.SetGroup(_main, value);
            for (int i = 0; i < _oneShots.Length; i++) _audio.Mixdown.SetGroup(_oneShots[i], value);
        }
    }

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool IsPlaying => _audio != null && _audio.Mixdown.IsPlaying(_main);

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float PlaybackTime => _audio == null ? 0f : _audio.Mixdown.PlaybackTime(_main);

    /// <summary>Plays the main clip from its start (restarting it if it plays); does nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        StopMain();
        _main = Audio.Play(_clip, _outputGroup, _volume, Loop);
    }

    /// <summary>Stops the main clip and every tracked one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_audio == null) return;
        for (int i = 0; i < _oneShots.Length; i++)
        {
            _audio.Mixdown.Stop(_oneShots[i]);
            _oneShots[i] = VoiceHandle.None;
        }
    }

    /// <summary>Plays a clip once over whatever this emitter already plays, at this emitter's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) throw new ArgumentNullException(nameof(clip), $"{nameof(PlayOneShot)} on '{Object?.Name}' was given no clip.");
        if (!IsActiveAndEnabled) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        int slot = _nextOneShot;
        _nextOneShot = (_nextOneShot + 1) % _oneShots.Length;
        _oneShots[slot] = Audio.Play(clip, _outputGroup, _volume * scale, false);
        _oneShotScales[slot] = scale;
    }

    /// <summary>A kept copy's source: silent and unbound, as new (its voices were stopped when it was destroyed).</summary>
    protected internal override bool ResetForReuse()
    {
        Array.Fill(_oneShots, VoiceHandle.None);
        Array.Clear(_oneShotScales);
        _nextOneShot = 0;
        _main = VoiceHandle.None;
        _audio = null;
        _clip = null;
        _volume = 1f;
        _outputGroup = AudioGroup.SoundFX;
        Loop = false;
        PlayOnActivate = false;
        return true;
    }

    public override void OnActivated()
    {
        if (PlayOnActivate) Play();
    }

    public override void OnDeactivated() => Stop();

    public override void OnDestroyed() => Stop();

    private AudioService Audio => _audio ??= AudioService.For(Runtime);

    private void StopMain()
    {
        _audio?.Mixdown.Stop(_main);
        _main = VoiceHandle.None;
    }
}
