namespace Riveteer.Game;

// Placeholder until the owner's class lands
public static class PreferenceKeys
{
    public const string ReachedCheckpoint = "ReachedCheckpoint";
    public const string FinishedLevels = "FinishedLevels";
    public const string PreviousMusicVolume = "PreviousMusicVolume";
    public const string PreviousSoundFXVolume = "PreviousSoundFXVolume";
    public const string PreviousQualityIndex = "PreviousQualityIndex";
}
