namespace Riveteer.Engine;

/// <summary>
/// Calls components' methods by name after a delay of game time, once or repeating. Calls that
/// fall due in one frame run in due order; ties run in the order they were scheduled.
/// </summary>
public sealed class ScheduleRunner
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Interval;
        public long Order;
        public long AddedPass;
        public bool Removed;
    }

    private const int MaxCallsPerFrame = 10000;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();
    private readonly List<Entry> _due = new();
    private readonly GameClock _clock;
    private long _order;
    private long _pass;
    private bool _running;

    internal ScheduleRunner(GameClock clock) => _clock = clock;

    public int Count => _entries.Count;

    internal void Add(Component owner, string name, Action call, float delay, float interval)
    {
        Entry e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.Due = _clock.GameTimeExact + Math.Max(0f, delay);
        e.Interval = interval;
        e.Order = _order++;
        // Only calls scheduled by a call that is running now wait for the next pass; one scheduled
        // earlier in the frame (a first frame's countdown with no delay) runs in this frame's pass.
        e.AddedPass = _running ? _pass : -1;
        e.Removed = false;
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Owner == owner && string.Equals(e.Name, name, StringComparison.Ordinal)) e.Removed = true;
        }
    }

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Owner == owner) _entries[i].Removed = true;
        }
    }

    internal bool IsScheduled(Component owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (!e.Removed && e.Owner == owner && string.Equals(e.Name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    internal void RunDue()
    {
        double now = _clock.GameTimeExact;
        _running = true;
        // Gather what is due once, in due order, instead of scanning every schedule for each call.
        _due.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (!e.Removed && e.AddedPass != _pass && e.Due <= now) InsertDue(e, 0);
        }
        for (int head = 0, calls = 0; head < _due.Count && calls < MaxCallsPerFrame; head++, calls++)
        {
            Entry next = _due[head];
            if (next.Removed) continue;
            if (next.Owner.IsRemoved)
            {
                next.Removed = true;
                continue;
            }
            if (next.Interval >= 0f)
            {
                // A repeating call with no interval runs once a frame.
                if (next.Interval > 0f)
                {
                    next.Due += next.Interval;
                    if (next.Due <= now) InsertDue(next, head + 1);
                }
                else { next.Due = now; next.AddedPass = _pass; }
            }
            else
            {
                next.Removed = true;
            }
            next.Call();
        }
        _due.Clear();
        _running = false;
        _pass++;
        Compact();
    }

    // Keeps _due[from..] sorted by due time, ties in scheduling order.
    private void InsertDue(Entry e, int from)
    {
        int low = from, high = _due.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            Entry m = _due[mid];
            if (m.Due < e.Due || (m.Due == e.Due && m.Order < e.Order)) low = mid + 1;
            else high = mid;
        }
        _due.Insert(low, e);
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _entries.Count; read++)
        {
            Entry e = _entries[read];
            if (e.Removed)
            {
                e.Owner = null!;
                e.Call = null!;
                _free.Push(e);
            }
            else
            {
                _entries[write++] = e;
            }
        }
        if (write < _entries.Count) _entries.RemoveRange(write, _entries.Count - write);
    }

    internal void Clear()
    {
        _entries.Clear();
        _due.Clear();
    }
}
