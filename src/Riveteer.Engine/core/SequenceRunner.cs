using System.Collections;

namespace Riveteer.Engine;

/// <summary>
/// Resumes the sequences of one scene at three points of the frame: the physics step, the
/// sequence pass after the frame hooks, and the end of the frame. A sequence never resumes in
/// the same pass (or frame, or step) in which it began its wait.
/// </summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _sequences = new();
    private readonly GameClock _clock;
    private long _endOfFramePass;

    internal SequenceRunner(GameClock clock) => _clock = clock;

    public int Count => _sequences.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner);
        sequence.Routines.Push(routine);
        _sequences.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void Stop(Sequence sequence)
    {
        sequence.IsRunning = false;
        sequence.Routines.Clear();
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _sequences.Count; i++)
        {
            if (_sequences[i].Owner == owner) Stop(_sequences[i]);
        }
    }

    internal void ResumePhysicsStep() => Resume(Sequence.WaitKind.PhysicsStep);

    internal void ResumeFramePass() => Resume(Sequence.WaitKind.NextFrame);

    internal void ResumeEndOfFrame()
    {
        Resume(Sequence.WaitKind.EndOfFrame);
        _endOfFramePass++;
    }

    private void Resume(Sequence.WaitKind pass)
    {
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = _sequences[i];
            if (!s.IsRunning) continue;
            if (s.Owner.IsRemoved) { Stop(s); continue; }
            if (IsReady(s, pass)) Advance(s);
        }
        Compact();
    }

    private bool IsReady(Sequence s, Sequence.WaitKind pass)
    {
        switch (pass)
        {
            case Sequence.WaitKind.PhysicsStep:
                return s.Kind == Sequence.WaitKind.PhysicsStep && _clock.PhysicsStepCount > s.RegisteredAt;
            case Sequence.WaitKind.EndOfFrame:
                return s.Kind == Sequence.WaitKind.EndOfFrame && _endOfFramePass >= s.RegisteredAt;
            default:
                if (_clock.FrameCount <= s.RegisteredAt) return false;
                return s.Kind switch
                {
                    Sequence.WaitKind.NextFrame => true,
                    Sequence.WaitKind.GameSeconds => _clock.GameTimeExact >= s.DueTime,
                    Sequence.WaitKind.RealSeconds => _clock.RealTimeExact >= s.DueTime,
                    Sequence.WaitKind.Until => s.Condition!(),
                    _ => false,
                };
        }
    }

    private void Advance(Sequence s)
    {
        while (s.IsRunning)
        {
            if (s.Routines.Count == 0) { s.IsRunning = false; return; }
            IEnumerator top = s.Routines.Peek();
            if (!top.MoveNext())
            {
                s.Routines.Pop();
                continue;
            }
            if (!s.IsRunning) return;
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                s.Routines.Push(nested);
                continue;
            }
            Register(s, yielded);
            return;
        }
    }

    private void Register(Sequence s, object? yielded)
    {
        s.Condition = null;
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

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _sequences.Count; read++)
        {
            Sequence s = _sequences[read];
            if (s.IsRunning) _sequences[write++] = s;
        }
        if (write < _sequences.Count) _sequences.RemoveRange(write, _sequences.Count - write);
    }

    internal void Clear()
    {
        foreach (Sequence s in _sequences) Stop(s);
        _sequences.Clear();
    }
}
