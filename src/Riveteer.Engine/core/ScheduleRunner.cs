namespace Riveteer.Engine;

/// <summary>
/// Calls components' methods by name after a delay of game time, once or repeating. Calls that
/// fall due in one frame run in due order; ties run in the order they were scheduled.
/// </summary>
/// <remarks>
/// Waiting calls sit in a min-heap by (due time, scheduling order), so a frame looks only at
/// the calls that are due. The heap holds plain slots (the keys and the call's number), so
/// sifting compares and moves neighbouring array slots without following or storing a reference. A call scheduled in a frame first waits in a pending list and joins
/// the heap after that frame's pass, so it never runs in the pass it was scheduled in. Each
/// component's calls are also chained from the component, so cancelling by name looks only
/// at that component's own calls.
/// </remarks>
public sealed class ScheduleRunner
{
    internal sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Interval;
        public long Order;
        /// <summary>Number of this pooled entry: its place in the runner's entry table.</summary>
        public int Id;
        /// <summary>Position in the pending list while <see cref="Pending"/>.</summary>
        public int Index = -1;
        public bool Pending;
        public Entry? NextOfOwner;
        public Entry? PreviousOfOwner;
    }

    private struct Slot
    {
        public double Due;
        public long Order;
        public int Id;
    }

    private const int MaxCallsPerFrame = 10000;
    private Slot[] _heap = new Slot[64];
    private int _heapCount;
    private Entry[] _entries = new Entry[64];
    /// <summary>Heap position of each entry, by <see cref="Entry.Id"/>.</summary>
    private int[] _heapPosition = new int[64];
    private int _entryCount;
    private readonly List<Entry> _pending = new();
    private readonly Stack<Entry> _free = new();
    private readonly GameClock _clock;
    private long _order;
    private bool _running;

    internal ScheduleRunner(GameClock clock) => _clock = clock;

    public int Count => _heapCount + _pending.Count;

    internal void Add(Component owner, string name, Action call, float delay, float interval)
    {
        Entry e = _free.Count > 0 ? _free.Pop() : NewEntry();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.Due = _clock.GameTimeExact + Math.Max(0f, delay);
        e.Interval = interval;
        e.Order = _order++;
        e.PreviousOfOwner = null;
        e.NextOfOwner = owner.FirstSchedule;
        if (owner.FirstSchedule != null) owner.FirstSchedule.PreviousOfOwner = e;
        owner.FirstSchedule = e;
        // Only calls scheduled by a call that is running now wait for the next pass; one scheduled
        // earlier in the frame (a first frame's countdown with no delay) runs in this frame's pass.
        if (_running) AddPending(e);
        else Push(e);
    }

    private Entry NewEntry()
    {
        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _heapPosition, _entries.Length);
        }
        var e = new Entry { Id = _entryCount };
        _entries[_entryCount++] = e;
        return e;
    }

    internal void Cancel(Component owner, string name)
    {
        Entry? e = owner.FirstSchedule;
        while (e != null)
        {
            Entry? next = e.NextOfOwner;
            if (string.Equals(e.Name, name, StringComparison.Ordinal)) Release(e);
            e = next;
        }
    }

    internal void CancelAll(Component owner)
    {
        while (owner.FirstSchedule != null) Release(owner.FirstSchedule);
    }

    internal bool IsScheduled(Component owner, string name)
    {
        for (Entry? e = owner.FirstSchedule; e != null; e = e.NextOfOwner)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    internal void RunDue()
    {
        double now = _clock.GameTimeExact;
        _running = true;
        for (int calls = 0; _heapCount > 0 && calls < MaxCallsPerFrame;)
        {
            if (_heap[0].Due > now) break;
            Entry next = _entries[_heap[0].Id];
            if (next.Owner.IsRemoved)
            {
                Release(next);
                continue;
            }
            Action call = next.Call;
            if (next.Interval > 0f)
            {
                // Re-armed in place: a call still due again later this pass comes back in order.
                next.Due += next.Interval;
                _heap[0].Due = next.Due;
                SiftDown(0);
            }
            else if (next.Interval == 0f)
            {
                // A repeating call with no interval runs once a frame.
                next.Due = now;
                RemoveFromHeap(next);
                AddPending(next);
            }
            else
            {
                Release(next);
            }
            calls++;
            call();
        }
        _running = false;
        for (int i = 0; i < _pending.Count; i++) Push(_pending[i]);
        _pending.Clear();
    }

    internal void Clear()
    {
        for (int i = 0; i < _heapCount; i++) Forget(_entries[_heap[i].Id]);
        for (int i = 0; i < _pending.Count; i++) Forget(_pending[i]);
        _heapCount = 0;
        _pending.Clear();
    }

    private static void Forget(Entry e)
    {
        e.Owner.FirstSchedule = null;
        e.NextOfOwner = null;
        e.PreviousOfOwner = null;
    }

    /// <summary>Takes the call out wherever it waits and returns it to the pool.</summary>
    private void Release(Entry e)
    {
        if (e.Pending)
        {
            int last = _pending.Count - 1;
            Entry moved = _pending[last];
            _pending[e.Index] = moved;
            moved.Index = e.Index;
            _pending.RemoveAt(last);
            e.Pending = false;
        }
        else
        {
            RemoveFromHeap(e);
        }
        if (e.PreviousOfOwner != null) e.PreviousOfOwner.NextOfOwner = e.NextOfOwner;
        else e.Owner.FirstSchedule = e.NextOfOwner;
        if (e.NextOfOwner != null) e.NextOfOwner.PreviousOfOwner = e.PreviousOfOwner;
        e.NextOfOwner = null;
        e.PreviousOfOwner = null;
        e.Owner = null!;
        e.Call = null!;
        e.Index = -1;
        _free.Push(e);
    }

    private void AddPending(Entry e)
    {
        e.Pending = true;
        e.Index = _pending.Count;
        _pending.Add(e);
    }

    // ---- The heap, ordered by due time, ties by scheduling order ----

    // Without short-circuits the comparison compiles to flag arithmetic, not branches: which way a
    // sift goes is hard to predict, and a missed guess costs more than the extra compare.
    private static bool Before(in Slot a, in Slot b) => (a.Due < b.Due) | ((a.Due == b.Due) & (a.Order < b.Order));

    private void Push(Entry e)
    {
        e.Pending = false;
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int index = _heapCount++;
        _heap[index] = new Slot { Due = e.Due, Order = e.Order, Id = e.Id };
        SiftUp(index);
    }

    private void RemoveFromHeap(Entry e)
    {
        int index = _heapPosition[e.Id];
        int last = --_heapCount;
        Slot moved = _heap[last];
        if (index == last) return;
        _heap[index] = moved;
        _heapPosition[moved.Id] = index;
        if (index > 0 && Before(moved, _heap[(index - 1) >> 1])) SiftUp(index);
        else SiftDown(index);
    }

    private void SiftUp(int index)
    {
        Slot[] heap = _heap;
        Slot e = heap[index];
        while (index > 0)
        {
            int parent = (index - 1) >> 1;
            if (!Before(e, heap[parent])) break;
            heap[index] = heap[parent];
            _heapPosition[heap[index].Id] = index;
            index = parent;
        }
        heap[index] = e;
        _heapPosition[e.Id] = index;
    }

    private void SiftDown(int index)
    {
        Slot[] heap = _heap;
        Slot e = heap[index];
        int count = _heapCount;
        while (true)
        {
            int child = 2 * index + 1;
            if (child >= count) break;
            if (child + 1 < count) child += Before(heap[child + 1], heap[child]) ? 1 : 0;
            if (!Before(heap[child], e)) break;
            heap[index] = heap[child];
            _heapPosition[heap[index].Id] = index;
            index = child;
        }
        heap[index] = e;
        _heapPosition[e.Id] = index;
    }
}
