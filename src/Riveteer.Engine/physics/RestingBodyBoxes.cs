using Jitter2.LinearMath;

namespace Riveteer.Engine;

/// <summary>
/// The world boxes of the bodies that rest (asleep and left alone), filed by the cells of a
/// square grid in the level's plane and kept from step to step: a resting body's boxes cannot
/// change, so they are filed once when it comes to rest and dropped when it stirs, instead of
/// every body's boxes being filed again at every step. A body that stirs leaves its entries
/// behind as dead ones, skipped by queries and swept out once they outnumber the live ones.
/// Reuses its storage; nothing is allocated once it has grown to the scene's size.
/// </summary>
internal sealed class RestingBodyBoxes
{
    /// <summary>Dead entries are swept out once there are this many more of them than live ones.</summary>
    private const int SweepSlack = 256;

    private readonly GridCells _cells = new(1024);
    // Sized for a level's resting bodies and the dead entries they leave before a sweep.
    private JBoundingBox[] _boxes = new JBoundingBox[512];
    private Rigidbody?[] _owners = new Rigidbody?[512];
    private int[] _stamps = new int[512];
    private int _boxCount;
    private int _deadCount;
    private int _nextStamp;

    /// <summary>Live boxes filed.</summary>
    public int Count => _boxCount - _deadCount;

    /// <summary>Files the boxes of a body's colliders where the library has it now; the body must not be filed already.</summary>
    public void Add(Rigidbody body)
    {
        if (++_nextStamp == 0) _nextStamp = 1;
        body.RestingStamp = _nextStamp;
        body.RestingBoxCount = 0;
        Jitter2.Dynamics.RigidBody native = body.Native!;
        JVector position = native.Position;
        JQuaternion orientation = native.Orientation;
        List<ColliderBinding> attached = body.Attached;
        for (int k = 0; k < attached.Count; k++)
        {
            attached[k].Shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
            File(box, body, _nextStamp);
            body.RestingBoxCount++;
        }
    }

    /// <summary>The body stirred: its boxes no longer count.</summary>
    public void Remove(Rigidbody body)
    {
        if (body.RestingStamp == 0) return;
        body.RestingStamp = 0;
        _deadCount += body.RestingBoxCount;
        body.RestingBoxCount = 0;
        if (_deadCount > Count + SweepSlack) Sweep();
    }

    public void Clear()
    {
        for (int i = 0; i < _boxCount; i++)
        {
            if (_owners[i] is { } owner && owner.RestingStamp == _stamps[i]) owner.RestingStamp = 0;
            _owners[i] = null;
        }
        _cells.Clear();
        _boxCount = 0;
        _deadCount = 0;
    }

    /// <summary>True when a live box comes within <paramref name="margin"/> of <paramref name="box"/> on every axis.</summary>
    public bool AnyTouches(in JBoundingBox box, float margin)
    {
        if (_boxCount == _deadCount) return false;
        List<int> large = _cells.Large;
        for (int i = 0; i < large.Count; i++)
        {
            int index = large[i];
            if (IsLive(index) && GridCells.Touches(_boxes[index], box, margin)) return true;
        }
        if (!GridCells.QueryRange(box, margin, out int x0, out int y0, out int x1, out int y1))
        {
            for (int i = 0; i < _boxCount; i++)
            {
                if (IsLive(i) && GridCells.Touches(_boxes[i], box, margin)) return true;
            }
            return false;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int entry = _cells.FirstIn(x, y); entry >= 0; entry = _cells.NextOf(entry))
                {
                    int index = _cells.BoxOf(entry);
                    if (IsLive(index) && GridCells.Touches(_boxes[index], box, margin)) return true;
                }
            }
        }
        return false;
    }

    private bool IsLive(int index) => _owners[index]!.RestingStamp == _stamps[index];

    private void File(in JBoundingBox box, Rigidbody owner, int stamp)
    {
        if (_boxCount == _boxes.Length)
        {
            Array.Resize(ref _boxes, _boxes.Length * 2);
            Array.Resize(ref _owners, _owners.Length * 2);
            Array.Resize(ref _stamps, _stamps.Length * 2);
        }
        int index = _boxCount++;
        _boxes[index] = box;
        _owners[index] = owner;
        _stamps[index] = stamp;
        _cells.File(box, index);
    }

    /// <summary>Files the live boxes again without the dead ones.</summary>
    private void Sweep()
    {
        int count = _boxCount;
        _cells.Clear();
        _boxCount = 0;
        _deadCount = 0;
        for (int i = 0; i < count; i++)
        {
            Rigidbody owner = _owners[i]!;
            int stamp = _stamps[i];
            _owners[i] = null;
            if (owner.RestingStamp != stamp) continue;
            File(_boxes[i], owner, stamp);
        }
    }
}
