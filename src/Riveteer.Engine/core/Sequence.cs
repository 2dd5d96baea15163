using System.Collections;

namespace Riveteer.Engine;

/// <summary>A running routine of one component. Yielding another IEnumerator runs it to its end first.</summary>
public sealed class Sequence
{
    // Most sequences never nest, so the running routine is held alone and a stack is made only
    // for the routines a nested one waits in (a sequence started is one small object, not three).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _waiting;
    internal WaitKind Kind;
    internal double DueTime;
    internal long RegisteredAt;
    internal Func<bool>? Condition;
    /// <summary>Start order within the scene; sequences ready in one pass resume in this order.</summary>
    internal long Serial;

    internal Sequence(Component owner) => Owner = owner;

    internal int RoutineCount => _top == null ? 0 : 1 + (_waiting?.Count ?? 0);

    internal IEnumerator PeekRoutine() => _top ?? throw new InvalidOperationException("The sequence has no routine left.");

    internal void PushRoutine(IEnumerator routine)
    {
        if (_top != null) (_waiting ??= new Stack<IEnumerator>(2)).Push(_top);
        _top = routine;
    }

    internal void PopRoutine() => _top = _waiting is { Count: > 0 } ? _waiting.Pop() : null;

    internal void ClearRoutines()
    {
        _top = null;
        _waiting?.Clear();
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Held in the runner's list of sequences (a finished one leaves it at the next compaction).</summary>
    internal bool InRunnerList;
    /// <summary>Held in one of the runner's waiting lists (a stopped one leaves it at that list's next pass).</summary>
    internal bool InWaitList;

    /// <summary>Finished or stopped and out of every list of the runner: the object can run another routine.</summary>
    internal bool CanRestart => !IsRunning && !InRunnerList && !InWaitList;

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
        EndOfFrame,
        PhysicsStep,
    }
}
