using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The "How to play" page: the goal of a mission, every control for keyboard and mouse and for
/// the gamepad, and what money buys. Built hidden over a whole reference-sized canvas, on the
/// main menu and in the mission's pause menu alike; it holds the keys and the pointer while shown.
/// </summary>
public static class HowToPlayScreen
{
    /// <summary>The page's object name, as scripts and tests find it.</summary>
    public const string ObjectName = "HowToPlay";

    /// <summary>The page's title.</summary>
    public const string Title = "HOW TO PLAY";

    /// <summary>The name of the buttons that open it.</summary>
    public const string OpenButtonName = nameof(HowToPlayPage.ShowHowToPlay);

    public const float Width = 1160;
    public const float Height = 650;

    private const float Left = 36;
    private const float ControlsWidth = 700;
    private const float RightX = Left + ControlsWidth + 28;
    private const float RightWidth = Width - RightX - 36;

    // Close enough that every control fits above the back button.
    private const float RowStep = 24;

    private static readonly TextLook Heading = UiStyle.Caption.Coloured(UiStyle.Gold);
    private static readonly TextLook Line = new(19, UiStyle.Ink);
    private static readonly TextLook Soft = new(19, UiStyle.Muted);
    private static readonly TextLook Cell = new(17, UiStyle.Ink);
    private static readonly TextLook ActionCell = new(17, UiStyle.Muted);

    /// <summary>What a mission asks, a line each.</summary>
    public static readonly IReadOnlyList<string> GoalLines =
    [
        "Kill the number of soldiers the mission sets before its clock runs out.",
        "Top left: kills against the target. Top centre: the time left.",
        "Win with 40 s left for two stars, with 80 s left for three.",
    ];

    /// <summary>What money buys, a line each; equipping in the loadout changes nothing in a mission.</summary>
    public static readonly IReadOnlyList<string> MoneyLines =
    [
        $"Every kill pays {KillRewards.LeastReward} to {KillRewards.MostReward}.",
        "Grenades and health packs from the shop",
        "go into every mission you play.",
        "Guns and the vest join your collection on",
        "the loadout page. A mission issues a rifle,",
        "a pistol and a knife; your own guns go with",
        "you only with \"Take my guns into missions\"",
        "turned on there.",
    ];

    /// <summary>Builds the page, hidden, under a canvas laid out on the whole reference screen; <paramref name="closed"/> runs when it closes.</summary>
    public static HowToPlayPage Build(UiNode canvas, Action? closed = null)
    {
        var page = new HowToPlayPage { Closed = closed };
        var root = canvas.Group(ObjectName, hidden: true, content: overlay =>
        {
            overlay.Fill(ObjectName + ".Shade", UiStyle.ModalShade);
            overlay.Panel(ObjectName + ".Panel", at: (0, 0), size: (Width, Height), look: UiStyle.Page, align: UiAlign.Centre, content: p =>
            {
                p.Text(ObjectName + ".Title", Title, at: (0, 16), size: (Width, 50), look: UiStyle.PanelTitle);

                p.Text(ObjectName + ".GoalHeading", "THE GOAL", at: (Left, 78), size: (Width - 2 * Left, 24), look: Heading);
                for (int i = 0; i < GoalLines.Count; i++)
                    p.Text($"{ObjectName}.Goal{i + 1}", GoalLines[i], at: (Left, 104 + i * 26), size: (Width - 2 * Left, 26), look: i == 0 ? Line : Soft);

                Controls(p, top: 200);

                p.Text(ObjectName + ".MoneyHeading", "WHAT MONEY BUYS", at: (RightX, 200), size: (RightWidth, 24), look: Heading);
                for (int i = 0; i < MoneyLines.Count; i++)
                    p.Text($"{ObjectName}.Money{i + 1}", MoneyLines[i], at: (RightX, 230 + i * 26), size: (RightWidth, 26), look: i == 0 ? Line : Soft);

                page.CloseButton = p.Button(nameof(HowToPlayPage.HideHowToPlay), "BACK", at: (0, Height - 72), size: (240, 52), look: UiStyle.Primary,
                    onClick: page.HideHowToPlay, align: UiAlign.TopCentre);
            });
        }).Object;
        root.Attach(new ModalPanel());
        root.Attach(page);
        return page;
    }

    private static void Controls(UiNode p, float top)
    {
        const float actionWidth = 190, keyboardWidth = 290;
        const float keyboardX = Left + actionWidth, gamepadX = keyboardX + keyboardWidth;
        const float gamepadWidth = ControlsWidth - actionWidth - keyboardWidth;
        p.Text(ObjectName + ".ControlsHeading", "CONTROLS", at: (Left, top), size: (actionWidth, 24), look: Heading);
        p.Text(ObjectName + ".KeyboardHeading", "KEYBOARD AND MOUSE", at: (keyboardX, top), size: (keyboardWidth, 24), look: Heading);
        p.Text(ObjectName + ".GamepadHeading", "GAMEPAD", at: (gamepadX, top), size: (gamepadWidth, 24), look: Heading);
        var controls = SettingsScreen.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            var (action, keyboard, gamepad) = controls[i];
            float y = top + 28 + i * RowStep;
            Shrinking(p.Text($"{ObjectName}.{action}", action, at: (Left, y), size: (actionWidth - 8, 26), look: ActionCell));
            Shrinking(p.Text($"{ObjectName}.{action}.Keyboard", keyboard, at: (keyboardX, y), size: (keyboardWidth - 10, 26), look: Cell));
            Shrinking(p.Text($"{ObjectName}.{action}.Gamepad", gamepad, at: (gamepadX, y), size: (gamepadWidth, 26), look: Cell));
        }
    }

    private static void Shrinking(Text text) => text.ShrinkToFit = true;
}

/// <summary>Opens and closes the "How to play" page; its buttons carry these operations' names.</summary>
public sealed class HowToPlayPage : Component
{
    /// <summary>The page's back button.</summary>
    public Button CloseButton { get; internal set; } = null!;

    /// <summary>Runs when the page closes, so the screen beneath can take the focus back.</summary>
    public Action? Closed { get; set; }

    /// <summary>True while the page is on screen.</summary>
    public bool Shown => !IsDestroyed && Object.ActiveInScene;

    public void ShowHowToPlay() => Object.Show();

    public void HideHowToPlay()
    {
        if (!Object.ActiveSelf)
            return;
        Object.Hide();
        Closed?.Invoke();
    }
}
