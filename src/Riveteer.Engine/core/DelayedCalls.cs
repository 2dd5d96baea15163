using System.Collections;

namespace Riveteer.Engine;

/// <summary>
/// A call made some game seconds after each start, as a sequence that yields one wait and then
/// calls would make it (same pass, same order among sequences), but with its routine, wait and
/// sequence objects kept and started again: a delay that recurs all through a level allocates
/// nothing once as many as ever overlap have been made. Calls still waiting end with the owner.
/// </summary>
public sealed class DelayedCalls<T>
{
    private readonly Component _owner;
    private readonly Action<T> _call;
    private readonly List<Slot> _slots = new(1);

    /// <param name="ready">calls that can wait at once without allocating from the first start on (made now)</param>
    public DelayedCalls(Component owner, Action<T> call, int ready = 0)
    {
        _owner = owner;
        _call = call;
        for (int i = 0; i < ready; i++) _slots.Add(new Slot(this) { Sequence = new Sequence(owner) { IsRunning = false } });
    }

    /// <summary>Calls with <paramref name="argument"/> once <paramref name="seconds"/> of game time have passed (at least one frame on).</summary>
    public void Start(float seconds, T argument)
    {
        Slot? slot = null;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].IsFree) { slot = _slots[i]; break; }
        }
        if (slot == null)
        {
            slot = new Slot(this);
            _slots.Add(slot);
        }
        slot.Arm(seconds, argument);
        slot.Sequence = _owner.Scene.Sequences.Start(_owner, slot, slot.Sequence);
    }

    /// <summary>The calls started and not yet made (nor ended with their owner).</summary>
    public int Waiting
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _slots.Count; i++)
            {
                if (_slots[i].Sequence is { IsRunning: true }) count++;
            }
            return count;
        }
    }

    private sealed class Slot(DelayedCalls<T> calls) : IEnumerator
    {
        private readonly WaitSeconds _wait = new(0f);
        private T _argument = default!;
        private int _state = Done;
        private const int Armed = 0, Waiting = 1, Done = 2;


        public Sequence? Sequence;

        /// <summary>Not running, and its sequence object out of the runner's lists (so it can start again).</summary>
        public bool IsFree => Sequence == null || Sequence.CanRestart;

        public void Arm(float seconds, T argument)
        {
            _wait.seconds = seconds;
            _argument = argument;
            _state = Armed;
        }

        public object Current => _wait;

        public bool MoveNext()
        {
            if (_state == Armed)
            {
                _state = Waiting;
                return true;
            }
            if (_state == Waiting)
            {
                _state = Done;
                T argument = _argument;
                _argument = default!;
                calls._call(argument);
            }
            return false;
        }

        public void Reset() => _state = Done;
    }
}

/// <summary>A <see cref="DelayedCalls{T}"/> whose call takes nothing.</summary>
public sealed class DelayedCalls
{
    private readonly DelayedCalls<Action> _calls;
    private readonly Action _call;

    /// <param name="ready">calls that can wait at once without allocating from the first start on (made now)</param>
    public DelayedCalls(Component owner, Action call, int ready = 0)
    {
        _call = call;
        _calls = new DelayedCalls<Action>(owner, static call => call(), ready);
    }

    /// <summary>Calls once <paramref name="seconds"/> of game time have passed (at least one frame on).</summary>
    public void Start(float seconds) => _calls.Start(seconds, _call);

    /// <summary>The calls started and not yet made (nor ended with their owner).</summary>
    public int Waiting => _calls.Waiting;
}
