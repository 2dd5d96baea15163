using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>
/// Boxes filed by the cells of a square grid in the level's plane, rebuilt each pass: asking
/// whether any box touches a given one looks only at the boxes in the cells it covers, so the
/// volume pass costs in proportion to the content instead of every volume against every body.
/// Reuses its storage; nothing is allocated once it has grown to the scene's size. A few boxes
/// are only kept in a row and tested one by one: filing them would cost more than it saves.
/// </summary>
internal sealed class BoxGrid
{
    /// <summary>Up to this many boxes, queries test every box instead of filing them by cells.</summary>
    private const int LinearLimit = 24;

    /// <summary>Cell side in world units: about a few of the level's bodies wide.</summary>
    public const float CellSize = 4f;
    /// <summary>A box covering more cells than this is kept aside and tested against every query.</summary>
    private const int MaxCellsPerBox = 64;

    private readonly Dictionary<long, int> _firstInCell = new();
    private JBoundingBox[] _boxes = new JBoundingBox[64];
    private int _boxCount;
    // One entry per (cell, box): the box's index and the next entry of the same cell.
    private int[] _entryBox = new int[64];
    private int[] _entryNext = new int[64];
    private int _entryCount;
    private readonly List<int> _large = new();
    // Boxes before this index are filed in the cells; the others wait for a query that needs the cells.
    private int _filedCount;

    public int Count => _boxCount;

    public void Clear()
    {
        _firstInCell.Clear();
        _boxCount = 0;
        _entryCount = 0;
        _filedCount = 0;
        _large.Clear();
    }

    /// <summary>Room for this many boxes without growing (each filed in up to a few cells).</summary>
    public void EnsureCapacity(int boxes)
    {
        if (_boxes.Length < boxes) Array.Resize(ref _boxes, boxes);
        int entries = boxes * 4;
        if (_entryBox.Length < entries)
        {
            Array.Resize(ref _entryBox, entries);
            Array.Resize(ref _entryNext, entries);
        }
        _firstInCell.EnsureCapacity(boxes * 2);
    }

    /// <summary>Files a box; returns its index (boxes are numbered in the order they were filed).</summary>
    public int Add(in JBoundingBox box)
    {
        if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
        int index = _boxCount++;
        _boxes[index] = box;
        return index;
    }

    /// <summary>Files the boxes added since the last query into the cells they cover.</summary>
    private void FileWaiting()
    {
        for (; _filedCount < _boxCount; _filedCount++) File(_filedCount);
    }

    private void File(int index)
    {
        ref readonly JBoundingBox box = ref _boxes[index];
        if (!CellRange(box, 0f, out int x0, out int y0, out int x1, out int y1) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerBox)
        {
            _large.Add(index);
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

    public ref readonly JBoundingBox BoxAt(int index) => ref _boxes[index];

    /// <summary>
    /// Adds to <paramref name="indices"/> every filed box that shares a cell with <paramref name="box"/>
    /// grown by <paramref name="margin"/> (some more than once, some that do not touch it): the
    /// caller tests the candidates exactly.
    /// </summary>
    public void AddCandidates(in JBoundingBox box, float margin, List<int> indices)
    {
        if (_boxCount == 0) return;
        if (_boxCount <= LinearLimit)
        {
            for (int i = 0; i < _boxCount; i++) indices.Add(i);
            return;
        }
        FileWaiting();
        for (int i = 0; i < _large.Count; i++) indices.Add(_large[i]);
        if (!CellRange(box, margin, out int x0, out int y0, out int x1, out int y1) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerBox)
        {
            for (int i = 0; i < _boxCount; i++) indices.Add(i);
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                if (!_firstInCell.TryGetValue(Key(x, y), out int entry)) continue;
                for (; entry >= 0; entry = _entryNext[entry]) indices.Add(_entryBox[entry]);
            }
        }
    }

    /// <summary>True when a filed box comes within <paramref name="margin"/> of <paramref name="box"/> on every axis.</summary>
    public bool AnyTouches(in JBoundingBox box, float margin)
    {
        if (_boxCount == 0) return false;
        if (_boxCount <= LinearLimit)
        {
            for (int i = 0; i < _boxCount; i++)
            {
                if (Touches(_boxes[i], box, margin)) return true;
            }
            return false;
        }
        FileWaiting();
        for (int i = 0; i < _large.Count; i++)
        {
            if (Touches(_boxes[_large[i]], box, margin)) return true;
        }
        if (!CellRange(box, margin, out int x0, out int y0, out int x1, out int y1) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerBox)
        {
            // A query as large as that is rare: test every box.
            for (int i = 0; i < _boxCount; i++)
            {
                if (Touches(_boxes[i], box, margin)) return true;
            }
            return false;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                if (!_firstInCell.TryGetValue(Key(x, y), out int entry)) continue;
                for (; entry >= 0; entry = _entryNext[entry])
                {
                    if (Touches(_boxes[_entryBox[entry]], box, margin)) return true;
                }
            }
        }
        return false;
    }

    internal static bool Touches(in JBoundingBox a, in JBoundingBox b, float margin) =>
        a.Min.X <= b.Max.X + margin && a.Max.X >= b.Min.X - margin &&
        a.Min.Y <= b.Max.Y + margin && a.Max.Y >= b.Min.Y - margin &&
        a.Min.Z <= b.Max.Z + margin && a.Max.Z >= b.Min.Z - margin;

    /// <summary>The cells a box covers; false when it is not finite or too far out to file.</summary>
    internal static bool CellRange(in JBoundingBox box, float margin, out int x0, out int y0, out int x1, out int y1)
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

    internal static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
