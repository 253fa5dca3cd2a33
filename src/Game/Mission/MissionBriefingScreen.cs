/*
 * Lays out the briefing panel once and gives its two empty text lines to a MissionBriefing
 * component, which fills them from the referee on its first frame and later hides the panel.
 */
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The briefing's panel, under the clock in the display's top middle.</summary>
internal static class MissionBriefingScreen
{
    /// <summary>
    /// Shared by the panel and its rows, which start at x 0, so they stay lined up when it changes.
    /// </summary>
    private const float Width = 620;

    /// <summary>What the briefing says about the soldiers still to be found.</summary>
    public const string FindingHint = "Soldiers who have seen you show as red arrows at the screen's edge.";

    public static MissionBriefing Build(UiNode hud, MissionReferee lm)
    {
        var briefing = new MissionBriefing { Mission = lm };
        // The rows end at 50, 90, 122 and 144 within the height of 150, so another row needs a
        // taller panel.
        var panel = hud.Panel(MissionBriefing.ObjectName, at: (0, 112), size: (Width, 150), look: UiStyle.Backing.Outlined(UiStyle.Gold.WithAlpha(0.6f)),
            align: UiAlign.TopCentre, content: p =>
            {
                briefing.Title = p.Text(MissionBriefing.ObjectName + ".Title", string.Empty, at: (0, 10), size: (Width, 40), look: UiStyle.Banner.Sized(32).Coloured(UiStyle.Gold));
                briefing.Orders = p.Text(MissionBriefing.ObjectName + ".Orders", string.Empty, at: (0, 54), size: (Width, 36), look: UiStyle.Body.Sized(28).Aligned(TextAlign.Center));
                p.Text(MissionBriefing.ObjectName + ".Hint", FindingHint, at: (0, 100), size: (Width, 22), look: UiStyle.KeyHint.Sized(17).Aligned(TextAlign.Center));
                p.Text(MissionBriefing.ObjectName + ".Keys", "Esc: pause, settings and how to play", at: (0, 122), size: (Width, 22), look: UiStyle.KeyHint.Sized(17).Aligned(TextAlign.Center));
            });
        // Set before attaching, since the component's OnFrame uses its panel and texts without a
        // null check.
        briefing.Panel = panel.Object;
        panel.Object.Attach(briefing);
        return briefing;
    }
}
