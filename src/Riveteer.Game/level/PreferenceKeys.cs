namespace Riveteer.Game;

// Placeholder until the owner's class lands
public static class PreferenceKeys
{
    public const string ReachedCheckpoint = "ReachedCheckpoint";
    public const string TimeRemaining = "TimeRemaining";
    public const string PickedHats = "PickedHats";
    public const string PickedCoins = "PickedCoins";
    public const string Score = "Score";
}
