using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>What every shop and loadout card shares: its price label, how it reads an ownership flag and its owned look.</summary>
internal static class ShopRules
{
    /// <summary>
    /// What a flag reads as when its key holds a float or a string: neither 0 (for sale) nor 1
    /// (owned), so such a card is neither buyable nor owned, as for any other value the game never writes.
    /// </summary>
    public const int NotAnIntegerFlag = int.MinValue;

    public static string PriceLabel(int price) => "Price: " + price.ToString(CultureInfo.InvariantCulture);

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
