using TwinFronts.Engine;

namespace TwinFronts.Game.Tests;

/// <summary>
/// What each of the main menu's panel switches leaves shown or hidden, as a model to walk the real
/// menu against: the end state of every page object after the switch, not the steps on the way (a
/// hide followed by a show ends shown). The end-to-end tests link this file too, so one table
/// serves the menu driven directly and the menu driven by a script's clicks.
/// </summary>
internal static class MainMenuSwitchTable
{
    /// <summary>The page objects, by <see cref="MainMenuManager"/> field name, in the order of each row below.</summary>
    public static readonly string[] Objects =
    [
        MainMenuManager.FrontPageName,
        nameof(MainMenuManager.WeaponMainMenu),
        MainMenuManager.SubmainPanelName,
        MainMenuManager.ShopPanelName,
        MainMenuManager.SettingsPanelName,
        MainMenuManager.MapPanelName,
        MainMenuManager.WeaponsPanelName,
        MainMenuManager.GearsPanelName,
        MainMenuManager.WeaponsTabBackingName,
        MainMenuManager.GearsTabBackingName,
    ];

    // S shown, H hidden, '.' left as it was.
    private static readonly Dictionary<string, string> Rows = new()
    {
        [nameof(MainMenuManager.PlayButtonPressed)] = ". S S H H S S H S H",
        [nameof(MainMenuManager.ShopButtonPressed)] = "H H S S H H S H S H",
        [nameof(MainMenuManager.SettingButtonPressed)] = ". H S H S H S H S H",
        [MainMenuManager.MapButtonPressedName] = "H H S H H S S H S H",
        [nameof(MainMenuManager.BackButtonPressed)] = "S H H H H H S H S H",
        [MainMenuManager.WeaponsTabButtonPressedName] = ". . . . . . S H S H",
        [MainMenuManager.GearsTabButtonPressedName] = ". . . . . . H S H S",
    };

    /// <summary>The switch operations, front page ones first.</summary>
    public static IEnumerable<string> Switches => Rows.Keys;

    /// <summary>What the scene shows when it starts: the front page with the weapons tab chosen.</summary>
    public static Dictionary<string, bool> Initial() => Objects.ToDictionary(o => o, o =>
        o is MainMenuManager.FrontPageName or MainMenuManager.WeaponsPanelName or MainMenuManager.WeaponsTabBackingName);

    /// <summary>Changes the model as the switch changes the menu.</summary>
    public static void Apply(Dictionary<string, bool> model, string operation)
    {
        var cells = Rows[operation].Split(' ');
        for (int i = 0; i < Objects.Length; i++)
        {
            if (cells[i] != ".")
                model[Objects[i]] = cells[i] == "S";
        }
    }

    /// <summary>The page object of the menu held in the field of that name.</summary>
    public static SceneObject PageOf(MainMenuManager manager, string field) =>
        (SceneObject)Operations.Field(manager, field)!;

    /// <summary>Each object whose own visibility differs from the model, as "name: shown" or "name: hidden"; empty when they agree.</summary>
    public static string[] Differences(MainMenuManager manager, Dictionary<string, bool> model) =>
        Objects.Where(o => PageOf(manager, o).ActiveSelf != model[o])
            .Select(o => o + ": " + (PageOf(manager, o).ActiveSelf ? "shown" : "hidden"))
            .ToArray();
}
