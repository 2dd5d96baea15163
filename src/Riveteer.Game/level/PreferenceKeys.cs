namespace Riveteer.Game;

/// <summary>
/// Every key the game keeps in the preference store, in one place. The five checkpoint keys are
/// written and deleted together; the rest are progress flags and options.
/// </summary>
public static class PreferenceKeys
{
    // The checkpoint snapshot of a level in progress.
    public const string ReachedCheckpoint = "ReachedCheckpoint";
    public const string PickedHats = "PickedHats";
    public const string PickedCoins = "PickedCoins";
    /// <summary>Its presence decides whether the counters are restored.</summary>
    public const string TimeRemaining = "TimeRemaining";
    public const string Score = "Score";

    // Progress.
    /// <summary>Build index of the level most recently moved on from.</summary>
    public const string FinishedLevels = "FinishedLevels";
    /// <summary>0 until the jump tutorial has been shown, then 1.</summary>
    public const string FirstTimeGamePlayed = "FirstTimeGamePlayed";
    /// <summary>0 until the tool tutorial has been shown, then 1.</summary>
    public const string FirstTimePickedHammer = "FirstTimePickedHammer";

    // Options.
    public const string PreviousMusicVolume = "PreviousMusicVolume";
    public const string PreviousSoundFXVolume = "PreviousSoundFXVolume";
    public const string PreviousQualityIndex = "PreviousQualityIndex";
    /// <summary>When the HUD's on-screen controls show: 0 Auto (while the mouse or touch is used), 1 Always, 2 Never.</summary>
    public const string OnScreenControls = "OnScreenControls";

    /// <summary>The snapshot's keys, in the order a checkpoint writes them.</summary>
    public static readonly IReadOnlyList<string> CheckpointSnapshot = new[] { ReachedCheckpoint, PickedHats, PickedCoins, TimeRemaining, Score };
}
