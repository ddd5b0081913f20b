namespace Kiln.Core;

/// <summary>
/// A list of live things with constant-time add and remove (the last one takes a removed one's place), so that
/// thousands of renderers, bodies or contact scanners can come and go at a scene change without a quadratic cost.
/// Adding what is already in, or removing what is not, does nothing. The order is not kept.
/// </summary>
public sealed class SlotList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;

    public T this[int index] => items[index];

    public IReadOnlyList<T> Items => items;

    public bool Contains(T item) => slots.ContainsKey(item);

    public void Add(T item)
    {
        if (slots.TryAdd(item, items.Count))
        {
            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out int slot))
        {
            return;
        }
        int last = items.Count - 1;
        if (slot != last)
        {
            T moved = items[last];
            items[slot] = moved;
            slots[moved] = slot;
        }
        items.RemoveAt(last);
    }
}
