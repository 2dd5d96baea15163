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

    private readonly GridCells _cells = new(64);
    private JBoundingBox[] _boxes = new JBoundingBox[64];
    private int _boxCount;
    // Boxes before this index are filed in the cells; the others wait for a query that needs the cells.
    private int _filedCount;

    public int Count => _boxCount;

    public void Clear()
    {
        _cells.Clear();
        _boxCount = 0;
        _filedCount = 0;
    }

    /// <summary>Room for this many boxes without growing (each filed in up to a few cells).</summary>
    public void EnsureCapacity(int boxes)
    {
        if (_boxes.Length < boxes) Array.Resize(ref _boxes, boxes);
        _cells.EnsureCapacity(boxes);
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
        for (; _filedCount < _boxCount; _filedCount++) _cells.File(_boxes[_filedCount], _filedCount);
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
        List<int> large = _cells.Large;
        for (int i = 0; i < large.Count; i++) indices.Add(large[i]);
        if (!GridCells.QueryRange(box, margin, out int x0, out int y0, out int x1, out int y1))
        {
            for (int i = 0; i < _boxCount; i++) indices.Add(i);
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int entry = _cells.FirstIn(x, y); entry >= 0; entry = _cells.NextOf(entry)) indices.Add(_cells.BoxOf(entry));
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
                if (GridCells.Touches(_boxes[i], box, margin)) return true;
            }
            return false;
        }
        FileWaiting();
        List<int> large = _cells.Large;
        for (int i = 0; i < large.Count; i++)
        {
            if (GridCells.Touches(_boxes[large[i]], box, margin)) return true;
        }
        if (!GridCells.QueryRange(box, margin, out int x0, out int y0, out int x1, out int y1))
        {
            // A query as large as that is rare: test every box.
            for (int i = 0; i < _boxCount; i++)
            {
                if (GridCells.Touches(_boxes[i], box, margin)) return true;
            }
            return false;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int entry = _cells.FirstIn(x, y); entry >= 0; entry = _cells.NextOf(entry))
                {
                    if (GridCells.Touches(_boxes[_cells.BoxOf(entry)], box, margin)) return true;
                }
            }
        }
        return false;
    }
}
