using System.Diagnostics.CodeAnalysis;

namespace Riveteer.Engine;

/// <summary>A node of the scene graph: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    // Kept up to date on SetActive and re-parenting: every hook of every pass asks it.
    private bool _activeInHierarchy = true;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The physics keeps what it found by layer until told.
            Scene?.Physics.OnLayerChanged(this);
        }
    }
    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object has been destroyed at the end of a frame (or its scene unloaded).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Sent to sleep far out of view (<see cref="OutOfViewSleep"/>): its components' frame and physics-step hooks do not run.</summary>
    public bool IsAsleep { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent up to the root.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> for this object and its subtree (its flag or its parent changed).</summary>
    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool active = _activeSelf && (parent == null || parent.Object._activeInHierarchy);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.RefreshActiveInHierarchy();
    }

    /// <summary>Set on the root of a copy kept for reuse (<see cref="Scene.KeepCopies"/>).</summary>
    internal ReusedCopies.CopyRecord? ReuseRecord;

    /// <summary>A kept copy's object put back as a new copy of <paramref name="original"/> has it (its parent, when it has one, already is).</summary>
    internal void ResetForReuse(SceneObject original, bool isRoot)
    {
        // Out of every scene already: nothing is told of these, as nothing is when a copy is made.
        Scene = null;
        Name = original.Name;
        Tag = original.Tag;
        _layer = original._layer;
        IsDestroyed = false;
        IsDestroying = false;
        IsAsleep = false;
        Transform.ResetForReuse(original.Transform, isRoot);
        _activeSelf = original._activeSelf;
        Transform? parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent == null || parent.Object._activeInHierarchy);
    }

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>The path of names from the root joined by '/'.</summary>
    public string Path
    {
        get
        {
            if (Transform.Parent == null) return Name;
            return Transform.Parent.Object.Path + "/" + Name;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && Scene != null) Scene.OnHierarchyActivationChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a component type.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (used by the loader and by cloning).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i])) return _components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) results.Add(t);
        }
    }

    /// <summary>Depth first: this object, then each child subtree in order. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInSubtree<T>(this, includeInactive);
    }

    private static T? FindInSubtree<T>(SceneObject node, bool includeInactive) where T : class
    {
        if (!includeInactive && !node._activeSelf) return null;
        T? found = node.GetComponent<T>();
        if (found != null) return found;
        Transform t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            found = FindInSubtree<T>(t.GetChild(i).Object, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The nearest component of type T on this object or up its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    internal void OnParentChanged()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].OnParentChangedInternal();
    }

    public override string ToString() => Name;
}

/// <summary>The one test for references: set, and not destroyed.</summary>
public static class ObjectExistence
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;
    public static bool Exists([NotNullWhen(true)] this Component? component) => component != null && component.Object != null && !component.Object.IsDestroyed && !component.IsRemoved;
}
