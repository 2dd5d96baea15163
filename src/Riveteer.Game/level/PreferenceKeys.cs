namespace Riveteer.Game;

// Placeholder until the owner's class lands
public static class PreferenceKeys
{
    public const string ReachedCheckpoint = "ReachedCheckpoint";
    public const string FirstTimePickedHammer = "FirstTimePickedHammer";
}
