using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The game's one look: its palette, text sizes and the looks of buttons, panels and the dark
/// backings that keep texts readable over the world. Every screen takes its colours from here.
/// </summary>
public static class UiStyle
{
    // ---- palette ----

    /// <summary>Main text: warm off-white that reads on every panel and backing.</summary>
    public static readonly Rgba Ink = Rgba.Hex(0xECE7DC);

    /// <summary>Captions and secondary text.</summary>
    public static readonly Rgba Muted = Rgba.Hex(0x9AA5B1);

    /// <summary>Small texts straight on the world: light enough for the night yard, shadowed for the daylight sky.</summary>
    public static readonly Rgba Hint = Rgba.Hex(0xD2DAE2);

    /// <summary>Quiet footnotes on a menu backdrop.</summary>
    public static readonly Rgba Faint = Rgba.Hex(0x6C7783);

    public static readonly Rgba Gold = Rgba.Hex(0xF5C542);

    public static readonly Rgba Danger = Rgba.Hex(0xE0493A);

    public static readonly Rgba Good = Rgba.Hex(0x5CCB6B);

    /// <summary>The accent of panel outlines and focus.</summary>
    public static readonly Rgba Accent = Rgba.Hex(0x5FB3E8);

    /// <summary>The colour of world 1, the daylight compound, on maps and cards.</summary>
    public static readonly Rgba World1Colour = Rgba.Hex(0x8A5A1F, 0.95f);

    /// <summary>The colour of world 2, the night yard.</summary>
    public static readonly Rgba World2Colour = Rgba.Hex(0x23406E, 0.95f);

    /// <summary>The backdrop behind a whole menu screen.</summary>
    public static readonly Rgba Backdrop = Rgba.Hex(0x121820);

    /// <summary>The band behind a menu's title.</summary>
    public static readonly Rgba TitleBand = Rgba.Hex(0x1C2630, 0.95f);

    /// <summary>A star or medal not earned: a dark slate that still shows its shape.</summary>
    public static readonly Rgba Unlit = Rgba.Hex(0x3A4350);

    /// <summary>What a scene fades in from and out to.</summary>
    public static readonly Rgba Fade = Rgba.Black;

    // ---- text sizes and looks ----

    public const float DisplaySize = 96;
    public const float HeadlineSize = 48;
    public const float TitleSize = 36;
    public const float BodySize = 24;
    public const float LabelSize = 20;
    public const float CaptionSize = 16;
    public const float HintSize = 14;

    /// <summary>The big title of a splash or a front page.</summary>
    public static readonly TextLook Display = new(DisplaySize, Ink, TextAlign.Center);

    public static readonly TextLook Headline = new(HeadlineSize, Ink);

    /// <summary>A panel's title, centred on it.</summary>
    public static readonly TextLook PanelTitle = new(TitleSize, Ink, TextAlign.Center);

    public static readonly TextLook Body = new(BodySize, Ink);

    /// <summary>A big number on a heads-up panel (kills, time, ammunition).</summary>
    public static readonly TextLook Counter = new(34, Ink);

    /// <summary>The small upper-case caption above a heads-up value.</summary>
    public static readonly TextLook Caption = new(CaptionSize, Muted);

    /// <summary>A key hint drawn over the world.</summary>
    public static readonly TextLook KeyHint = new(HintSize, Hint);

    public static readonly TextLook Money = new(30, Gold, TextAlign.Right);

    /// <summary>The mission clock: a size up from the counters, centred on its panel.</summary>
    public static readonly TextLook Clock = new(TitleSize, Ink, TextAlign.Center);

    /// <summary>A smaller number beside its caption (hit points, packs held).</summary>
    public static readonly TextLook Count = new(30, Ink, TextAlign.Right);

    /// <summary>The text of a popup that rises beside the crosshair (a kill's reward).</summary>
    public static readonly TextLook PopupText = new(32, Gold, TextAlign.Center);

    /// <summary>A big centred title over the world: a banner or an in-game menu's title.</summary>
    public static readonly TextLook Banner = new(40, Ink, TextAlign.Center);

    /// <summary>The name of a value in a list of results.</summary>
    public static readonly TextLook RowLabel = new(22, Muted);

    /// <summary>A value in a list of results, against the right of its row.</summary>
    public static readonly TextLook RowValue = Body.Aligned(TextAlign.Right);

    /// <summary>The name of something held, in a short list with large counts.</summary>
    public static readonly TextLook ItemLabel = new(26, Muted);

    // ---- boxes ----

    /// <summary>A dark see-through backing under heads-up texts.</summary>
    public static readonly BoxLook Backing = new(new Rgba(0.03f, 0.05f, 0.07f, 0.62f), 10);

    /// <summary>A menu panel: opaque, so nothing behind it (a popup, the display) reads through; rounded, with the accent outline.</summary>
    public static readonly BoxLook Panel = new(Rgba.Hex(0x121A22), 14, Accent.WithAlpha(0.8f));

    /// <summary>A menu page over another page: the panel's look, fully opaque, so nothing beneath shows through.</summary>
    public static readonly BoxLook Page = Panel.Coloured(Panel.Color.WithAlpha(1f));

    /// <summary>A framed area inside a menu (a level grid, a card row).</summary>
    public static readonly BoxLook Frame = new(Rgba.Hex(0x1A232D, 0.92f), 14, Rgba.Hex(0x33475A));

    /// <summary>The backing of a popup over the world; rounder than the corner panels.</summary>
    public static readonly BoxLook PopupBacking = Backing.Rounded(12);

    /// <summary>A band across the screen that something has gone wrong (out of time).</summary>
    public static readonly BoxLook AlertBand = new(new Rgba(0.55f, 0.08f, 0.06f, 0.9f));

    /// <summary>The empty track of a bar (health).</summary>
    public static readonly BoxLook BarTrack = new(Rgba.Hex(0x1A2128), 6);

    /// <summary>The fill of a bar on its track.</summary>
    public static readonly BoxLook BarFill = new(Good, 6);

    /// <summary>The shade under a message over a menu: as opaque as a panel, so nothing beneath takes a click.</summary>
    public static readonly Rgba ModalShade = Backdrop.WithAlpha(Panel.Color.A);

    /// <summary>The shade a menu lays over the world behind it.</summary>
    public static readonly Rgba Shade = new(0f, 0f, 0f, 0.45f);

    // ---- controls ----

    /// <summary>An ordinary button or control.</summary>
    public static readonly ControlLook Control = new(22, Rgba.Hex(0x2B3A4A, 0.92f), Rgba.Hex(0x3F6E93, 0.96f), Rgba.White);

    /// <summary>The one button a screen wants pressed (Play, Next, Resume).</summary>
    public static readonly ControlLook Primary = new(26, Rgba.Hex(0x8A1F1F, 0.95f), Rgba.Hex(0xB23A2E, 0.98f), Rgba.White);

    /// <summary>A button that heals or confirms something good.</summary>
    public static readonly ControlLook Positive = new(20, Rgba.Hex(0x1F6B3A, 0.95f), Rgba.Hex(0x2E9152, 0.98f), Rgba.White);

    /// <summary>A heads-up button on its dark backing.</summary>
    public static readonly ControlLook HudButton = new(20, Backing.Color, Rgba.Hex(0x3F6E93, 0.96f), Rgba.White);
}
