using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>
/// Box numbers filed by the square cells of the level's plane their boxes cover, each cell a
/// chain of entries, for the grids that look for boxes near a query. A box too large to file
/// (or not finite) is kept aside in <see cref="Large"/>, for every query to test. The boxes
/// themselves stay with the caller. Reuses its storage; nothing is allocated once it has grown.
/// </summary>
internal sealed class GridCells(int entries)
{
    /// <summary>Cell side in world units: about a few of the level's bodies wide.</summary>
    public const float CellSize = 4f;
    /// <summary>A box covering more cells than this is kept aside and tested against every query.</summary>
    private const int MaxCellsPerBox = 64;

    private readonly Dictionary<long, int> _firstInCell = new();
    // One entry per (cell, box): the box's number and the next entry of the same cell.
    private int[] _entryBox = new int[entries];
    private int[] _entryNext = new int[entries];
    private int _entryCount;

    /// <summary>The boxes filed aside, too large for the cells.</summary>
    public List<int> Large { get; } = new();

    public void Clear()
    {
        _firstInCell.Clear();
        _entryCount = 0;
        Large.Clear();
    }

    /// <summary>Room for this many boxes without growing (each filed in up to a few cells).</summary>
    public void EnsureCapacity(int boxes)
    {
        int entries = boxes * 4;
        if (_entryBox.Length < entries)
        {
            Array.Resize(ref _entryBox, entries);
            Array.Resize(ref _entryNext, entries);
        }
        _firstInCell.EnsureCapacity(boxes * 2);
    }

    /// <summary>Files box number <paramref name="index"/> in the cells <paramref name="box"/> covers, or aside.</summary>
    public void File(in JBoundingBox box, int index)
    {
        if (!QueryRange(box, 0f, out int x0, out int y0, out int x1, out int y1))
        {
            Large.Add(index);
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                long key = Key(x, y);
                if (_entryCount == _entryBox.Length)
                {
                    Array.Resize(ref _entryBox, _entryBox.Length * 2);
                    Array.Resize(ref _entryNext, _entryNext.Length * 2);
                }
                int entry = _entryCount++;
                _entryBox[entry] = index;
                _entryNext[entry] = _firstInCell.TryGetValue(key, out int first) ? first : -1;
                _firstInCell[key] = entry;
            }
        }
    }

    /// <summary>
    /// The cells a box grown by <paramref name="margin"/> covers; false when it covers too many to
    /// walk or is not finite, and the caller tests every box instead.
    /// </summary>
    public static bool QueryRange(in JBoundingBox box, float margin, out int x0, out int y0, out int x1, out int y1) =>
        CellRange(box, margin, out x0, out y0, out x1, out y1) && (long)(x1 - x0 + 1) * (y1 - y0 + 1) <= MaxCellsPerBox;

    /// <summary>The first entry of a cell, or −1; walk on with <see cref="NextOf"/>.</summary>
    public int FirstIn(int x, int y) => _firstInCell.TryGetValue(Key(x, y), out int entry) ? entry : -1;

    public int NextOf(int entry) => _entryNext[entry];

    /// <summary>The box number an entry files.</summary>
    public int BoxOf(int entry) => _entryBox[entry];

    public static bool Touches(in JBoundingBox a, in JBoundingBox b, float margin) =>
        a.Min.X <= b.Max.X + margin && a.Max.X >= b.Min.X - margin &&
        a.Min.Y <= b.Max.Y + margin && a.Max.Y >= b.Min.Y - margin &&
        a.Min.Z <= b.Max.Z + margin && a.Max.Z >= b.Min.Z - margin;

    /// <summary>The cells a box covers; false when it is not finite or too far out to file.</summary>
    private static bool CellRange(in JBoundingBox box, float margin, out int x0, out int y0, out int x1, out int y1)
    {
        const float limit = 1e8f;
        float minX = (box.Min.X - margin) / CellSize, minY = (box.Min.Y - margin) / CellSize;
        float maxX = (box.Max.X + margin) / CellSize, maxY = (box.Max.Y + margin) / CellSize;
        if (!(minX > -limit && minY > -limit && maxX < limit && maxY < limit))
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }
        x0 = (int)MathF.Floor(minX);
        y0 = (int)MathF.Floor(minY);
        x1 = (int)MathF.Floor(maxX);
        y1 = (int)MathF.Floor(maxY);
        return x1 >= x0 && y1 >= y0;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
