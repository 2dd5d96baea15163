namespace Riveteer.Engine;

/// <summary>
/// Calls components' methods by name after a delay of game time, once or repeating. Calls that
/// fall due in one frame run in due order; ties run in the order they were scheduled.
/// </summary>
/// <remarks>
/// Waiting calls sit in a min-heap by (due time, scheduling order), so a frame looks only at
/// the calls that are due. The heap holds the keys beside each call, so sifting compares
/// neighbouring array slots instead of following a reference per comparison. A call scheduled in a frame first waits in a pending list and joins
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
        /// <summary>Position in the heap, or in the pending list while <see cref="Pending"/>.</summary>
        public int Index = -1;
        public bool Pending;
        public Entry? NextOfOwner;
        public Entry? PreviousOfOwner;
    }

    private struct Slot
    {
        public double Due;
        public long Order;
        public Entry Entry;
    }

    private const int MaxCallsPerFrame = 10000;
    private Slot[] _heap = new Slot[64];
    private int _heapCount;
    private readonly List<Entry> _pending = new();
    private readonly Stack<Entry> _free = new();
    private readonly GameClock _clock;
    private long _order;
    private bool _running;

    internal ScheduleRunner(GameClock clock) => _clock = clock;

    public int Count => _heapCount + _pending.Count;

    internal void Add(Component owner, string name, Action call, float delay, float interval)
    {
        Entry e = _free.Count > 0 ? _free.Pop() : new Entry();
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
            Entry next = _heap[0].Entry;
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
        for (int i = 0; i < _heapCount; i++) Forget(_heap[i].Entry);
        for (int i = 0; i < _pending.Count; i++) Forget(_pending[i]);
        Array.Clear(_heap, 0, _heapCount);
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

    private static bool Before(in Slot a, in Slot b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);

    private void Push(Entry e)
    {
        e.Pending = false;
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int index = _heapCount++;
        _heap[index] = new Slot { Due = e.Due, Order = e.Order, Entry = e };
        SiftUp(index);
    }

    private void RemoveFromHeap(Entry e)
    {
        int index = e.Index;
        int last = --_heapCount;
        e.Index = -1;
        Slot moved = _heap[last];
        _heap[last] = default;
        if (index == last) return;
        _heap[index] = moved;
        moved.Entry.Index = index;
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
            heap[index].Entry.Index = index;
            index = parent;
        }
        heap[index] = e;
        e.Entry.Index = index;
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
            if (child + 1 < count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], e)) break;
            heap[index] = heap[child];
            heap[index].Entry.Index = index;
            index = child;
        }
        heap[index] = e;
        e.Entry.Index = index;
    }
}
