using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Ads;

/// <summary>
/// A shown interstitial: a full-screen canvas over everything else, with the network's sample
/// creative, a countdown and a close button ("AdClose") that works once the countdown has run
/// out. The countdown runs on real time, so a paused game does not hold the player in the ad.
/// The controls beneath take no input while it is up; the game under it keeps running.
/// </summary>
public sealed class InterstitialAd : Component, IFrameStep
{
    /// <summary>Drawn over every canvas of the game, menus and the combat kit's overlays included.</summary>
    public const int SortOrder = 10_000;

    public const string CanvasName = "AdCanvas";
    public const string CloseButtonName = "AdClose";
    public const string CountdownName = "AdCountdown";

    private const float W = UiSystem.ReferenceWidth;
    private const float H = UiSystem.ReferenceHeight;

    // The network's own look: it is not the game's, as a real ad would not be.
    private static readonly Rgba Ink = Rgba.Hex(0xF4F1EA);
    private static readonly Rgba Soft = Rgba.Hex(0xB8C2CC);
    private static readonly Rgba Amber = Rgba.Hex(0xFFB43A);
    private static readonly Rgba Night = Rgba.Hex(0x0B1016);
    private static readonly BoxLook CardLook = new(Rgba.Hex(0x161E27), 18, Rgba.Hex(0x2C3A48));
    private static readonly ControlLook CloseLook = new(20, Rgba.Hex(0x26313C, 0.96f), Rgba.Hex(0x3A4B5C, 0.98f), Ink);

    private AdNetwork _network = null!;

    // Only the network builds one, with its canvas and controls.
    private InterstitialAd()
    {
    }
    private float _secondsLeft;
    private int _shownSeconds = -1;

    /// <summary>Real seconds until the ad can be closed; 0 once it can.</summary>
    public float SecondsLeft => _secondsLeft;

    public bool CanClose => _secondsLeft <= 0f;

    public Button CloseButton { get; private set; } = null!;

    public Text Countdown { get; private set; } = null!;

    /// <summary>How far the countdown has run, 0 to 1, drawn as a thin bar along the bottom.</summary>
    public Image Progress { get; private set; } = null!;

    private float _countdown;

    internal static InterstitialAd Build(Scene scene, AdNetwork network, float countdownSeconds)
    {
        AdArt.Register();
        var ad = new InterstitialAd { _network = network, _countdown = Math.Max(0f, countdownSeconds) };
        ad._secondsLeft = ad._countdown;
        UiNode.Canvas(scene, CanvasName, sortOrder: SortOrder, content: c =>
        {
            c.Object.GetComponent<Canvas>()!.BlocksInputBelow = true;
            c.Fill("AdBackdrop", Night);

            // The strip along the top belongs to the network: whose ad this is, and the way out.
            c.Panel("AdBadge", at: (24, 20), size: (46, 30), look: new BoxLook(Amber, 6), content: b =>
                b.Text("AdBadgeText", "Ad", at: (0, 0), size: (46, 30), look: new TextLook(18, Night, TextAlign.Center, Shadow: false)));
            c.Text("AdSponsor", "Sponsored  \u00B7  simulated ad network", at: (84, 20), size: (520, 30), look: new TextLook(18, Soft));
            ad.Countdown = c.Text(CountdownName, string.Empty, at: (180, 20), size: (300, 30), look: new TextLook(18, Soft, TextAlign.Right), align: UiAlign.TopRight);
            ad.CloseButton = c.Button(CloseButtonName, "Close  \u2715", at: (24, 14), size: (140, 42), look: CloseLook, onClick: ad.Close, align: UiAlign.TopRight);

            c.Panel("AdCreative", at: (0, 24), size: (1040, 560), look: CardLook, align: UiAlign.Centre, content: card =>
            {
                card.Add("AdArt", new Image { Size = new(AdArt.Width, AdArt.Height), Texture = AdArt.Landscape, Color = Rgba.White }, at: (2, 2));
                card.Text("AdGenre", "NEW  \u00B7  SQUAD STRATEGY", at: (572, 56), size: (420, 26), look: new TextLook(18, Amber));
                card.Text("AdTitle", "IRONCLAD", at: (568, 88), size: (440, 84), look: new TextLook(72, Ink));
                card.Text("AdSubtitle", "HOLD THE LINE", at: (572, 166), size: (440, 36), look: new TextLook(28, Soft));
                card.Text("AdTagline", "Lead one squad across a hundred fronts.", at: (572, 226), size: (440, 30), look: new TextLook(21, Ink));
                string[] points = ["\u2713  Turn-based battles in minutes", "\u2713  Plays offline", "\u2713  No account needed"];
                for (int i = 0; i < points.Length; i++)
                    card.Text("AdPoint" + (i + 1).ToString(CultureInfo.InvariantCulture), points[i], at: (572, 280 + i * 38), size: (440, 30), look: new TextLook(20, Soft));
                card.Text("AdRating", "\u2605\u2605\u2605\u2605\u2605  4.8   \u00B7   120k players", at: (572, 412), size: (440, 28), look: new TextLook(18, Amber));
                card.Panel("AdCallToAction", at: (572, 462), size: (300, 58), look: new BoxLook(Amber, 12), content: cta =>
                    cta.Text("AdCallToActionText", "COMING SOON", at: (0, 0), size: (300, 58), look: new TextLook(24, Night, TextAlign.Center, Shadow: false)));
            });

            c.Panel("AdProgressTrack", at: (0, 0), size: (W, 6), look: new BoxLook(Rgba.Hex(0x1C252F)), align: UiAlign.BottomLeft, content: t =>
                ad.Progress = t.Panel("AdProgress", at: (0, 0), size: (W, 6), look: new BoxLook(Amber)));
            c.Object.Attach(ad);
        });
        ad.Refresh();
        return ad;
    }

    public void OnFrame()
    {
        if (_secondsLeft <= 0f)
        {
            // Once it can be closed, the keys that go back close it, as its close button would.
            var input = Runtime.Input;
            if (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.Start) || input.WasPressed(PadButton.East))
                Runtime.Ui.PressBetweenFrames(CloseButton);
            return;
        }
        _secondsLeft -= Time.RealDelta;
        // Float steps of 1/60 must not leave a sliver of a second on the clock.
        if (_secondsLeft < 1e-4f)
            _secondsLeft = 0f;
        Refresh();
    }

    protected override void OnDestroy() => _network.OnInterstitialGone(this);

    private void Refresh()
    {
        bool done = _secondsLeft <= 0f;
        CloseButton.Interactable = done;
        Progress.FillAmount = _countdown <= 0f ? 1f : 1f - _secondsLeft / _countdown;
        int seconds = (int)MathF.Ceiling(_secondsLeft);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        Countdown.Value = done ? string.Empty : "You can close this ad in " + seconds.ToString(CultureInfo.InvariantCulture);
    }

    private void Close()
    {
        if (!CanClose || IsDestroyed)
            return;
        Object.Destroy();
    }
}
