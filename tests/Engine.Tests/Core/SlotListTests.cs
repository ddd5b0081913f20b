namespace Kiln.Tests.Core;

/// <summary>The one list with constant-time add and remove that renderers, bodies and contact scanners live in.</summary>
public sealed class SlotListTests
{
    private sealed class Item(int n)
    {
        public override string ToString() => n.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AfterAnyRunOfAddsAndRemovesItHoldsExactlyWhatIsIn(int seed)
    {
        var random = new Random(seed);
        Item[] pool = Enumerable.Range(0, 12).Select(n => new Item(n)).ToArray();
        var list = new SlotList<Item>();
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

    [Fact]
    public void TheLastTakesTheRemovedOnesPlace()
    {
        Item a = new(0), b = new(1), c = new(2), d = new(3);
        var list = new SlotList<Item>();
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
