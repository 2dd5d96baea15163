using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The title screen's buttons. At its first frame it gives the mixer and the graphics quality
/// the player's saved settings, and once a level has been finished it offers the level
/// selection in place of the new game.
/// </summary>
public sealed class MainMenu : Component
{
    public const string NewGameButtonName = "NewGameButton";

    /// <summary>The run's one mixer; the engine has a single mixer, so it is taken from the run rather than the scene data.</summary>
    [NotSceneData]
    public AudioMixer audioMixer = null!;
    public SceneObject? selectLevelButton;

    private SceneObject? _newGameButton;

    public override void OnCreated() => audioMixer = AudioService.For(Runtime).Mixer;

    public override void OnFirstFrame()
    {
        PreferenceStore preferences = Runtime.Preferences;
        _newGameButton = Scene.Find(NewGameButtonName);
        if (preferences.HasKey(PreferenceKeys.PreviousMusicVolume))
            audioMixer.SetFloat(AudioMixer.MusicVolume, preferences.GetFloat(PreferenceKeys.PreviousMusicVolume));
        if (preferences.HasKey(PreferenceKeys.PreviousSoundFXVolume))
            audioMixer.SetFloat(AudioMixer.SoundFXVolume, preferences.GetFloat(PreferenceKeys.PreviousSoundFXVolume));
        if (preferences.HasKey(PreferenceKeys.PreviousQualityIndex))
            QualitySettings.For(Runtime).Level = preferences.GetInt(PreferenceKeys.PreviousQualityIndex);
        if (preferences.HasKey(PreferenceKeys.FinishedLevels) && preferences.GetInt(PreferenceKeys.FinishedLevels) > 0)
        {
            _newGameButton?.SetActive(false);
            selectLevelButton?.SetActive(true);
        }
    }

    public void PlayGame() => Runtime.LoadScene(SceneNames.FirstLevel);
    public void LoadFirstLevel() => Runtime.LoadScene(SceneNames.FirstLevel);
    public void LoadSecondLevel() => Runtime.LoadScene(SceneNames.SecondLevel);
    public void LoadThirdLevel() => Runtime.LoadScene(SceneNames.ThirdLevel);
    public void QuitGame() => Runtime.Quit();
}
