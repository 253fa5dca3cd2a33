using System.Globalization;
using TwinFronts.Kits.Progress;

namespace TwinFronts.Game;

/// <summary>The ordered levels of the game and the scene each loads.</summary>
public static class LevelConfiguration
{
    // The mission table sets how many missions a world has; the level list follows it.
    private const int MissionsPerWorld = MissionCatalogue.MissionsPerWorld;

    public static readonly IReadOnlyList<LevelEntry> Levels = Build();

    private static readonly Dictionary<string, LevelEntry> ByName = Index();

    private static LevelEntry[] Build()
    {
        var list = new List<LevelEntry>(4 + 2 * MissionsPerWorld)
        {
            new(SceneNames.MainMenu, SceneNames.MainMenu, 0, 0),
            new(SceneNames.LevelMenu, SceneNames.LevelMenu, 0, 0),
            new(SceneNames.Level1, SceneNames.Level1, 0, 0),
            new(SceneNames.Level2, SceneNames.Level2, 0, 0),
        };
        for (int i = 1; i <= MissionsPerWorld; i++)
            list.Add(new LevelEntry(MissionName(1, i), SceneNames.World1Mission, 1, i));
        for (int i = 1; i <= MissionsPerWorld; i++)
            list.Add(new LevelEntry(MissionName(2, i), SceneNames.World2Mission, 2, i));
        return list.ToArray();
    }

    private static Dictionary<string, LevelEntry> Index()
    {
        var d = new Dictionary<string, LevelEntry>(StringComparer.Ordinal);
        foreach (var e in Levels)
            d[e.Name] = e;
        return d;
    }

    /// <summary>The level name of a mission: world 1 writes "Mission7", world 2 "Mission 7".</summary>
    public static string MissionName(int world, int number)
    {
        if (world is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(world), world, "There are two worlds");
        if (number < 1 || number > MissionsPerWorld)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"Missions are numbered 1 to {MissionsPerWorld}");
        string n = number.ToString(CultureInfo.InvariantCulture);
        return world == 1 ? "Mission" + n : "Mission " + n;
    }

    /// <summary>The scene a world's missions play in.</summary>
    public static string WorldScene(int world) => world switch
    {
        1 => SceneNames.World1Mission,
        2 => SceneNames.World2Mission,
        _ => throw new ArgumentOutOfRangeException(nameof(world), world, "There are two worlds"),
    };

    /// <summary>The mission number (1..100) of a mission level name and its world; 0 and world 0 otherwise.</summary>
    public static int MissionNumber(string name, out int world)
    {
        if (name != null && ByName.TryGetValue(name, out var e) && e.World != 0)
        {
            world = e.World;
            return e.Number;
        }
        world = 0;
        return 0;
    }

    /// <summary>True for any level of the configuration, menus included.</summary>
    public static bool IsLevelName(string name) => name != null && ByName.ContainsKey(name);

    public static LevelEntry? Find(string name) => name != null && ByName.TryGetValue(name, out var e) ? e : null;
}
