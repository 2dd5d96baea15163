namespace Riveteer.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// cached and recomputed lazily; a change marks the whole subtree dirty.
/// </summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;

    private bool _worldDirty = true;
    private Vec3 _worldPosition;
    private Quat _worldRotation = Quat.Identity;
    private Vec3 _worldScale = Vec3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    /// <summary>Grows whenever the world pose of this transform may have changed (physics and renderers poll it).</summary>
    public int ChangeStamp { get; private set; }

    /// <summary>The engine service following this transform's moves, if any.</summary>
    internal ITransformWatcher? Watcher;
    /// <summary>The watcher has been told of a change it has not looked at yet.</summary>
    internal bool WatcherTold;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => _parent == null ? this : _parent.Root;

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quat LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vec3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quat.Euler(value);
    }

    public Vec3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quat Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : (_parent.Rotation.Inverse() * value).Normalized;
    }

    public Vec3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, as the product of the scales up the hierarchy (exact when no rotated parent scales unevenly).</summary>
    public Vec3 LossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    public Vec3 Right => Rotation * Vec3.Right;
    public Vec3 Up => Rotation * Vec3.Up;
    public Vec3 Forward => Rotation * Vec3.Forward;

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vec3 worldOffset) => Position += worldOffset;

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vec3 eulerDegrees) => LocalRotation = (_localRotation * Quat.Euler(eulerDegrees)).Normalized;

    public Vec3 TransformPoint(Vec3 local)
    {
        UpdateWorld();
        return _worldPosition + _worldRotation * Vec3.Scale(_worldScale, local);
    }

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        UpdateWorld();
        Vec3 v = _worldRotation.Inverse() * (world - _worldPosition);
        return new Vec3(Divide(v.x, _worldScale.x), Divide(v.y, _worldScale.y), Divide(v.z, _worldScale.z));
    }

    public Vec3 TransformDirection(Vec3 local) => Rotation * local;
    public Vec3 InverseTransformDirection(Vec3 world) => Rotation.Inverse() * world;

    /// <summary>Re-parents, keeping the world pose by default. A null parent makes this a root.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (Transform? p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant '{parent!.Object.Name}'.");
        }
        Vec3 worldPosition = Position;
        Quat worldRotation = Rotation;
        Vec3 worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Object.RefreshActiveInHierarchy();
        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = (parent.Rotation.Inverse() * worldRotation).Normalized;
                Vec3 ps = parent.LossyScale;
                _localScale = new Vec3(Divide(worldScale.x, ps.x), Divide(worldScale.y, ps.y), Divide(worldScale.z, ps.z));
            }
        }
        MarkDirty();
        Object.OnParentChanged();
    }

    /// <summary>Finds a descendant by a path of names joined by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                if (part.SequenceEqual(current._children[i].Object.Name)) { next = current._children[i]; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent == null ? -1 : _parent._children.IndexOf(this);

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>
    /// A kept copy's transform put back as a new copy's: the template's local pose, no watcher, and
    /// for the copy's root no parent. The change stamp only grows, so whatever compared it sees a change.
    /// </summary>
    internal void ResetForReuse(Transform original, bool isRoot)
    {
        if (isRoot) _parent = null;
        _localPosition = original._localPosition;
        _localRotation = original._localRotation;
        _localScale = original._localScale;
        _worldDirty = true;
        _worldPosition = default;
        _worldRotation = Quat.Identity;
        _worldScale = Vec3.One;
        Watcher = null;
        WatcherTold = false;
        ChangeStamp++;
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private void MarkDirty()
    {
        ChangeStamp++;
        TellWatcher();
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        ChangeStamp++;
        TellWatcher();
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void TellWatcher()
    {
        if (Watcher == null || WatcherTold) return;
        WatcherTold = true;
        Watcher.OnTransformChanged(this);
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _worldPosition = _parent._worldPosition + _parent._worldRotation * Vec3.Scale(_parent._worldScale, _localPosition);
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = Vec3.Scale(_parent._worldScale, _localScale);
        }
        _worldDirty = false;
    }
}
