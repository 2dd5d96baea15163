using System.Collections;
using System.Runtime.InteropServices;

namespace Riveteer.Engine;

/// <summary>
/// Resumes the sequences of one scene at three points of the frame: the physics step, the
/// sequence pass after the frame hooks, and the end of the frame. A sequence never resumes in
/// the same pass (or frame, or step) in which it began its wait.
/// </summary>
/// <remarks>
/// Each waiting sequence sits in the list of the pass that can resume it, so a pass looks only
/// at its own waiters; those ready run in the order the sequences were started, as they would
/// in one list of all sequences.
/// </remarks>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _sequences = new();
    private readonly List<Sequence> _physicsStepWaiters = new();
    private readonly List<Sequence> _frameWaiters = new();
    private readonly List<Sequence> _endOfFrameWaiters = new();
    private readonly List<Sequence> _ready = new();
    private readonly GameClock _clock;
    private long _endOfFramePass;
    private long _nextSerial;
    private bool _anyStopped;

    internal SequenceRunner(GameClock clock) => _clock = clock;

    public int Count => _sequences.Count;

    internal Sequence Start(Component owner, IEnumerator routine) => Start(owner, routine, null);

    /// <summary>
    /// Starts the routine in <paramref name="reuse"/> when that is a sequence of the same owner that
    /// has ended and left every list (a recurring delay then allocates nothing); otherwise in a new one.
    /// </summary>
    internal Sequence Start(Component owner, IEnumerator routine, Sequence? reuse)
    {
        Sequence sequence;
        if (reuse != null && reuse.Owner == owner && reuse.CanRestart)
        {
            sequence = reuse;
            sequence.IsRunning = true;
            sequence.Condition = null;
            sequence.Serial = _nextSerial++;
        }
        else
        {
            sequence = new Sequence(owner) { Serial = _nextSerial++ };
        }
        sequence.PushRoutine(routine);
        sequence.InRunnerList = true;
        _sequences.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void Stop(Sequence sequence)
    {
        sequence.IsRunning = false;
        sequence.ClearRoutines();
        _anyStopped = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _sequences.Count; i++)
        {
            if (_sequences[i].Owner == owner) Stop(_sequences[i]);
        }
    }

    internal void ResumePhysicsStep() => Resume(_physicsStepWaiters, Sequence.WaitKind.PhysicsStep);

    internal void ResumeFramePass() => Resume(_frameWaiters, Sequence.WaitKind.NextFrame);

    internal void ResumeEndOfFrame()
    {
        Resume(_endOfFrameWaiters, Sequence.WaitKind.EndOfFrame);
        _endOfFramePass++;
    }

    private void Resume(List<Sequence> waiters, Sequence.WaitKind pass)
    {
        // Take out the waiters this pass may resume; the rest wait on. Stopped ones drop out.
        // The scan runs no game code, so the clock is read once, and the list is rewritten through a
        // span (no covariance check per store).
        _ready.Clear();
        long frame = _clock.FrameCount;
        long step = _clock.PhysicsStepCount;
        double gameTime = _clock.GameTimeExact;
        double realTime = _clock.RealTimeExact;
        Span<Sequence> waiting = CollectionsMarshal.AsSpan(waiters);
        int kept = 0;
        for (int i = 0; i < waiting.Length; i++)
        {
            Sequence s = waiting[i];
            if (!s.IsRunning) { s.InWaitList = false; continue; }
            if (s.Owner.IsRemoved) { Stop(s); s.InWaitList = false; continue; }
            bool due = pass switch
            {
                Sequence.WaitKind.PhysicsStep => step > s.RegisteredAt,
                Sequence.WaitKind.EndOfFrame => _endOfFramePass >= s.RegisteredAt,
                _ => frame > s.RegisteredAt && s.Kind switch
                {
                    Sequence.WaitKind.GameSeconds => gameTime >= s.DueTime,
                    Sequence.WaitKind.RealSeconds => realTime >= s.DueTime,
                    _ => true, // a condition is asked later, at the sequence's turn
                },
            };
            if (due)
            {
                s.InWaitList = false;
                _ready.Add(s);
            }
            else waiting[kept++] = s;
        }
        waiters.RemoveRange(kept, waiters.Count - kept);
        OrderedLists.Sort(_ready, StartOrder.Instance);
        int next = 0;
        try
        {
            while (next < _ready.Count)
            {
                Sequence s = _ready[next++];
                if (!s.IsRunning) continue;
                // A condition is asked at the sequence's turn: one resumed before it may have made it true.
                if (s.Kind == Sequence.WaitKind.Until && !s.Condition!()) { Relist(waiters, s); continue; }
                Advance(s);
            }
        }
        finally
        {
            // A routine that threw leaves the ones after it waiting, as they were.
            for (int i = next; i < _ready.Count; i++) Relist(waiters, _ready[i]);
            _ready.Clear();
        }
        if (_anyStopped) Compact();
    }

    private static void Relist(List<Sequence> waiters, Sequence s)
    {
        s.InWaitList = true;
        waiters.Add(s);
    }

    /// <summary>Sequences by the order they were started. One instance for the run.</summary>
    private sealed class StartOrder : IComparer<Sequence>
    {
        public static readonly StartOrder Instance = new();

        public int Compare(Sequence? x, Sequence? y) => x!.Serial.CompareTo(y!.Serial);
    }

    private void Advance(Sequence s)
    {
        while (s.IsRunning)
        {
            if (s.RoutineCount == 0) { s.IsRunning = false; _anyStopped = true; return; }
            IEnumerator top = s.PeekRoutine();
            if (!top.MoveNext())
            {
                s.PopRoutine();
                continue;
            }
            if (!s.IsRunning) return;
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                s.PushRoutine(nested);
                continue;
            }
            Register(s, yielded);
            return;
        }
    }

    private void Register(Sequence s, object? yielded)
    {
        s.Condition = null;
        SetWait(s, yielded);
        List<Sequence> waiters = s.Kind switch
        {
            Sequence.WaitKind.PhysicsStep => _physicsStepWaiters,
            Sequence.WaitKind.EndOfFrame => _endOfFrameWaiters,
            _ => _frameWaiters,
        };
        Relist(waiters, s);
    }

    private void SetWait(Sequence s, object? yielded)
    {
        switch (yielded)
        {
            case null:
                s.Kind = Sequence.WaitKind.NextFrame;
                s.RegisteredAt = _clock.FrameCount;
                break;
            case WaitSeconds w:
                s.Kind = Sequence.WaitKind.GameSeconds;
                s.DueTime = _clock.GameTimeExact + w.seconds;
                s.RegisteredAt = _clock.FrameCount;
                break;
            case WaitRealSeconds w:
                s.Kind = Sequence.WaitKind.RealSeconds;
                s.DueTime = _clock.RealTimeExact + w.seconds;
                s.RegisteredAt = _clock.FrameCount;
                break;
            case WaitUntil w:
                s.Kind = Sequence.WaitKind.Until;
                s.Condition = w.Condition;
                s.RegisteredAt = _clock.FrameCount;
                break;
            case Wait w when ReferenceEquals(w, Wait.EndOfFrame):
                s.Kind = Sequence.WaitKind.EndOfFrame;
                s.RegisteredAt = _endOfFramePass;
                break;
            case Wait w when ReferenceEquals(w, Wait.PhysicsStep):
                s.Kind = Sequence.WaitKind.PhysicsStep;
                s.RegisteredAt = _clock.PhysicsStepCount;
                break;
            default:
                s.Kind = Sequence.WaitKind.NextFrame;
                s.RegisteredAt = _clock.FrameCount;
                break;
        }
    }

    private static void ForgetWaiters(List<Sequence> waiters)
    {
        foreach (Sequence s in waiters) s.InWaitList = false;
        waiters.Clear();
    }

    private void Compact()
    {
        _anyStopped = false;
        int write = 0;
        for (int read = 0; read < _sequences.Count; read++)
        {
            Sequence s = _sequences[read];
            if (s.IsRunning) _sequences[write++] = s;
            else s.InRunnerList = false;
        }
        if (write < _sequences.Count) _sequences.RemoveRange(write, _sequences.Count - write);
    }

    internal void Clear()
    {
        foreach (Sequence s in _sequences) Stop(s);
        foreach (Sequence s in _sequences) s.InRunnerList = false;
        _sequences.Clear();
        ForgetWaiters(_physicsStepWaiters);
        ForgetWaiters(_frameWaiters);
        ForgetWaiters(_endOfFrameWaiters);
        _anyStopped = false;
    }
}
