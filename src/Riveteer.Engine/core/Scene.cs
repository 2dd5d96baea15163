namespace Riveteer.Engine;

/// <summary>
/// The live objects of one loaded scene, their components' hook lists, sequences, schedules,
/// physics world and destruction queue. Structural changes made during a pass take effect at the
/// next pass: new components wait for the next frame, destruction happens at the end of the frame.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _frameHooks = new();
    private readonly List<Component> _physicsHooks = new();
    private readonly List<Component> _inputHooks = new();
    private readonly List<Component> _pendingFirstFrame = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private bool _needsCompaction;
    private readonly ReusedCopies _reused = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Sequences = new SequenceRunner(runtime.Clock);
        Schedules = new ScheduleRunner(runtime.Clock);
        Physics = new PhysicsWorld(this);
        Sleep = new SleepKeeper(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    /// <summary>Position in the build list, or −1 for a scene outside it (test fixtures).</summary>
    public int BuildIndex { get; }
    public SequenceRunner Sequences { get; }
    public ScheduleRunner Schedules { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>Objects that sleep far out of the camera's view.</summary>
    public SleepKeeper Sleep { get; }
    public bool IsUnloaded { get; private set; }

    public int RootCount => _roots.Count;
    public SceneObject GetRoot(int index) => _roots[index];
    /// <summary>Every live object, in the order they joined the scene.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Component> Components => _components;

    // ---- Building ----

    /// <summary>
    /// Adds a tree of new objects (built in code or by the loader) and runs their OnCreated and
    /// OnActivated. The objects must not belong to a scene yet.
    /// </summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        else _roots.Add(root);
        int first = _components.Count;
        Join(root);
        RunCreation(first);
        return root;
    }

    /// <summary>Adds several trees, creating all their objects before any OnCreated runs (a loaded scene).</summary>
    public void AddAll(IReadOnlyList<SceneObject> roots)
    {
        int first = _components.Count;
        foreach (SceneObject root in roots)
        {
            if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
            _roots.Add(root);
            Join(root);
        }
        RunCreation(first);
    }

    private void Join(SceneObject obj)
    {
        obj.Scene = this;
        _objects.Add(obj);
        for (int i = 0; i < obj.ComponentCount; i++) Register(obj.GetComponentAt(i));
        for (int i = 0; i < obj.Transform.ChildCount; i++) Join(obj.Transform.GetChild(i).Object);
    }

    private void Register(Component c)
    {
        _components.Add(c);
        if ((c.Hooks & HookMask.Frame) != 0) _frameHooks.Add(c);
        if ((c.Hooks & HookMask.PhysicsStep) != 0) _physicsHooks.Add(c);
        if ((c.Hooks & HookMask.InputFrame) != 0) _inputHooks.Add(c);
        _pendingFirstFrame.Add(c);
    }

    private void RunCreation(int firstComponent)
    {
        int end = _components.Count;
        for (int i = firstComponent; i < end; i++)
        {
            Component c = _components[i];
            if (c.IsRemoved || c.CreatedCalled) continue;
            c.CreatedCalled = true;
            c.OnCreated();
            RefreshActivation(c);
        }
    }

    /// <summary>A component added to a live object at run time (a body added to a falling ferry).</summary>
    internal void OnComponentAdded(Component c)
    {
        if (c.Object.Scene != this) return;
        Register(c);
        c.CreatedCalled = true;
        c.OnCreated();
        RefreshActivation(c);
    }

    internal void RefreshActivation(Component c)
    {
        if (!c.CreatedCalled || c.IsRemoved) return;
        bool shouldBeActive = c.IsActiveAndEnabled;
        if (shouldBeActive == c.ActivatedState) return;
        c.ActivatedState = shouldBeActive;
        if (shouldBeActive) c.OnActivated();
        else c.OnDeactivated();
    }

    internal void OnHierarchyActivationChanged(SceneObject obj)
    {
        RefreshSubtree(obj);
    }

    private void RefreshSubtree(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++) RefreshActivation(obj.GetComponentAt(i));
        for (int i = 0; i < obj.Transform.ChildCount; i++) RefreshSubtree(obj.Transform.GetChild(i).Object);
    }

    /// <summary>A copy of a template (or of a live object) at a world position and rotation, optionally directly under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        SceneObject copy = _reused.Take(template) ?? ObjectCloner.Clone(template);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: true);
        int first = _components.Count;
        if (parent == null) _roots.Add(copy);
        Join(copy);
        RunCreation(first);
        return copy;
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies of the template ready now (a spawner calls this at scene
    /// load; the first call for a template makes one at least, and fails there if it cannot be kept), and keeps every copy of it destroyed as a root for the next <see cref="Instantiate(SceneObject, Vec3, Quat, Transform?)"/>
    /// of it: a copy used again is put back as a new one, so play is the same, and spawning allocates
    /// nothing once as many as ever live at once have been made. Every component type on the
    /// template must say how it is put back (<see cref="Component.ResetForReuse"/>); a copy that
    /// others may still hold after its destruction should not be kept.
    /// </summary>
    public void KeepCopies(SceneObject template, int count)
    {
        if (template.Scene != null) throw new ArgumentException($"'{template.Name}' is a live object, not a template: only copies of templates are kept.", nameof(template));
        _reused.Keep(template, count);
    }

    /// <summary>A copy at the template's own pose.</summary>
    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    // ---- Lookups ----

    /// <summary>The first active object with that name, in scene order.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.IsDestroyed && string.Equals(o.Name, name, StringComparison.Ordinal) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>An object by its path of names from the root ("Level/Blocks/Brick").</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < _roots.Count; i++)
        {
            SceneObject r = _roots[i];
            if (r.IsDestroyed || r.Name != rootName) continue;
            if (slash < 0) return r;
            Transform? t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.Object;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.IsDestroyed && o.CompareTag(tag) && o.ActiveInHierarchy) results.Add(o);
        }
    }

    /// <summary>The first active and enabled component of type T in scene order.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c is T t && !c.IsRemoved && c.IsActiveAndEnabled) return t;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c is T t && !c.IsRemoved && c.Object.ActiveInHierarchy) results.Add(t);
        }
    }

    // ---- Destruction ----

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroying || obj.Scene != this) return;
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the object once that many seconds of game time have passed.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyed || obj.Scene != this) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        _delayedDestroys.Add((obj, Runtime.Clock.GameTimeExact + delaySeconds));
    }

    // ---- The frame's passes, called by the runtime in order ----

    internal void RunFirstFrames()
    {
        int count = _pendingFirstFrame.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            Component c = _pendingFirstFrame[i];
            if (c.IsRemoved || c.FirstFrameCalled) { any = true; continue; }
            if (!c.IsActiveAndEnabled) continue;
            c.FirstFrameCalled = true;
            any = true;
            c.OnFirstFrame();
        }
        if (any) _pendingFirstFrame.RemoveAll(static c => c.IsRemoved || c.FirstFrameCalled);
    }

    internal void RunInputHooks()
    {
        int count = _inputHooks.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _inputHooks[i];
            if (c.FirstFrameCalled && !c.IsRemoved && c.IsActiveAndEnabled && !c.Object.IsAsleep) c.OnInputFrame();
        }
    }

    internal void RunPhysicsHooks()
    {
        int count = _physicsHooks.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _physicsHooks[i];
            if (c.FirstFrameCalled && !c.IsRemoved && c.IsActiveAndEnabled && !c.Object.IsAsleep) c.OnPhysicsStep();
        }
    }

    internal void RunFrameHooks()
    {
        int count = _frameHooks.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _frameHooks[i];
            if (c.FirstFrameCalled && !c.IsRemoved && c.IsActiveAndEnabled && !c.Object.IsAsleep) c.OnFrame();
        }
    }

    internal void RunDelayedDestroys()
    {
        double now = Runtime.Clock.GameTimeExact;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject target, double due) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (due <= now)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    internal void ProcessDestroyQueue()
    {
        // Destroying may queue more (OnDestroyed destroying another object); those go too.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject obj = _destroyQueue[i];
            if (obj.IsDestroyed) continue;
            Transform? parent = obj.Transform.Parent;
            if (parent != null) parent.DetachChild(obj.Transform);
            else _roots.Remove(obj);
            DestroyTree(obj);
            if (obj.ReuseRecord != null)
            {
                ForgetDelayedDestroysIn(obj);
                _reused.Return(obj);
            }
        }
        _destroyQueue.Clear();
        if (_needsCompaction) Compact();
    }

    /// <summary>A destruction still waiting for part of a copy kept for reuse must not reach it once it is used again.</summary>
    private void ForgetDelayedDestroysIn(SceneObject root)
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            for (Transform? t = _delayedDestroys[i].Target.Transform; t != null; t = t.Parent)
            {
                if (t != root.Transform) continue;
                _delayedDestroys.RemoveAt(i);
                break;
            }
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        for (int i = 0; i < obj.Transform.ChildCount; i++) DestroyTree(obj.Transform.GetChild(i).Object);
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            Component c = obj.GetComponentAt(i);
            if (c.IsRemoved) continue;
            if (c.ActivatedState)
            {
                c.ActivatedState = false;
                c.OnDeactivated();
            }
            c.OnDestroyed();
            c.IsRemoved = true;
            Sequences.StopAll(c);
            Schedules.CancelAll(c);
        }
        obj.IsDestroyed = true;
        obj.IsDestroying = false;
        _needsCompaction = true;
    }

    private void Compact()
    {
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsRemoved);
        _frameHooks.RemoveAll(static c => c.IsRemoved);
        _physicsHooks.RemoveAll(static c => c.IsRemoved);
        _inputHooks.RemoveAll(static c => c.IsRemoved);
    }

    /// <summary>Ends every object of the scene at once (the scene is being replaced or the run ends).</summary>
    internal void Unload()
    {
        if (IsUnloaded) return;
        for (int i = 0; i < _roots.Count; i++) DestroyTree(_roots[i]);
        _roots.Clear();
        Compact();
        _pendingFirstFrame.Clear();
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        Sequences.Clear();
        Schedules.Clear();
        _reused.Clear();
        Physics.Dispose();
        IsUnloaded = true;
    }

    internal void BroadcastFocus(bool hasFocus)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _components[i];
            if (!c.IsRemoved && c.IsActiveAndEnabled) c.OnFocusChanged(hasFocus);
        }
    }

    /// <summary>Asks every active component whether closing may go ahead; any one of them can hold it back.</summary>
    internal bool BroadcastCloseRequest()
    {
        bool held = false;
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _components[i];
            if (!c.IsRemoved && c.IsActiveAndEnabled) held |= c.OnCloseRequested();
        }
        return held;
    }

    internal void BroadcastQuit()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _components[i];
            if (!c.IsRemoved && c.IsActiveAndEnabled) c.OnQuit();
        }
    }
}
