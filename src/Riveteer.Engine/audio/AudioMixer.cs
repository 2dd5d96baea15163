namespace Riveteer.Engine;

/// <summary>
/// The game's mixer: the exposed float parameters "MusicVolume" and "SoundFXVolume" in decibels,
/// each the volume of one group. Gain = 10^(dB / 20); the bottom of the range is silence.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicVolume = "MusicVolume";
    public const string SoundFXVolume = "SoundFXVolume";
    public const float DefaultMinimumDecibels = -80f;
    public const float DefaultMaximumDecibels = 0f;

    private readonly float[] _decibels = new float[2];
    private readonly float[] _gains = new float[2];

    public AudioMixer(float minimumDecibels = DefaultMinimumDecibels, float maximumDecibels = DefaultMaximumDecibels)
    {
        if (!float.IsFinite(minimumDecibels) || !float.IsFinite(maximumDecibels) || minimumDecibels >= maximumDecibels)
            throw new ArgumentException($"Mixer range {minimumDecibels}..{maximumDecibels} dB is not a finite rising range.");
        MinimumDecibels = minimumDecibels;
        MaximumDecibels = maximumDecibels;
        float start = Math.Clamp(0f, minimumDecibels, maximumDecibels);
        Apply(AudioGroup.Music, start);
        Apply(AudioGroup.SoundFX, start);
    }

    public float MinimumDecibels { get; }
    public float MaximumDecibels { get; }

    /// <summary>Sets an exposed parameter; values outside the range are clamped to it.</summary>
    public void SetFloat(string name, float decibels)
    {
        if (!TryGroupOf(name, out AudioGroup group))
            throw new ArgumentException($"The mixer has no exposed parameter '{name}' (it has '{MusicVolume}' and '{SoundFXVolume}').", nameof(name));
        if (float.IsNaN(decibels)) throw new ArgumentException($"Mixer parameter '{name}' cannot be set to NaN.", nameof(decibels));
        Apply(group, Math.Clamp(decibels, MinimumDecibels, MaximumDecibels));
    }

    /// <summary>False when the mixer exposes no parameter of that name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (TryGroupOf(name, out AudioGroup group))
        {
            decibels = _decibels[(int)group];
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>The linear gain the group's parameter gives its sounds (0 at the bottom of the range), the music ducked while paused.</summary>
    public float GainOf(AudioGroup group) => group == AudioGroup.Music ? _gains[(int)group] * MusicDuck : _gains[(int)group];

    /// <summary>A factor on the music's gain, 0..1, outside the saved volume: the pause menu lowers it while open.</summary>
    public float MusicDuck
    {
        get => _musicDuck;
        set => _musicDuck = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }
    private float _musicDuck = 1f;

    public static string ParameterOf(AudioGroup group) => group == AudioGroup.Music ? MusicVolume : SoundFXVolume;

    private void Apply(AudioGroup group, float decibels)
    {
        _decibels[(int)group] = decibels;
        _gains[(int)group] = decibels <= MinimumDecibels ? 0f : MathF.Pow(10f, decibels / 20f);
    }

    private static bool TryGroupOf(string name, out AudioGroup group)
    {
        switch (name)
        {
            case MusicVolume: group = AudioGroup.Music; return true;
            case SoundFXVolume: group = AudioGroup.SoundFX; return true;
            default: group = default; return false;
        }
    }
}
