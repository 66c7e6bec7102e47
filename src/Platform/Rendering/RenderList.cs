namespace SnackStack.Platform;

/// <summary>A component that remembers where it sits in a <see cref="RenderList{T}"/>, so removal is O(1).</summary>
internal interface IListSlot
{
    int ListSlot { get; set; }
}

/// <summary>
/// The enabled components of one kind, for the backend to walk each frame without searching the
/// hierarchy. Order is not meaningful (removal swaps the last one in). Iterating allocates nothing.
/// </summary>
public sealed class RenderList<T> where T : class
{
    private readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    internal void Add(T item)
    {
        if (item is IListSlot s)
        {
            if (s.ListSlot >= 0) return;
            s.ListSlot = items.Count;
        }
        else if (items.Contains(item)) return;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        if (item is not IListSlot s) { items.Remove(item); return; }
        int slot = s.ListSlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item)) return;
        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            ((IListSlot)moved).ListSlot = slot;
        }
        items.RemoveAt(last);
        s.ListSlot = -1;
    }

    /// <summary>Keeps enable order, for lists where the latest matters (cameras).</summary>
    internal void AddLast(T item)
    {
        items.Remove(item);
        items.Add(item);
    }

    internal bool Contains(T item) => items.Contains(item);
}
