namespace Kiln;

/// <summary>
/// Components that take one kind of step, in the order they started. Removal leaves a hole that is closed after
/// the pass, so the list can change while it is being walked and steady frames allocate nothing.
/// </summary>
internal sealed class StepList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;

    public int Count => count;

    public Component? this[int index] => items[index];

    public void Add(Component c, ref int slot)
    {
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

    public void Remove(ref int slot)
    {
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes; <paramref name="reslot"/> tells each moved component its new place.</summary>
    public void Compact(Action<Component, int> reslot)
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
                reslot(c, w);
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
