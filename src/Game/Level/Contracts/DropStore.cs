namespace SnackStack.Game;

/// <summary>
/// Items held by type, each count above 0, enumerated by slot: a new type goes after all others,
/// unless a type was removed before, in which case it takes the most recently freed slot.
/// The order is kept here explicitly so that it never depends on how a dictionary happens to lay out.
/// </summary>
public sealed class DropStore
{
    private readonly List<DropInfo?> slotDrops = new();
    private readonly List<int> slotCounts = new();
    private readonly Stack<int> freeSlots = new();

    /// <summary>Number of item types held.</summary>
    public int Count => slotDrops.Count - freeSlots.Count;

    /// <summary>All items held, every type together.</summary>
    public int TotalCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < slotDrops.Count; i++)
                if (slotDrops[i] != null) total += slotCounts[i];
            return total;
        }
    }

    public bool ContainsKey(DropInfo drop) => IndexOf(drop) >= 0;

    /// <summary>The count of an item type, 0 when it is not held.</summary>
    public int this[DropInfo drop]
    {
        get { int i = IndexOf(drop); return i < 0 ? 0 : slotCounts[i]; }
    }

    public bool TryGetValue(DropInfo drop, out int count)
    {
        int i = IndexOf(drop);
        count = i < 0 ? 0 : slotCounts[i];
        return i >= 0;
    }

    /// <summary>The first item type in slot order, or none.</summary>
    public DropInfo? First
    {
        get
        {
            foreach (var d in slotDrops) if (d != null) return d;
            return null;
        }
    }

    /// <summary>Sets the count of a type; a new type takes a slot as described above. A count of 0 or less removes it.</summary>
    public void Set(DropInfo drop, int count)
    {
        if (count <= 0) { Remove(drop); return; }
        int i = IndexOf(drop);
        if (i >= 0) { slotCounts[i] = count; return; }
        if (freeSlots.Count > 0)
        {
            i = freeSlots.Pop();
            slotDrops[i] = drop;
            slotCounts[i] = count;
            return;
        }
        slotDrops.Add(drop);
        slotCounts.Add(count);
    }

    public void Add(DropInfo drop, int count) => Set(drop, this[drop] + count);

    public bool Remove(DropInfo drop)
    {
        int i = IndexOf(drop);
        if (i < 0) return false;
        slotDrops[i] = null;
        slotCounts[i] = 0;
        freeSlots.Push(i);
        return true;
    }

    public void Clear()
    {
        slotDrops.Clear();
        slotCounts.Clear();
        freeSlots.Clear();
    }

    /// <summary>The held types with their counts, in slot order, without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    /// <summary>A copy of the content in slot order.</summary>
    public List<KeyValuePair<DropInfo, int>> ToList()
    {
        var list = new List<KeyValuePair<DropInfo, int>>(Count);
        foreach (var kv in this) list.Add(kv);
        return list;
    }

    private int IndexOf(DropInfo drop)
    {
        for (int i = 0; i < slotDrops.Count; i++)
            if (ReferenceEquals(slotDrops[i], drop)) return i;
        return -1;
    }

    public struct Enumerator
    {
        private readonly DropStore store;
        private int index;

        internal Enumerator(DropStore store) { this.store = store; index = -1; }

        public KeyValuePair<DropInfo, int> Current => new(store.slotDrops[index]!, store.slotCounts[index]);

        public bool MoveNext()
        {
            while (++index < store.slotDrops.Count)
                if (store.slotDrops[index] != null) return true;
            return false;
        }
    }
}
