using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>Going on from a finished level: it is recorded as the last one finished, the checkpoint is cleared and the next build index loads.</summary>
public static class NextLevelLoader
{
    public static void GoOn(Runtime runtime)
    {
        int finished = runtime.ActiveBuildIndex;
        runtime.Preferences.SetInt(PreferenceKeys.FinishedLevels, finished);
        if (GameManager.instance.Exists()) GameManager.instance.ClearCheckpointState();
        runtime.LoadScene(finished + 1);
    }
}
