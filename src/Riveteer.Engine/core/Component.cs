using System.Collections;

namespace Riveteer.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks in this order:
/// <list type="number">
/// <item><c>OnCreated</c>: once, when the object is loaded or created (enabled or not).</item>
/// <item><c>OnActivated</c>: each time the component becomes active and enabled; <c>OnDeactivated</c> when it stops being so.</item>
/// <item><c>OnFirstFrame</c>: once, at the start of the first frame in which the component is active and enabled.</item>
/// <item>per physics step: <c>OnPhysicsStep</c>, then the world steps, then <c>OnContactBegan</c>, <c>OnContactEnded</c>,
/// <c>OnVolumeEntered</c>, <c>OnControllerHit</c> (these events reach disabled components too).</item>
/// <item><c>OnFrame</c>: every rendered frame, while active and enabled.</item>
/// <item><c>OnFocusChanged</c>, <c>OnQuit</c>: the application gained or lost focus, or is quitting.</item>
/// <item><c>OnDestroyed</c>: once, when the object is destroyed at the end of a frame or its scene unloads.</item>
/// </list>
/// Sequences and scheduled calls go on while the component is disabled; they end with the object.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private Dictionary<string, Action>? _scheduledActions;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"'{Object.Name}' is a template, not a live object.");
    public Runtime Runtime => Scene.Runtime;
    public GameClock Time => Scene.Runtime.Clock;
    public SeededRandom Random => Scene.Runtime.Random;
    public InputState Input => Scene.Runtime.Input;

    internal bool CreatedCalled;
    internal bool FirstFrameCalled;
    internal bool ActivatedState;
    internal bool IsRemoved;
    internal HookMask Hooks;
    /// <summary>The first of this component's waiting scheduled calls; they chain from here.</summary>
    internal ScheduleRunner.Entry? FirstSchedule;

    /// <summary>A disabled component gets no frame or physics-step hooks; it still receives events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.Scene?.RefreshActivation(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Object != null && Object.ActiveInHierarchy && !IsRemoved;

    /// <summary>
    /// Puts the component's own run-time state (private fields, caches it must not keep) back as a
    /// new copy of its template has it before its data is set, so that a copy destroyed as a root
    /// can be used again as a new one (<see cref="Scene.KeepCopies"/>); the engine then sets its
    /// data members from the template. False, the default, when the type cannot be reused.
    /// </summary>
    protected internal virtual bool ResetForReuse() => false;

    /// <summary>The engine's own flags of a kept copy's component, as a new copy has them.</summary>
    internal void ResetEngineState(bool enabled)
    {
        _enabled = enabled;
        CreatedCalled = false;
        FirstFrameCalled = false;
        ActivatedState = false;
        IsRemoved = false;
        FirstSchedule = null;
    }

    internal void Attach(SceneObject owner)
    {
        Object = owner;
        Hooks = HookMaskCache.Get(GetType());
    }

    // Lifecycle hooks.
    public virtual void OnCreated() { }
    public virtual void OnActivated() { }
    public virtual void OnDeactivated() { }
    public virtual void OnFirstFrame() { }
    public virtual void OnFrame() { }
    /// <summary>
    /// Each frame after OnFirstFrame and before the frame's physics steps: a component that turns
    /// input into motion reads it here, so a press acts in the same frame's steps (OnFrame runs
    /// after them, and its motion would wait for the next frame's steps).
    /// </summary>
    public virtual void OnInputFrame() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnVolumeEntered(Collider other) { }
    public virtual void OnContactBegan(Contact contact) { }
    public virtual void OnContactEnded(Contact contact) { }
    public virtual void OnControllerHit(ControllerHit hit) { }
    public virtual void OnFocusChanged(bool hasFocus) { }
    public virtual void OnQuit() { }
    /// <summary>The player asked to close the window; true keeps the game running (a confirmation is shown instead).</summary>
    public virtual bool OnCloseRequested() => false;
    public virtual void OnDestroyed() { }

    /// <summary>Engine components that track their parent (colliders joining a body) override this.</summary>
    protected internal virtual void OnParentChangedInternal() { }

    // Lookups.
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    // Sequences.
    /// <summary>Runs the routine up to its first wait now, then resumes it as its waits end.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) Scene.Sequences.Stop(sequence);
    }

    public void StopAllSequences() => Object.Scene?.Sequences.StopAll(this);

    // Scheduled calls by the name of one of this component's own parameterless methods.
    public void Schedule(string methodName, float delay) => Scene.Schedules.Add(this, methodName, ResolveScheduled(methodName), delay, -1f);

    public void ScheduleRepeating(string methodName, float delay, float interval) =>
        Scene.Schedules.Add(this, methodName, ResolveScheduled(methodName), delay, interval);

    /// <summary>Removes every schedule of that name on this component.</summary>
    public void CancelSchedule(string methodName) => Object.Scene?.Schedules.Cancel(this, methodName);

    public void CancelAllSchedules() => Object.Scene?.Schedules.CancelAll(this);

    public bool IsScheduled(string methodName) => Object.Scene?.Schedules.IsScheduled(this, methodName) ?? false;

    private Action ResolveScheduled(string methodName)
    {
        _scheduledActions ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!_scheduledActions.TryGetValue(methodName, out Action? action))
        {
            action = ScheduledMethods.Bind(this, methodName);
            _scheduledActions[methodName] = action;
        }
        return action;
    }

    // Scene operations.
    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(SceneObject template) => Scene.Instantiate(template);

    public void Destroy(SceneObject? obj) => Object.Scene?.Destroy(obj);
    public void Destroy(SceneObject? obj, float delaySeconds) => Object.Scene?.Destroy(obj, delaySeconds);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
