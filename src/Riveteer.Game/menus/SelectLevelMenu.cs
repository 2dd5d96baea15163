using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The level-selection panel: the third level unlocks once the second has been finished.</summary>
public sealed class SelectLevelMenu : Component
{
    /// <summary>"FinishedLevels" must hold exactly this for the third level to be offered.</summary>
    public const int UnlocksThirdLevel = 2;

    public SceneObject? thirdLevelButton;

    public override void OnFirstFrame()
    {
        if (Runtime.Preferences.GetInt(PreferenceKeys.FinishedLevels) == UnlocksThirdLevel) thirdLevelButton?.SetActive(true);
    }
}
