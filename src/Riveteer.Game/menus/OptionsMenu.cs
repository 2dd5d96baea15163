using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The options panel: music and effects volumes (the sliders' ranges are the mixer's decibels, so
/// values pass unchanged), the graphics quality, and on the desktop the window mode and when the
/// on-screen controls show. Every change applies at once and is saved.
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
    /// <summary>Optional: "In a window" / "Fullscreen"; not interactable without a window.</summary>
    public SceneObject? windowModeList;
    /// <summary>Optional: Auto / Always / Never, saved under "OnScreenControls".</summary>
    public SceneObject? onScreenControlsList;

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
        if (windowModeList != null)
        {
            UiDropdown list = Control<UiDropdown>(windowModeList, nameof(windowModeList));
            IWindowModeService? window = Runtime.TryGetService<IWindowModeService>();
            list.SetValueWithoutNotify(window?.IsFullscreen == true ? 1 : 0);
            list.interactable = window != null;
        }
        if (onScreenControlsList != null)
            Control<UiDropdown>(onScreenControlsList, nameof(onScreenControlsList)).SetValueWithoutNotify((int)TouchControlsVisibility.ModeOf(preferences));
    }

    public override void OnActivated()
    {
        // F11 may have changed the window since the card was last open.
        IWindowModeService? window = Runtime.TryGetService<IWindowModeService>();
        if (window != null && windowModeList?.GetComponent<UiDropdown>() is { } list) list.SetValueWithoutNotify(window.IsFullscreen ? 1 : 0);
    }

    /// <summary>0 a decorated window, 1 borderless fullscreen (the window keeps it in the preferences).</summary>
    public void SetWindowMode(int mode) => Runtime.TryGetService<IWindowModeService>()?.SetFullscreen(mode == 1);

    public void SetOnScreenControls(int mode) =>
        Runtime.Preferences.SetInt(PreferenceKeys.OnScreenControls, Math.Clamp(mode, (int)OnScreenControlsMode.Auto, (int)OnScreenControlsMode.Never));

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
