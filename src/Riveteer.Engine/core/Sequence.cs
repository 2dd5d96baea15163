using System.Collections;

namespace Riveteer.Engine;

/// <summary>A running routine of one component. Yielding another IEnumerator runs it to its end first.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Routines = new(2);
    internal WaitKind Kind;
    internal double DueTime;
    internal long RegisteredAt;
    internal Func<bool>? Condition;
    /// <summary>Start order within the scene; sequences ready in one pass resume in this order.</summary>
    internal long Serial;

    internal Sequence(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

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
