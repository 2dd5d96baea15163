using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Riveteer.Engine;

/// <summary>
/// Makes the physics library's world as the game steps it. One place, so the benches' bare
/// worlds are built the same way as ours.
/// </summary>
internal static class LibraryWorld
{
    /// <summary>
    /// Slots of the library's table of possible contacts at the start. The library's smallest table
    /// is 16384 slots and every step walks all of them, while a level keeps a few dozen pairs; the
    /// table still grows by itself when a scene fills it.
    /// </summary>
    public const int PairTableSlots = 1024;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    public static World Create(int substeps)
    {
        var world = new World
        {
            SubstepCount = substeps,
            // The library finds new contacts in an order set by process-seeded hashing of its
            // pair table; the deterministic solver orders them itself, so the same seed and input
            // give the same run in every process (recorded playthroughs replay exactly).
            SolveMode = SolveMode.Deterministic,
            NarrowPhaseFilter = new PlaneContactFilter(),
        };
        ShrinkPairTable(world.DynamicTree, PairTableSlots);
        return world;
    }

    /// <summary>
    /// The table is a private field of the library's tree with no way to size it, so its empty slot
    /// array is swapped for a smaller one. Written against Jitter2 2.13.0: a version without these
    /// fields fails here, loudly, rather than running on with the large table.
    /// </summary>
    public static void ShrinkPairTable(DynamicTree tree, int slots)
    {
        if (slots <= 0 || (slots & (slots - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(slots), slots, "The pair table's size must be a power of two.");
        FieldInfo tableField = typeof(DynamicTree).GetField("potentialPairs", Fields)
            ?? throw new InvalidOperationException("The physics library's tree has no 'potentialPairs' table; the pair table size was written for Jitter2 2.13.0.");
        object table = tableField.GetValue(tree) ?? throw new InvalidOperationException("The physics library's pair table is missing.");
        FieldInfo slotsField = table.GetType().GetField("Slots", Fields)
            ?? throw new InvalidOperationException($"The physics library's {table.GetType().Name} has no 'Slots' array; the pair table size was written for Jitter2 2.13.0.");
        PropertyInfo? countProperty = table.GetType().GetProperty("Count", Fields);
        if (countProperty?.GetValue(table) is not int count) throw new InvalidOperationException($"The physics library's {table.GetType().Name} has no 'Count'; the pair table size was written for Jitter2 2.13.0.");
        // Only an empty table can be swapped: its pairs would be lost.
        if (count != 0) throw new InvalidOperationException("The physics library's pair table can only be resized before anything is added to the world.");
        Type slotType = slotsField.FieldType.GetElementType()!;
        slotsField.SetValue(table, Array.CreateInstance(slotType, slots));
    }

    /// <summary>The table's slot count now; for tests and the benchmark.</summary>
    public static int PairTableSize(DynamicTree tree)
    {
        object table = typeof(DynamicTree).GetField("potentialPairs", Fields)!.GetValue(tree)!;
        return ((Array)table.GetType().GetField("Slots", Fields)!.GetValue(table)!).Length;
    }
}
