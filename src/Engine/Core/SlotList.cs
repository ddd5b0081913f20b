using System.Runtime.InteropServices;

namespace Kiln.Core;

/// <summary>
/// A list of live things with constant-time add and remove (the last one takes a removed one's place), so that
/// thousands of renderers, bodies or contact scanners can come and go at a scene change without a quadratic cost.
/// Adding what is already in, or removing what is not, does nothing. The order is not kept. A list whose items keep
/// their own place (a field each, -1 while out; given as <see cref="ItemSlot{T}"/>) needs no table of places: one of
/// a hundred thousand renderers leaves it without a search in a table that size.
/// </summary>
public sealed class SlotList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int>? slots;
    private readonly ItemSlot<T>? slotOf;

    public SlotList() => slots = new Dictionary<T, int>(ReferenceEqualityComparer.Instance);

    /// <summary>A list whose items hold their places themselves, in the field <paramref name="slotOf"/> gives.</summary>
    public SlotList(ItemSlot<T> slotOf) => this.slotOf = slotOf;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public IReadOnlyList<T> Items => items;

    public bool Contains(T item)
    {
        if (slotOf is null)
        {
            return slots!.ContainsKey(item);
        }
        int slot = slotOf(item);
        return slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], item);
    }

    public void Add(T item)
    {
        if (slotOf is not null)
        {
            if (!Contains(item))
            {
                slotOf(item) = items.Count;
                items.Add(item);
            }
            return;
        }
        if (slots!.TryAdd(item, items.Count))
        {
            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        int slot;
        if (slotOf is not null)
        {
            if (!Contains(item))
            {
                return;
            }
            slot = slotOf(item);
            slotOf(item) = -1;
        }
        else if (!slots!.Remove(item, out slot))
        {
            return;
        }
        int last = items.Count - 1;
        if (slot != last)
        {
            // Through a span: a store into the list's array by index would check the array's element type every time.
            Span<T> all = CollectionsMarshal.AsSpan(items);
            T moved = all[last];
            all[slot] = moved;
            if (slotOf is not null)
            {
                slotOf(moved) = slot;
            }
            else
            {
                slots![moved] = slot;
            }
        }
        items.RemoveAt(last);
        if (last > 1)
        {
            // The item the removal after next moves: a pass that takes thousands out finds it loaded, even where two
            // leave one right after the other (a board tile's two renderers). Two lines: its place may lie in the second.
            CacheHint.Prefetch(items[last - 2], 2 * 64);
        }
    }
}

/// <summary>Where an item keeps its own place in one <see cref="SlotList{T}"/>.</summary>
public delegate ref int ItemSlot<in T>(T item);
