using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game;

/// <summary>
/// The world and level menu: the player's money, a map with the two worlds, and per world a
/// panel holding the kit's level-selection view. Objects carry the names of the menu's fields
/// and operations (MoneyText, MapPanal, World1Panal, World1buttonPressed...).
/// </summary>
public static class LevelMenuScreen
{
    private const string WorldsTitle = "SELECT A WORLD";

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(SceneNames.LevelMenu, Build);
    }

    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var kit = LevelProgress.Of(runtime);
        Text title = null!;
        UiNode map = default, world1 = default, world2 = default;
        Button back1 = null!, back2 = null!;

        var canvas = UiNode.Canvas(scene, "Canvas", canvas =>
        {
            canvas.Fill("Backdrop", UiStyle.Backdrop);
            canvas.Panel("TitleBand", at: (0, 0), size: (UiSystem.ReferenceWidth, 110), look: new BoxLook(UiStyle.TitleBand));
            title = canvas.Text("Title", WorldsTitle, at: (40, 24), size: (700, 60), look: UiStyle.Headline);
            // The money in memory is shown as the menu opens; it does not change while the menu is up.
            canvas.Text("MoneyText", "Money: " + Variables.playerMoney.ToString(CultureInfo.InvariantCulture), at: (840, 36), size: (400, 40), look: UiStyle.Money);

            map = canvas.Group("MapPanal", content: m =>
            {
                WorldCard(m, kit, 1, "Daylight compound", at: (170, 190), UiStyle.Primary.Coloured(Rgba.Hex(0x8A5A1F, 0.95f), Rgba.Hex(0xB07A34, 0.98f)));
                WorldCard(m, kit, 2, "Night yard", at: (670, 190), UiStyle.Primary.Coloured(Rgba.Hex(0x23406E, 0.95f), Rgba.Hex(0x355C98, 0.98f)));
            });
            world1 = WorldPanel(canvas, kit, 1);
            world2 = WorldPanel(canvas, kit, 2);

            back1 = canvas.Button("BackButtonPressed1", "Main menu", at: (40, 640), size: (200, 52), look: UiStyle.Control.Sized(UiStyle.BodySize),
                onClick: () => runtime.LoadScene(SceneNames.MainMenu));
            back2 = canvas.Button("BackButtonPressed2", "Worlds", at: (40, 640), size: (200, 52), look: UiStyle.Control.Sized(UiStyle.BodySize));
            AdPlacements.AddToLevelMenu(canvas);
        });

        void ShowWorld(int world)
        {
            map.Object.Hide();
            world1.Object.SetActive(world == 1);
            world2.Object.SetActive(world == 2);
            back1.Object.Hide();
            back2.Object.Show();
            title.Value = "WORLD " + world.ToString(CultureInfo.InvariantCulture);
        }

        map.Object.FindChild("World1buttonPressed")!.GetComponent<Button>()!.AddListener(() => ShowWorld(1));
        map.Object.FindChild("World2buttonPressed")!.GetComponent<Button>()!.AddListener(() => ShowWorld(2));
        back2.AddListener(() =>
        {
            map.Object.Show();
            world1.Object.Hide();
            world2.Object.Hide();
            back1.Object.Show();
            back2.Object.Hide();
            title.Value = WorldsTitle;
        });
        back2.Object.Hide();

        // Built last so its start follows the views' starts: the views are active when the scene
        // starts (setting a paused clock going again) and the map is what the player then sees.
        scene.CreateObject("LevelMenuOpening").Attach(new HideOnStart { Targets = [world1.Object, world2.Object] });

        ClickSound.AddToAllButtons(canvas.Object, GeneratedSounds.Click);
        BackGrounddSound_Script.AddTo(scene, GeneratedSounds.Music);
    }

    /// <summary>A world's card on the map: its button, its mood and how far the player has come in it.</summary>
    private static void WorldCard(UiNode map, LevelProgressKit kit, int world, string subtitle, (float X, float Y) at, ControlLook look)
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

        var card = map.Button($"World{number}buttonPressed", "World " + number, at: at, size: (440, 300), look: look.Sized(40));
        var onCard = UiNode.Under(card.Object, card.Size);
        onCard.Text($"World{number}.Subtitle", subtitle, at: (0, 200), size: (440, 30), look: new TextLook(22, UiStyle.Ink, TextAlign.Center));
        // Light on the card's strong colour; the grey of the menu's other small texts would sink into it.
        onCard.Text($"World{number}.Progress", string.Create(CultureInfo.InvariantCulture, $"{completed} / {missions.Count} cleared   {stars} stars"),
            at: (0, 236), size: (440, 28), look: new TextLook(UiStyle.LabelSize, UiStyle.Ink.WithAlpha(0.85f), TextAlign.Center));
    }

    /// <summary>A world's panel: a frame holding the kit's level-selection view of its missions.</summary>
    private static UiNode WorldPanel(UiNode canvas, LevelProgressKit kit, int world)
    {
        string number = world.ToString(CultureInfo.InvariantCulture);
        return canvas.Group($"World{number}Panal", content: panel =>
        {
            panel.Panel($"World{number}.Frame", at: (240, 140), size: (800, 480), look: UiStyle.Frame);
            // 52 + 16 + 5 x 112 + 4 x 16 + 16 + 52 = 760 pixels wide, centred in the frame.
            panel.Add($"World{number}.LevelSelection", new LevelSelectionView { Kit = kit, World = world, PageSize = 20, Columns = 5 }, at: (260, 164));
        });
    }

    /// <summary>Hides its targets once the scene's other starts have run.</summary>
    private sealed class HideOnStart : Component
    {
        public IReadOnlyList<SceneObject> Targets { get; init; } = [];

        protected override void OnStart()
        {
            foreach (var t in Targets)
                t.Hide();
        }
    }
}
