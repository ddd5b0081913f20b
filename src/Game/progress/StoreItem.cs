using System.Globalization;
using Kiln;

namespace Tavrin;

/// <summary>
/// One entry of the store's list: shows its picture and price, is bought once (remembered in the stored settings)
/// and then selected with a click. The selected entry is marked through its animator's "select" bool; which entry
/// is selected lasts only as long as the scene.
/// </summary>
public class StoreItem : ExtendedBehaviour
{
    private const string BOUGHT_KEY = "is-model-bought-{0}";

    private bool select;

    public StoreItemData? data;
    public UiImage? icon;
    public UiImage? coinIcon;

    /// <summary>Shows the price in diamonds.</summary>
    public TextLabel? coinText;

    /// <summary>The price display, shown while the entry is not bought.</summary>
    public SceneObject? coinUI;
    public StateAnimator? animator;

    /// <summary>Raised after this entry was selected.</summary>
    public EventList onClick = new();

    /// <summary>Shows the price in coins, when the store's layout has a place for it (the diamond label above does not).</summary>
    public TextLabel? coinsPriceText;

    /// <summary>The coin beside the coin price: shown only when there is one.</summary>
    public UiImage? coinsPriceIcon;

    public bool Select
    {
        get => select;
        set
        {
            select = value;
            animator?.SetBool("select", value);
            RefreshData();
        }
    }

    /// <summary>Free entries are always bought; the others once a purchase stored 1 under their key.</summary>
    public bool Bought
    {
        get
        {
            if (data is null)
            {
                return false;
            }
            return data.Cost.free || Runtime.Settings.Read(BoughtKey(data), 0) == 1;
        }
        set
        {
            if (data is null)
            {
                return;
            }
            Runtime.Settings.Write(BoughtKey(data), value ? 1 : 0);
            coinUI?.SwitchActive(!value);
        }
    }

    /// <summary>The stored-settings key of an entry's purchase.</summary>
    public static string BoughtKey(StoreItemData entry) => string.Format(CultureInfo.InvariantCulture, BOUGHT_KEY, entry.Id);

    protected override void OnCreate()
    {
        if (data is null)
        {
            Runtime.Logger.Error($"{this} has no store entry (StoreItemData) set; it cannot be bought or selected.", this);
        }
        RefreshData();
    }

    /// <summary>Shows the entry's pictures and price, the price only while it is not bought, and its selection.</summary>
    public void RefreshData()
    {
        if (data is not null)
        {
            (int coins, int diamonds, bool _) = data.Cost;
            if (icon is not null && data.Icon is { } picture)
            {
                icon.texture = picture;
            }
            if (coinIcon is not null && data.CoinIcon is { } currency)
            {
                coinIcon.texture = currency;
            }
            if (coinText is not null)
            {
                coinText.text = diamonds.ToString(CultureInfo.InvariantCulture);
            }
            if (coinsPriceText is not null)
            {
                coinsPriceText.text = coins > 0 ? coins.ToString(CultureInfo.InvariantCulture) : "";
            }
            if (coinsPriceIcon is not null && coinsPriceIcon.Owner.IsActive != coins > 0)
            {
                coinsPriceIcon.Owner.IsActive = coins > 0;
            }
        }
        coinUI?.SwitchActive(!Bought);
        animator?.SetBool("select", select);
    }

    /// <summary>The entry's click: select it when bought, otherwise buy it and then select it.</summary>
    [Callable]
    public void OnClick()
    {
        if (Bought)
        {
            SelectItem();
        }
        else
        {
            Purchase(SelectItem);
        }
    }

    /// <summary>Makes this the one selected entry among the active ones, then raises <see cref="onClick"/>.</summary>
    [Callable]
    public void SelectItem()
    {
        foreach (StoreItem entry in Runtime.Scene.FindAll<StoreItem>())
        {
            entry.Select = ReferenceEquals(entry, this);
        }
        onClick?.Raise();
    }

    /// <summary>
    /// Buys the entry when the player can pay both prices: marks it bought, pays, and calls
    /// <paramref name="onPurchase"/>. A balance never goes below 0: nothing changes when it is short.
    /// </summary>
    public void Purchase(Action? onPurchase = null)
    {
        if (data is null)
        {
            return;
        }
        (int coins, int diamonds, bool _) = data.Cost;
        // A negative price would raise a balance, and could carry it past the largest number into the negatives.
        if (coins < 0 || diamonds < 0)
        {
            Runtime.Logger.Error($"{this}: the price of {data} is negative ({coins} coins, {diamonds} diamonds); it is not sold.", this);
            return;
        }
        Data record = GameData;
        if (!record.CanIBuyThisItem(coins, diamonds))
        {
            Runtime.Logger.Info("You don't have enough balance to purchase this item", this);
            return;
        }
        Bought = true;
        record.Buy(coins, diamonds);
        Runtime.Logger.Info(string.Format(CultureInfo.InvariantCulture, "You just purchase this item '{0} Diamonds'", diamonds), this);
        onPurchase?.Invoke();
    }
}
