namespace Riveteer.Engine;

/// <summary>
/// The physics layer table: every named layer and its number in one place. Scene files may give a
/// layer by number and code names it by these constants, so the numbers are fixed.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int Utility = 1;
    public const int MovingBlock = 3;
    public const int Enemy = 8;
    public const int EnemyAmmo = 9;
    public const int Boss = 10;
    public const int Player = 11;
    public const int Fire = 12;
    public const int Brick = 13;
    public const int Platform = 15;
    public const int Breaking = 17;
    public const int PickupBlock = 18;

    /// <summary>Every layer in every mask.</summary>
    public const int AllMask = ~0;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[Utility] = "Utility";
        names[MovingBlock] = "MovingBlock";
        names[Enemy] = "Enemy";
        names[EnemyAmmo] = "EnemyAmmo";
        names[Boss] = "Boss";
        names[Player] = "Player";
        names[Fire] = "Fire";
        names[Brick] = "Brick";
        names[Platform] = "Platform";
        names[Breaking] = "Breaking";
        names[PickupBlock] = "PickupBlock";
        return names;
    }

    /// <summary>The number of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" for a number without a name.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The mask holding the named layers.</summary>
    /// <exception cref="ArgumentException">A name is not in the table.</exception>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"There is no physics layer named '{name}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Checks a layer number read from data or code.</summary>
    public static void Validate(int layer, string what)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(what, layer, $"A physics layer is a number from 0 to {Count - 1}.");
    }

    internal static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
