using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>What both save viewer panels share: the profile block they draw and the kill that gains experience.</summary>
internal static class PlayerProfile
{
    public const int LeastExperience = 5;
    public const int MostExperience = 199;

    public const string KillMonsterLabel = "Kill Monster";
    public const string SaveLabel = "Save";
    public const string LoadLabel = "Load";

    /// <summary>The longest name the panels take: a name is one of the values every slot copies.</summary>
    public const int MaxNameLength = 64;

    public static readonly string NameTooLongNotice = $"A player name holds at most {MaxNameLength} characters";
    public const string StoreFullNotice = "Not saved: the stored settings have no room for this copy";

    public const float PanelX = 380;
    public const float PanelY = 150;
    private const float LabelWidth = 200;
    private const float FieldWidth = 300;
    private const float LineWidth = 506;
    private const float ButtonWidth = 240;

    /// <summary>
    /// Adds 5 to 199 experience; at the threshold the player levels up once, however much is
    /// left over. True when the level went up, which is when the caller saves. Sums stay at the
    /// 32-bit limit rather than wrap, so a profile edited to huge numbers cannot turn negative.
    /// </summary>
    public static bool KillMonster(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var variables = Variables.Of(runtime);
        variables.PlayerExperience = Money.Add(variables.PlayerExperience, runtime.Random.Range(LeastExperience, MostExperience + 1));
        if (variables.PlayerExperience < variables.PlayerExperienceTillNextLevel)
            return false;
        variables.PlayerLevel = Money.Add(variables.PlayerLevel, 1);
        variables.PlayerExperience = Money.Subtract(variables.PlayerExperience, variables.PlayerExperienceTillNextLevel);
        variables.AttackSpeed += 0.3f;
        variables.MoveSpeed += 0.1f;
        variables.PlayerExperienceTillNextLevel = Money.Add(variables.PlayerExperienceTillNextLevel, variables.PlayerExperienceTillNextLevel);
        return true;
    }

    public static void Begin(ImmediateGui gui) => gui.Area(PanelX, PanelY);

    /// <summary>The panel's last line: why the latest action did nothing, when it did nothing.</summary>
    public static void Notice(ImmediateGui gui, string? notice)
    {
        if (notice == null)
            return;
        gui.ItemWidth = LineWidth;
        gui.Label(notice);
    }

    // Never between the two halves of a pair.
    private static string Cut(string name) =>
        name[..(char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength)];

    /// <summary>A label and a one-line field side by side; returns the field's text.</summary>
    public static string FieldRow(ImmediateGui gui, string label, string id, string value)
    {
        gui.BeginRow();
        gui.ItemWidth = LabelWidth;
        gui.Label(label);
        gui.ItemWidth = FieldWidth;
        value = gui.TextField(id, value);
        gui.EndRow();
        return value;
    }

    /// <summary>
    /// The name row and the read-only lines down to the "Kill Monster" button; true when it was
    /// pressed. Typing past <see cref="MaxNameLength"/> is refused and says so in <paramref name="notice"/>.
    /// </summary>
    public static bool Profile(ImmediateGui gui, Variables variables, ref string? notice)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var name = FieldRow(gui, "Player Name: ", GameKeys.PlayerName, variables.PlayerName);
        if (name.Length > MaxNameLength && name != variables.PlayerName)
        {
            // A name longer than that came from somewhere else (an edited file) and stays; only what is typed is bounded.
            name = variables.PlayerName.Length > MaxNameLength ? variables.PlayerName : Cut(name);
            notice = NameTooLongNotice;
        }
        variables.PlayerName = name;
        gui.ItemWidth = LineWidth;
        gui.Label("Player Level: " + PanelText.Integer(variables.PlayerLevel));
        gui.Label("Player Experience: " + PanelText.Integer(variables.PlayerExperience) + " / " + PanelText.Integer(variables.PlayerExperienceTillNextLevel));
        gui.Label(string.Empty);
        gui.Label("Stats");
        gui.Label("-------");
        gui.Label("Move Speed: " + PanelText.Float(variables.MoveSpeed));
        gui.Label("Attack Speed: " + PanelText.Float(variables.AttackSpeed));
        gui.ItemWidth = ButtonWidth;
        return gui.Button(KillMonsterLabel);
    }
}
