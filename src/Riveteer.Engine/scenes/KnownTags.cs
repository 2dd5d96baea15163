namespace Riveteer.Engine;

/// <summary>The tags scene data may give an object; the game compares against these by name.</summary>
public static class KnownTags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string Hammer = "Hammer";
    public const string Wrench = "Wrench";
    public const string Screwdriver = "Screwdriver";

    public static readonly IReadOnlyList<string> All = new[] { Untagged, MainCamera, Player, Hammer, Wrench, Screwdriver };

    public static bool IsKnown(string tag)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i], tag, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
