using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game;

/// <summary>
/// The world and level menu: a map with the two worlds, and per world a panel holding the kit's
/// level-selection view, each on an opaque screen of its own; the money and the two back buttons
/// lie over them. Objects carry the names of <see cref="LevelMenu"/>'s fields and operations.
/// </summary>
public static class LevelMenuScreen
{
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(SceneNames.LevelMenu, Build);
    }

    private static void Build(Scene scene)
    {
        var kit = LevelProgress.Of(scene.Runtime);
        var menuObject = scene.CreateObject(nameof(LevelMenu));
        var menu = new LevelMenu();
        var (canvas, (back1, back2)) = UiNode.Canvas(scene, "Canvas", build: canvas =>
        {
            canvas.Fill("Backdrop", UiStyle.Backdrop);
            // Both views are active as the scene starts (setting a clock that an end menu stopped going
            // again); the map is built after them, so for the opening half second it lies over them.
            menu.World1Panel = WorldPanel(canvas, kit, 1, "Daylight compound");
            menu.World2Panel = WorldPanel(canvas, kit, 2, "Night yard");
            menu.MapPanel = canvas.Group(LevelMenu.MapPanelName, content: map =>
            {
                Screen(map, "MapPanal", "SELECT A WORLD", "Two fronts, one hundred missions each.");
                map.Row("MapPanal.Worlds", at: (170, 170), spacing: 60, content: worlds =>
                {
                    WorldCard(worlds, kit, 1, "Daylight compound", UiStyle.Primary.Coloured(UiStyle.World1Colour, Rgba.Hex(0xB07A34, 0.98f)), menu.World1ButtonPressed);
                    WorldCard(worlds, kit, 2, "Night yard", UiStyle.Primary.Coloured(UiStyle.World2Colour, Rgba.Hex(0x355C98, 0.98f)), menu.World2ButtonPressed);
                });
            }).Object;

            canvas.Panel("MoneyBox", at: (32, 29), size: (300, 52), look: UiStyle.Backing, align: UiAlign.TopRight, content: box =>
            {
                box.Text("MoneyBox.Caption", "MONEY", at: (16, 0), size: (100, 52), look: UiStyle.Caption);
                menu.MoneyText = box.Text(nameof(LevelMenu.MoneyText), "0", at: (16, 0), size: (268, 52), look: UiStyle.Money);
            });
            var back1 = canvas.Button(nameof(LevelMenu.BackButtonPressed1), "Main menu", at: (40, 28), size: (200, 52), look: UiStyle.Control.Sized(UiStyle.BodySize),
                align: UiAlign.BottomLeft, onClick: menu.BackButtonPressed1);
            var back2 = canvas.Button(nameof(LevelMenu.BackButtonPressed2), "Worlds", at: (40, 28), size: (200, 52), look: UiStyle.Control.Sized(UiStyle.BodySize),
                align: UiAlign.BottomLeft, onClick: menu.BackButtonPressed2);
            AdPlacements.AddToLevelMenu(canvas);
            return (back1, back2);
        });
        menu.BackButton1 = back1.Object;
        menu.BackButton2 = back2.Object;

        menuObject.Attach(menu);
        scene.CreateObject(PointerForMenus.ObjectName).AddComponent<PointerForMenus>();
        var backKey = scene.CreateObject(nameof(MenuBackKey)).Attach(new MenuBackKey());
        backKey.backButtons.AddRange([back2, back1]);

        ClickSound.AddToAllButtons(canvas.Object, GeneratedSounds.Click);
        BackgroundMusic.AddTo(scene, GeneratedSounds.Music);
    }

    /// <summary>The opaque screen of a map or world panel, with its title in the band at the top.</summary>
    private static void Screen(UiNode page, string prefix, string title, string subtitle)
    {
        page.Fill(prefix + ".Backdrop", UiStyle.Backdrop);
        page.Panel(prefix + ".TitleBand", at: (0, 0), size: (UiSystem.ReferenceWidth, 110), look: new BoxLook(UiStyle.TitleBand));
        page.Text(prefix + ".Title", title, at: (40, 14), size: (760, 56), look: UiStyle.Headline);
        page.Text(prefix + ".Subtitle", subtitle, at: (42, 70), size: (760, 28), look: new TextLook(UiStyle.LabelSize, UiStyle.Muted));
    }

    /// <summary>A world's card on the map: its button, its mood and how far the player has come in it.</summary>
    private static void WorldCard(UiNode worlds, LevelProgressKit kit, int world, string subtitle, ControlLook look, Action onClick)
    {
        string number = world.ToString(CultureInfo.InvariantCulture);
        int completed = 0;
        int stars = 0;
        var missions = kit.MissionsOf(world);
        foreach (var m in missions)
        {
            if (kit.IsLevelCompleted(m.Name))
                completed++;
            stars += kit.GetStars(m.Name);
        }

        var card = worlds.Button($"World{number}buttonPressed", "World " + number, size: (440, 300), look: look.Sized(40), onClick: onClick);
        var onCard = UiNode.Under(card.Object, card.Size);
        onCard.Text($"World{number}.Subtitle", subtitle, at: (0, 200), size: (440, 30), look: new TextLook(22, UiStyle.Ink, TextAlign.Center));
        // Light on the card's strong colour; the grey of the menu's other small texts would sink into it.
        onCard.Text($"World{number}.Progress", string.Create(CultureInfo.InvariantCulture, $"{completed} / {missions.Count} cleared   {stars} stars"),
            at: (0, 236), size: (440, 28), look: new TextLook(UiStyle.LabelSize, UiStyle.Ink.WithAlpha(0.85f), TextAlign.Center));
    }

    /// <summary>A world's panel: its screen and a frame holding the kit's level-selection view of its missions.</summary>
    private static SceneObject WorldPanel(UiNode canvas, LevelProgressKit kit, int world, string place)
    {
        string number = world.ToString(CultureInfo.InvariantCulture);
        return canvas.Group($"World{number}Panal", content: panel =>
        {
            Screen(panel, $"World{number}Panal", "WORLD " + number, place + ": choose a mission.");
            panel.Panel($"World{number}.Frame", at: (240, 140), size: (800, 480), look: UiStyle.Frame);
            // 52 + 16 + 5 x 112 + 4 x 16 + 16 + 52 = 760 pixels wide, centred in the frame.
            panel.Add($"World{number}.LevelSelection", new LevelSelectionView { Kit = kit, World = world, PageSize = 20, Columns = 5 }, at: (260, 164));
        }).Object;
    }
}
