namespace Kiln.Tests.Core;

/// <summary>The one list with constant-time add and remove that renderers, bodies and contact scanners live in.</summary>
public sealed class SlotListTests
{
    private sealed class Item(int n)
    {
        public int slot = -1;

        public override string ToString() => n.ToString();
    }

    // Both kinds: places in the list's own table, or kept by the items.
    private static SlotList<Item> Made(bool itemsKeepPlaces) => itemsKeepPlaces ? new SlotList<Item>(static i => ref i.slot) : new SlotList<Item>();

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void AfterAnyRunOfAddsAndRemovesItHoldsExactlyWhatIsIn(int seed, bool itemsKeepPlaces)
    {
        var random = new Random(seed);
        Item[] pool = Enumerable.Range(0, 12).Select(n => new Item(n)).ToArray();
        SlotList<Item> list = Made(itemsKeepPlaces);
        var model = new HashSet<Item>(ReferenceEqualityComparer.Instance);
        for (int step = 0; step < 400; step++)
        {
            Item x = pool[random.Next(pool.Length)];
            // Adding what is in and removing what is not happen as often as the real changes.
            if (random.Next(2) == 0)
            {
                list.Add(x);
                model.Add(x);
            }
            else
            {
                list.Remove(x);
                model.Remove(x);
            }
            Assert.Equal(model.Count, list.Count);
            Assert.Equal(model.OrderBy(i => i.ToString()), list.Items.OrderBy(i => i.ToString()));
            Assert.All(pool, i => Assert.Equal(model.Contains(i), list.Contains(i)));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLastTakesTheRemovedOnesPlace(bool itemsKeepPlaces)
    {
        Item a = new(0), b = new(1), c = new(2), d = new(3);
        SlotList<Item> list = Made(itemsKeepPlaces);
        foreach (Item i in new[] { a, b, c, d })
        {
            list.Add(i);
        }
        list.Remove(b);
        Assert.Equal(new[] { a, d, c }, list.Items);
        list.Remove(c);
        list.Remove(a);
        Assert.Equal(new[] { d }, list.Items);
    }
}
