/*
 * Builds the menu where the player picks a world and then a level in it. Register hands Build to
 * the runtime, and Build creates the whole object tree at once: the map with a card per world, a
 * panel per world and two back buttons. After that, button listeners only show and hide these
 * objects and change the title, so the map and the panels take turns on screen. Card totals are
 * read from the LevelProgressKit while building. The panels stay active until HideOnStart runs,
 * because their views have to start first.
 */
using System.Globalization;
using System.Numerics;
using TwinFronts.Assets;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Scenes;

/// <summary>
/// The world and level menu: the player's money, a map with the two worlds, and per world a
/// panel holding the kit's level-selection view. Objects carry the names of the menu's fields
/// and operations (MoneyText, MapPanal, World1Panal, World1buttonPressed...).
/// </summary>
public static class LevelMenuScene
{
    /// <summary>
    /// Taken from LevelConfiguration, so the name registered here and that constant cannot drift
    /// apart.
    /// </summary>
    public const string Name = LevelConfiguration.LevelMenu;

    private static readonly Rgba Ink = Rgba.Hex(0xE9E4D8);
    private static readonly Rgba Muted = Rgba.Hex(0x9AA5B1);

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(Name, Build);
    }

    /// <summary>
    /// Order matters here: the listeners need the cards, panels and back buttons to exist, and the
    /// opener object has to come after the panels.
    /// </summary>
    private static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var kit = LevelProgress.Of(runtime);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var backdrop = scene.CreateObject("Backdrop", canvas);
        backdrop.Attach(new Image { Size = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), Color = Rgba.Hex(0x121820) });
        var band = scene.CreateObject("TitleBand", canvas);
        band.Attach(new Image { Size = new Vector2(UiSystem.ReferenceWidth, 110), Color = Rgba.Hex(0x1C2630, 0.95f) });

        var title = scene.CreateUiObject("Title", canvas, 40, 24);
        var titleText = title.Attach(new Text { Value = "SELECT A WORLD", FontSize = 48, Color = Ink, Size = new Vector2(700, 60) });

        var money = scene.CreateUiObject("MoneyText", canvas, 840, 36);
        money.Attach(new Text
        {
            // The money in memory is shown as the menu opens; it does not change while the menu is up.
            Value = "Money: " + Variables.playerMoney.ToString(CultureInfo.InvariantCulture),
            FontSize = 30,
            Align = TextAlign.Right,
            Color = Rgba.Hex(0xF5C542),
            Size = new Vector2(400, 40),
        });

        var map = scene.CreateObject("MapPanal", canvas);
        // The cards are 440 wide, so the first spans x 170 to 610 and the second starts at 670,
        // which leaves a gap of 60.
        AddWorldCard(scene, map, kit, 1, "Daylight compound", new Vector2(170, 190), Rgba.Hex(0x8A5A1F, 0.95f), Rgba.Hex(0xB07A34, 0.98f));
        AddWorldCard(scene, map, kit, 2, "Night yard", new Vector2(670, 190), Rgba.Hex(0x23406E, 0.95f), Rgba.Hex(0x355C98, 0.98f));

        var world1 = AddWorldPanel(scene, canvas, kit, 1);
        var world2 = AddWorldPanel(scene, canvas, kit, 2);

        // Both buttons sit at the same place, so exactly one may be visible: back1 leaves for the
        // main menu while the map is up, back2 returns from a world panel to the map.
        var back1 = AddBackButton(scene, canvas, "BackButtonPressed1", "Main menu");
        var back2 = AddBackButton(scene, canvas, "BackButtonPressed2", "Worlds");
        back1.GetComponent<Button>()!.AddListener(() => runtime.LoadScene(LevelConfiguration.MainMenu));

        // Comparing each panel with the chosen number shows one and hides the other in the same
        // step. ShowWorld(2) deactivates world1, activates world2 and sets the title to "WORLD 2".
        // The back2 listener undoes every change made here, so a new line here usually needs its
        // counterpart there.
        void ShowWorld(int world)
        {
            map.Hide();
            world1.SetActive(world == 1);
            world2.SetActive(world == 2);
            back1.Hide();
            back2.Show();
            titleText.Value = "WORLD " + world.ToString(CultureInfo.InvariantCulture);
        }

        // The lookup uses the object names that AddWorldCard composes from the world number; both
        // places must change together, as the null-forgiving operators leave no check.
        map.FindChild("World1buttonPressed")!.GetComponent<Button>()!.AddListener(() => ShowWorld(1));
        map.FindChild("World2buttonPressed")!.GetComponent<Button>()!.AddListener(() => ShowWorld(2));
        back2.GetComponent<Button>()!.AddListener(() =>
        {
            map.Show();
            world1.Hide();
            world2.Hide();
            back1.Show();
            back2.Hide();
            titleText.Value = "SELECT A WORLD";
        });
        // The menu opens on the map, where only the way to the main menu applies.
        back2.Hide();

        // Built last so its start follows the views' starts: the views are active when the scene
        // starts (setting a paused clock going again) and the map is what the player then sees.
        var opener = scene.CreateObject("LevelMenuOpening");
        opener.Attach(new HideOnStart { Targets = [world1, world2] });

        // Called once the cards and back buttons hang under the canvas, so that they are there to
        // be found.
        ClickSound.AddToAllButtons(canvas, GeneratedSounds.Click);
        BackGrounddSound_Script.AddTo(scene, GeneratedSounds.Music);
    }

    /// <summary>
    /// Adds one world's button to the map, with a subtitle and a progress line as children of the
    /// button, so they move and hide with it.
    /// </summary>
    private static void AddWorldCard(Scene scene, SceneObject map, LevelProgressKit kit, int world, string subtitle, Vector2 at, Rgba normal, Rgba highlight)
    {
        string number = world.ToString(CultureInfo.InvariantCulture);
        var card = scene.CreateObject($"World{number}buttonPressed", map);
        // Callers give y growing downwards while local positions grow upwards, hence the sign
        // change: (170, 190) becomes (170, -190, 0).
        card.LocalPosition = new Vector3(at.X, -at.Y, 0);
        card.Attach(new Button
        {
            Label = "World " + number,
            FontSize = 40,
            Size = new Vector2(440, 300),
            Normal = normal,
            Highlight = highlight,
        });

        // Both totals cover the world's missions in one pass. Stars are added whether or not the
        // mission counts as completed, and a world without missions reads "0 / 0 cleared   0
        // stars".
        int completed = 0;
        int stars = 0;
        var missions = kit.MissionsOf(world);
        foreach (var m in missions)
        {
            if (kit.IsLevelCompleted(m.Name))
                completed++;
            stars += kit.GetStars(m.Name);
        }

        var sub = scene.CreateObject($"World{number}.Subtitle", card);
        sub.LocalPosition = new Vector3(0, -200, 0);
        sub.Attach(new Text { Value = subtitle, FontSize = 22, Align = TextAlign.Center, Color = Ink, Size = new Vector2(440, 30) });

        var progress = scene.CreateObject($"World{number}.Progress", card);
        progress.LocalPosition = new Vector3(0, -236, 0);
        progress.Attach(new Text
        {
            Value = string.Create(CultureInfo.InvariantCulture, $"{completed} / {missions.Count} cleared   {stars} stars"),
            FontSize = 20,
            Align = TextAlign.Center,
            // Light on the card's strong colour; the grey of the menu's other small texts would sink into it.
            Color = Ink.WithAlpha(0.85f),
            Size = new Vector2(440, 28),
        });
    }

    /// <summary>
    /// Returns the panel still active, since its view must take part in the scene's start;
    /// HideOnStart hides it afterwards.
    /// </summary>
    private static SceneObject AddWorldPanel(Scene scene, SceneObject canvas, LevelProgressKit kit, int world)
    {
        string number = world.ToString(CultureInfo.InvariantCulture);
        var panel = scene.CreateObject($"World{number}Panal", canvas);

        var frame = scene.CreateObject($"World{number}.Frame", panel);
        frame.LocalPosition = new Vector3(240, -140, 0);
        frame.Attach(new Image { Size = new Vector2(800, 480), Color = Rgba.Hex(0x1A232D, 0.92f), CornerRadius = 14, Outline = Rgba.Hex(0x33475A) });

        // 52 + 16 + 5 x 112 + 4 x 16 + 16 + 52 = 760 pixels wide, centred in the frame.
        var view = scene.CreateObject($"World{number}.LevelSelection", panel);
        view.LocalPosition = new Vector3(260, -164, 0);
        // Twenty entries in five columns make four rows on a full page. A different column count
        // also changes the width sum above, and with it the x offset that centres the view.
        view.Attach(new LevelSelectionView { Kit = kit, World = world, PageSize = 20, Columns = 5 });
        return panel;
    }

    private static SceneObject AddBackButton(Scene scene, SceneObject canvas, string name, string label)
    {
        var back = scene.CreateUiObject(name, canvas, 40, 640);
        back.Attach(new Button { Label = label, FontSize = 24, Size = new Vector2(200, 52) });
        return back;
    }

    /// <summary>Hides its targets once the scene's other starts have run.</summary>
    private sealed class HideOnStart : Component
    {
        /// <summary>
        /// Hidden in list order; with the empty default, the start does nothing.
        /// </summary>
        public IReadOnlyList<SceneObject> Targets { get; init; } = [];

        protected override void OnStart()
        {
            foreach (var t in Targets)
                t.Hide();
        }
    }
}
