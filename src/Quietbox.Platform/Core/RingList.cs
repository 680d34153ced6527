/*
 * Keeps the newest items in one array used as a circle: head marks the oldest slot and a logical
 * index counts on from it. Add fills free room, doubles the array while it is below capacity, then
 * overwrites the oldest slot and moves head on. Growing and resizing both copy the items out in
 * logical order, so head restarts at 0.
 */
using System.Collections;

namespace Quietbox.Platform;

/// <summary>
/// The last <see cref="Capacity"/> items added, oldest first. Storage grows by doubling up to the
/// capacity and is then written round, so a long run neither copies nor allocates per item.
/// </summary>
internal sealed class RingList<T> : IReadOnlyList<T>
{
    T[] items;
    int head;       // index of the oldest item
    int count;
    int capacity;

    public RingList(int capacity, int startingRoom = 256)
    {
        this.capacity = Math.Max(1, capacity);
        items = new T[Math.Clamp(startingRoom, 1, this.capacity)];
    }

    public int Count => count;

    public int Capacity
    {
        get => capacity;
        set
        {
            value = Math.Max(1, value);
            if (value == capacity) return;
            var keep = Math.Min(count, value);
            var next = new T[Math.Max(keep, Math.Min(items.Length, value))];
            // The newest items survive a cut: with 5 held and a new capacity of 3, indices 2 to 4
            // are copied.
            for (var i = 0; i < keep; i++) next[i] = this[count - keep + i];
            items = next;
            head = 0;
            count = keep;
            capacity = value;
        }
    }

    public T this[int index]
    {
        get
        {
            // The cast turns a negative index into a huge one, so one comparison rejects both
            // ends.
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            var i = head + index;
            return items[i >= items.Length ? i - items.Length : i];
        }
    }

    public void Add(T item)
    {
        if (count == items.Length && items.Length < capacity)
        {
            var next = new T[Math.Min(capacity, items.Length * 2)];
            for (var i = 0; i < count; i++) next[i] = this[i];
            items = next;
            head = 0;
        }
        if (count < items.Length)
        {
            var at = head + count;
            items[at >= items.Length ? at - items.Length : at] = item;
            count++;
            return;
        }
        // Full: the newest takes the oldest one's place.
        items[head] = item;
        // In a full list of capacity 3, the fourth Add writes slot 0 and sets head to 1; index 2
        // then reads slot 1 + 2 - 3 = 0.
        head = head + 1 == items.Length ? 0 : head + 1;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Reads the list live: an Add to a full list during a walk shifts the items, so one is
    /// skipped.
    /// </summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly RingList<T> list;
        int index;

        internal Enumerator(RingList<T> list) { this.list = list; index = -1; }
        public readonly T Current => list[index];
        readonly object? IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
