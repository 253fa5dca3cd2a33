using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Puts the ad pieces into the screens: each screen's builder makes one call here, so the
/// placements live in one file and the screens stay about their own content.
/// </summary>
public static class AdPlacements
{
    /// <summary>The cross-promotion card's size; it sits in the front page's lower-right corner, clear of the menu's buttons.</summary>
    public const float CardWidth = 320;
    public const float CardHeight = 300;

    // Opaque, so the heads-up display below the won menu never shows through the offer.
    private static readonly ControlLook OfferLook = UiStyle.Control.Sized(UiStyle.LabelSize)
        .Coloured(Rgba.Hex(0x7A5B12), Rgba.Hex(0x9E7A1C));

    private static readonly ControlLook TileLook = UiStyle.Control.Coloured(Rgba.Hex(0x1F2B37, 0.96f), Rgba.Hex(0x2E4A63, 0.98f));

    /// <summary>The level menu's interstitial, shown a second into every visit when the SDK has one.</summary>
    public static void AddToLevelMenu(UiNode canvas) => canvas.Add(nameof(LevelMenuAdScript), new LevelMenuAdScript());

    /// <summary>The main menu's video-ad placement and the cross-promotion card.</summary>
    public static void AddToMainMenu(UiNode canvas)
    {
        canvas.Add(nameof(MainMenuVideoAdManager), new MainMenuVideoAdManager());
        AddCrossPromotion(canvas);
    }

    /// <summary>
    /// The double-money button, centred just below the won menu's panel, where the player reads
    /// what the mission paid. <paramref name="wonMenuPanel"/> is the panel, with its size.
    /// </summary>
    public static Button AddDoubleMoneyButton(UiNode wonMenuPanel)
    {
        var ads = new DoubleRewardVideoAds();
        var button = wonMenuPanel.Button(nameof(DoubleRewardVideoAds.Show2xRewardedAd), "\u25B6  Watch an ad: 2x money",
            at: (0, wonMenuPanel.Size.Y + 14), size: (400, 52), look: OfferLook, onClick: ads.Show2xRewardedAd, align: UiAlign.TopCentre);
        ads.DoubleMoneyButton = button.Object;
        button.Object.Attach(ads);
        return button;
    }

    private static void AddCrossPromotion(UiNode canvas)
    {
        var ad = new CrossPromotionPanel { GameUrl = GameInfo.PromotedGameUrl, GameUrl1 = GameInfo.PromotedGameUrl1 };
        canvas.Group("CrossPromotion", content: group =>
        {
            ad.AdPanel = group.Panel(CrossPromotionPanel.AdPanelName, at: (24, 84), size: (CardWidth, CardHeight),
                look: UiStyle.Panel with { Outline = UiStyle.Gold.WithAlpha(0.7f) }, align: UiAlign.BottomRight, hidden: true, content: card =>
            {
                card.Text("MoreGames", "MORE GAMES", at: (20, 16), size: (220, 20), look: UiStyle.Caption.Coloured(UiStyle.Gold));
                card.Button(CrossPromotionPanel.CloseButtonPressedName, "\u2715", at: (10, 10), size: (36, 36), look: UiStyle.Control.Sized(18),
                    onClick: ad.CloseButtonPressed, align: UiAlign.TopRight);
                card.Text("MoreGamesFrom", "From the makers of " + GameInfo.Title, at: (20, 40), size: (240, 24), look: new TextLook(17, UiStyle.Muted));
                GameTile(card, nameof(CrossPromotionPanel.GameButtonPress), ad.GameButtonPress, at: (16, 78),
                    "NR", Rgba.Hex(0x2C3E7A), "Night Raid", "Stealth missions after dark");
                GameTile(card, nameof(CrossPromotionPanel.GameButtonPress1), ad.GameButtonPress1, at: (16, 178),
                    "SC", Rgba.Hex(0x7A3A22), "Sky Convoy", "Escort the last supply run");
                card.Text("MoreGamesHint", "Opens the store page in your browser", at: (20, 274), size: (280, 18), look: new TextLook(UiStyle.HintSize, UiStyle.Faint));
            }).Object;
            group.Object.Attach(ad);
        });
    }

    /// <summary>A promoted game's tile: its button, with an initials icon, the name and a line about it.</summary>
    private static void GameTile(UiNode card, string name, Action onClick, (float X, float Y) at, string initials, Rgba iconColor, string title, string line)
    {
        var tile = card.Button(name, string.Empty, at: at, size: (288, 90), look: TileLook, onClick: onClick);
        var onTile = UiNode.Under(tile.Object, tile.Size);
        onTile.Panel(name + ".Icon", at: (12, 12), size: (66, 66), look: new BoxLook(iconColor, 12, UiStyle.Ink.WithAlpha(0.25f)), content: icon =>
            icon.Text(name + ".Initials", initials, at: (0, 0), size: (66, 66), look: new TextLook(26, UiStyle.Ink, TextAlign.Center)));
        onTile.Text(name + ".Title", title, at: (92, 14), size: (186, 30), look: new TextLook(22, UiStyle.Ink));
        onTile.Text(name + ".Line", line, at: (92, 48), size: (186, 22), look: new TextLook(15, UiStyle.Muted));
    }
}
