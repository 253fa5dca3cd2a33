using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Modal;

namespace TwinFronts.Game;

/// <summary>
/// The "rate us" panel: the five-star rating widget, a thank-you line once a star is pressed,
/// two links (the game's page and its store page) and a close button. It lies over the screen
/// that opens it and keeps the pointer off that screen's controls while open.
/// </summary>
public sealed class RatingPanel : Component
{
    public const float Width = 600;
    public const float Height = 430;

    public const float StarSize = 84;
    public const float StarGap = 10;

    public const string ThankYou = "Thank you for rating Twin Fronts!";

    public RatingSystem RatingSystem = null!;

    public Text ThankYouText = null!;

    public IReadOnlyList<RatingStar> Stars = Array.Empty<RatingStar>();

    public IReadOnlyList<Button> StarButtons = Array.Empty<Button>();

    /// <summary>The panel's close button, which the menu's back key presses too.</summary>
    public Button CloseButton = null!;

    public void OpenRatingPanel()
    {
        ThankYouText.Object.Hide();
        Object.Show();
    }

    public void CloseRatingPanel() => Object.Hide();

    /// <summary>
    /// Builds the panel (closed) on <paramref name="canvas"/>, over everything built there before,
    /// and makes <paramref name="opener"/> open it (name its object <c>OpenRatingPanel</c>).
    /// </summary>
    public static RatingPanel AddTo(UiNode canvas, Button opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        var (_, panel) = canvas.Group("RatingPanel", build: root =>
        {
            var panel = root.Object.Attach(new RatingPanel());
            root.Object.Attach(new ModalPanel());
            root.Fill("RatingPanel.Shade", UiStyle.Shade);
            root.Add("RatingPanel.Blocker", new ModalBlocker { Size = new Vector2(root.Size.X, root.Size.Y) });
            root.Panel("RatingPanel.Box", at: (0, 0), size: (Width, Height), look: UiStyle.Panel.Coloured(UiStyle.Panel.Color.WithAlpha(1f)), align: UiAlign.Centre, content: box =>
            {
                box.Text("Title", "ENJOYING " + GameInfo.Title.ToUpperInvariant() + "?", at: (0, 26), size: (Width, 48), look: UiStyle.PanelTitle);
                box.Text("Prompt", "Tap a star to rate the game.", at: (0, 78), size: (Width, 30),
                    look: new TextLook(UiStyle.BodySize, UiStyle.Muted, TextAlign.Center));
                BuildStars(box, panel);
                panel.ThankYouText = box.Text("ThankYouText", ThankYou, at: (0, 224), size: (Width, 34),
                    look: new TextLook(UiStyle.BodySize, UiStyle.Gold, TextAlign.Center));
                box.Row("RatingPanel.Links", at: (0, 282), align: UiAlign.TopCentre, spacing: 20, content: links =>
                {
                    LinkButton(links, "WebPage", "Visit our page", GameInfo.WebPageUrl);
                    LinkButton(links, "StorePage", "Store page", GameInfo.StoreListingUrl);
                });
                panel.CloseButton = box.Button(nameof(CloseRatingPanel), "Close", at: (0, 356), size: (200, 50), look: UiStyle.Control.Sized(24),
                    onClick: panel.CloseRatingPanel, align: UiAlign.TopCentre);
            });
            return panel;
        });
        panel.Object.Hide();
        opener.AddListener(panel.OpenRatingPanel);
        return panel;
    }

    private static void BuildStars(UiNode box, RatingPanel panel)
    {
        var stars = new List<RatingStar>();
        var buttons = new List<Button>();
        // The star buttons draw only a faint hover and the keyboard focus; the star on each is the picture.
        var starLook = new ControlLook(UiStyle.LabelSize, Rgba.Clear, Rgba.White.WithAlpha(0.08f), Rgba.White);
        var row = box.Row(nameof(RatingSystem), at: (0, 124), align: UiAlign.TopCentre, spacing: StarGap, content: row =>
        {
            for (int i = 0; i < RatingSystem.MaxRating; i++)
            {
                float value = i + 1;
                var button = row.Button($"Star{i + 1}.{RatingSystem.SetRatingName}", string.Empty, size: (StarSize, StarSize), look: starLook,
                    onClick: () => panel.RatingSystem.SetRating(value));
                button.AddListener(() => panel.ThankYouText.Object.Show());
                buttons.Add(button);
                stars.Add(UiNode.Under(button.Object, button.Size).Add("Star", new RatingStar { Size = button.Size }));
            }
        }).Object;
        var animator = row.Attach(new Animator { UnscaledTime = true });
        RatingAnimations.AddStates(animator, stars);
        panel.RatingSystem = row.Attach(new RatingSystem { RatingAnimator = animator });
        panel.Stars = stars;
        panel.StarButtons = buttons;
    }

    private static void LinkButton(UiNode links, string prefix, string label, string url)
    {
        var link = new WebLink { Url = url };
        var button = links.Button($"{prefix}.{WebLink.OpenLinkName}", label, size: (230, 50), look: UiStyle.Control, onClick: link.OpenLink);
        button.Object.Attach(link);
    }
}
