namespace Kiln.Core;

/// <summary>Where a component keeps its place in one step list (a field of its own, so removal needs no search).</summary>
internal delegate ref int SlotOf(Component c);

/// <summary>
/// Components that take one kind of step, in the order they started. Removal leaves a hole that is closed after
/// the pass, so the list can change while it is being walked and steady frames allocate nothing.
/// </summary>
internal sealed class StepList
{
    private readonly SlotOf slotOf;
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;

    public StepList(SlotOf slotOf) => this.slotOf = slotOf;

    public int Count => count;

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        ref int slot = ref slotOf(c);
        if (slot >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[count] = c;
        slot = count;
        count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref slotOf(c);
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes, telling each moved component its new place.</summary>
    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            Component? c = items[r];
            if (c is null)
            {
                continue;
            }
            if (w != r)
            {
                items[w] = c;
                slotOf(c) = w;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
