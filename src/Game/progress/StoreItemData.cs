using Kiln;

/// <summary>
/// One entry of the store: its pictures, its price in coins and diamonds, and the number that names it in the
/// stored settings. That number is written in the entry's file and never derived from anything else (file name,
/// load order, build), so a purchase is remembered across runs and updates; two entries must not share one.
/// </summary>
public class StoreItemData : Asset
{
    [Editable]
    private int id;

    [Editable]
    private Texture? icon;

    [Editable]
    private Texture? coinIcon;

    [Editable]
    private int coins;

    [Editable]
    private int diamonds;

    /// <summary>The entry's stable identifier, given in its file (1 or more).</summary>
    public int Id
    {
        get => id;
        set => id = value;
    }

    public Texture? Icon
    {
        get => icon;
        set => icon = value;
    }

    public Texture? CoinIcon
    {
        get => coinIcon;
        set => coinIcon = value;
    }

    /// <summary>The price; free when neither part is 1 or more. Writing keeps the two prices and ignores the flag.</summary>
    public (int coins, int diamonds, bool free) Cost
    {
        get => (coins, diamonds, coins < 1 && diamonds < 1);
        set => (coins, diamonds) = (value.coins, value.diamonds);
    }

    public override string? Loaded()
    {
        if (id < 1)
        {
            return $"\"id\" must be a number of 1 or more that no other store entry uses (found {id}): purchases are remembered by it";
        }
        if (coins < 0 || diamonds < 0)
        {
            return $"a price cannot be negative (found {coins} coins, {diamonds} diamonds)";
        }
        return null;
    }

    public override string ToString() => sourcePath ?? $"store entry {id}";
}
