using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The jump tutorial volume: the first time any hero ever enters it, it shows the tutorial panel,
/// stops game time and removes itself. The panel's own close control resumes time.
/// </summary>
public sealed class JumpTutorialController : Component
{
    /// <summary>The HUD's jump tutorial panel.</summary>
    public SceneObject? tutorialPanel;

    public override void OnFirstFrame()
    {
        if (tutorialPanel == null)
        {
            throw new InvalidOperationException($"'{Object.Path}': JumpTutorialController field 'tutorialPanel' is not set.");
        }
        PreferenceStore preferences = Runtime.Preferences;
        if (preferences.HasKey(PreferenceKeys.FirstTimeGamePlayed)) return;
        preferences.SetInt(PreferenceKeys.FirstTimeGamePlayed, 0);
        preferences.Save();
    }

    public override void OnVolumeEntered(Collider other)
    {
        if (!other.Object.CompareTag(KnownTags.Player)) return;
        PreferenceStore preferences = Runtime.Preferences;
        if (preferences.GetInt(PreferenceKeys.FirstTimeGamePlayed) != 0) return;
        tutorialPanel!.SetActive(true);
        preferences.SetInt(PreferenceKeys.FirstTimeGamePlayed, 1);
        preferences.Save();
        Time.TimeScale = 0f;
        Destroy(Object);
    }
}
