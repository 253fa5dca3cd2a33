using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>What every shop and loadout card shares: its price label, how it reads an ownership flag and its owned look.</summary>
internal static class ShopSales
{
    /// <summary>
    /// What a flag reads as when its key holds a float or a string: neither 0 (for sale) nor 1
    /// (owned), so such a card is neither buyable nor owned, as for any other value the game never writes.
    /// </summary>
    public const int NotAnIntegerFlag = int.MinValue;

    public static string PriceLabel(int price) => "Price: " + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>A card's start: its price shown and the game variables loaded.</summary>
    public static void ShowPriceAndLoad(Component card, Text priceText, int price)
    {
        priceText.Value = PriceLabel(price);
        SavedVariables.Load(card.Runtime);
    }

    /// <summary>
    /// The flag of a thing sold once, read afresh; the buy button works only while the player can
    /// pay and the thing is not yet owned (money equal to the price is enough).
    /// </summary>
    public static int OfferOnce(SettingsStore store, string key, Button buyButton, int price)
    {
        int flag = ReadFlag(store, key);
        buyButton.Interactable = Variables.Of(buyButton.Runtime).PlayerMoney >= price && flag == 0;
        return flag;
    }

    /// <summary>
    /// Sells a thing once: takes the price, stores its flag as 1, starts <paramref name="ownedLook"/>
    /// and saves, so only the look waits. A thing already owned is not sold again: two presses
    /// handled between the same two frames find the button still enabled, and the second would
    /// take the price for nothing.
    /// </summary>
    public static void SellOnce(Component card, string key, int price, IEnumerator<object?> ownedLook)
    {
        if (ReadFlag(card.Runtime.Store, key) != 0)
            return;
        var variables = Variables.Of(card.Runtime);
        variables.PlayerMoney = Money.Subtract(variables.PlayerMoney, price);
        card.Runtime.Store.SetInt(key, 1);
        card.StartRoutine(ownedLook);
        SavedVariables.SaveVariables(card.Runtime);
    }

    /// <summary>The flag under <paramref name="key"/>: 0 when missing, the stored integer, or <see cref="NotAnIntegerFlag"/>.</summary>
    public static int ReadFlag(SettingsStore store, string key)
    {
        if (!store.TryGet(key, out var value))
            return 0;
        return value.Kind == StoredKind.Int ? value.Int : NotAnIntegerFlag;
    }

    /// <summary>The owned look, in its fixed order: the buy button goes, the owned label comes, then price and lock go.</summary>
    public static void ApplyOwnedLook(Button buyButton, SceneObject equipText, SceneObject priceTextGameObject, SceneObject lockPanal)
    {
        buyButton.Object.Hide();
        equipText.Show();
        priceTextGameObject.Hide();
        lockPanal.Hide();
    }
}
