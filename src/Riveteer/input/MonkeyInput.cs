using Riveteer.Engine;

namespace Riveteer.Input;

/// <summary>Finds the on-screen controls a player could click now, by object name.</summary>
public interface IClickTargets
{
    void Collect(Scene scene, List<string> controlNames);
}

/// <summary>Clickable controls are the active, enabled, interactable on-screen buttons.</summary>
public sealed class VisibleButtonTargets : IClickTargets
{
    public void Collect(Scene scene, List<string> controlNames)
    {
        IReadOnlyList<Component> components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiButton button && button.interactable && button.IsActiveAndEnabled && !button.Object.IsDestroying)
            {
                controlNames.Add(button.Object.Name);
            }
        }
    }
}

/// <summary>
/// The controls a player who means to stay in the level clicks: "try again" after a lost game or at
/// the summary, and the tutorial panels' close buttons; never pause, options, main menu, next level
/// or quit, so a long random run spends its whole length playing its level.
/// </summary>
public sealed class StayInLevelTargets : IClickTargets
{
    private static readonly string[] StayingMethods = ["RestartLevel", "Close"];

    public void Collect(Scene scene, List<string> controlNames)
    {
        IReadOnlyList<Component> components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiButton button && button.interactable && button.IsActiveAndEnabled && !button.Object.IsDestroying
                && StaysInLevel(button.onClick))
            {
                controlNames.Add(button.Object.Name);
            }
        }
    }

    private static bool StaysInLevel(UiEventBinding[] bindings)
    {
        if (bindings.Length == 0) return false;
        for (int i = 0; i < bindings.Length; i++)
        {
            if (Array.IndexOf(StayingMethods, bindings[i].method) < 0) return false;
        }
        return true;
    }
}

/// <summary>
/// Random play from its own seeded generator: held directions, jumps held for a random number of
/// frames, squats, throws and clicks on clickable controls. It counts frames, not game time, so
/// a paused game does not stall it. It leaves Pause alone: a paused game would idle out the run.
/// </summary>
public sealed class MonkeyInput : IInputSource
{
    private const int MinDirectionFrames = 10;
    private const int MaxDirectionFrames = 150;
    private const int MaxJumpFrames = 40;
    private const int MinSquatFrames = 10;
    private const int MaxSquatFrames = 90;
    private const float JumpChancePerFrame = 1f / 45f;
    private const float SquatChancePerFrame = 1f / 240f;
    private const float ThrowChancePerFrame = 1f / 150f;
    private const float ClickChancePerFrame = 1f / 90f;

    private readonly SeededRandom _random;
    private readonly Runtime _runtime;
    private readonly IClickTargets _targets;
    private readonly InputRecorder? _recorder;
    private readonly List<string> _clickable = new();
    private InputState _input = null!;
    private long _frame;
    private long _nextDirectionChange;
    private long _jumpReleaseFrame = -1;
    private long _squatEndFrame = -1;
    private long _throwReleaseFrame = -1;

    public MonkeyInput(ulong seed, Runtime runtime, IClickTargets? targets = null, InputRecorder? recorder = null)
    {
        Seed = seed;
        _random = new SeededRandom(seed);
        _runtime = runtime;
        _targets = targets ?? new VisibleButtonTargets();
        _recorder = recorder;
    }

    public ulong Seed { get; }

    /// <summary>The monkey of a run: <paramref name="plays"/> keeps it in its level (only "try again" and tutorial clicks).</summary>
    public static MonkeyInput Create(ulong seed, bool plays, Runtime runtime, InputRecorder? recorder) =>
        new(seed, runtime, plays ? new StayInLevelTargets() : new VisibleButtonTargets(), recorder);

    public void Poll(InputState input, long frame)
    {
        _input = input;
        _frame = frame;
        if (frame >= _nextDirectionChange)
        {
            Apply(InputEvent.Axis(InputState.Horizontal, PickDirection()));
            _nextDirectionChange = frame + _random.Range(MinDirectionFrames, MaxDirectionFrames + 1);
        }

        if (_jumpReleaseFrame >= 0)
        {
            if (frame >= _jumpReleaseFrame) { Apply(InputEvent.Button(InputState.Jump, false)); _jumpReleaseFrame = -1; }
        }
        else if (_random.Value < JumpChancePerFrame)
        {
            Apply(InputEvent.Button(InputState.Jump, true));
            _jumpReleaseFrame = frame + _random.Range(1, MaxJumpFrames + 1);
        }

        if (_squatEndFrame >= 0)
        {
            if (frame >= _squatEndFrame) { Apply(InputEvent.Axis(InputState.Vertical, 0f)); _squatEndFrame = -1; }
        }
        else if (_random.Value < SquatChancePerFrame)
        {
            Apply(InputEvent.Axis(InputState.Vertical, -1f));
            _squatEndFrame = frame + _random.Range(MinSquatFrames, MaxSquatFrames + 1);
        }

        if (_throwReleaseFrame >= 0)
        {
            if (frame >= _throwReleaseFrame) { Apply(InputEvent.Button(InputState.Throw, false)); _throwReleaseFrame = -1; }
        }
        else if (_random.Value < ThrowChancePerFrame)
        {
            Apply(InputEvent.Button(InputState.Throw, true));
            _throwReleaseFrame = frame + 1;
        }

        if (_random.Value < ClickChancePerFrame)
        {
            _clickable.Clear();
            _targets.Collect(_runtime.Scene, _clickable);
            if (_clickable.Count > 0) Apply(InputEvent.Control(_clickable[_random.Range(0, _clickable.Count)], ControlAction.Click));
        }
    }

    // Mostly full deflection, as keys give; now and then a partial stick value.
    private float PickDirection()
    {
        float roll = _random.Value;
        if (roll < 0.4f) return 1f;
        if (roll < 0.6f) return -1f;
        if (roll < 0.8f) return 0f;
        return MathF.Round(_random.Range(-1f, 1f), 2);
    }

    private void Apply(in InputEvent e)
    {
        e.ApplyTo(_input);
        _recorder?.Record(_frame, e);
    }
}
