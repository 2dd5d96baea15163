using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The options panel: music and effects volumes (the sliders' ranges are the mixer's decibels, so
/// values pass unchanged) and the graphics quality. Every change applies at once and is saved.
/// </summary>
public sealed class OptionsMenu : Component
{
    /// <summary>The run's one mixer, taken from the run (see <see cref="MainMenu.audioMixer"/>).</summary>
    [NotSceneData]
    public AudioMixer audioMixer = null!;
    /// <summary>Carries the quality drop-down (a list, despite the name).</summary>
    public SceneObject? graphicQualitySlider;
    public SceneObject? musicSlider;
    public SceneObject? soundFxSlider;

    public override void OnCreated() => audioMixer = AudioService.For(Runtime).Mixer;

    public override void OnFirstFrame()
    {
        PreferenceStore preferences = Runtime.Preferences;
        if (preferences.HasKey(PreferenceKeys.PreviousQualityIndex))
            Control<UiDropdown>(graphicQualitySlider, nameof(graphicQualitySlider)).value = preferences.GetInt(PreferenceKeys.PreviousQualityIndex);
        if (preferences.HasKey(PreferenceKeys.PreviousMusicVolume))
            Control<UiSlider>(musicSlider, nameof(musicSlider)).value = preferences.GetFloat(PreferenceKeys.PreviousMusicVolume);
        if (preferences.HasKey(PreferenceKeys.PreviousSoundFXVolume))
            Control<UiSlider>(soundFxSlider, nameof(soundFxSlider)).value = preferences.GetFloat(PreferenceKeys.PreviousSoundFXVolume);
    }

    public void SetMusicVolume(float volume)
    {
        audioMixer.SetFloat(AudioMixer.MusicVolume, volume);
        Runtime.Preferences.SetFloat(PreferenceKeys.PreviousMusicVolume, volume);
    }

    public void SetSoundFxVolume(float volume)
    {
        audioMixer.SetFloat(AudioMixer.SoundFXVolume, volume);
        Runtime.Preferences.SetFloat(PreferenceKeys.PreviousSoundFXVolume, volume);
    }

    public void SetQuality(int qualityIndex)
    {
        QualitySettings.For(Runtime).Level = qualityIndex;
        Runtime.Preferences.SetInt(PreferenceKeys.PreviousQualityIndex, qualityIndex);
    }

    private T Control<T>(SceneObject? holder, string field) where T : class =>
        holder?.GetComponent<T>() ?? throw new InvalidOperationException(
            $"OptionsMenu on '{Object.Path}': field '{field}' must name an object with a {typeof(T).Name}.");
}
