using System.Collections.Frozen;

namespace TwinFronts.Game;

/// <summary>One row of the mission table: the spawner group to switch on, the kill target and the clock.</summary>
public readonly record struct MissionTier(int Tier, int KillTarget, float TimeLimit);

/// <summary>The content table of the 200 missions: both names of a mission number share one tier.</summary>
public static class MissionCatalogue
{
    /// <summary>Highest mission number of a world.</summary>
    public const int MissionsPerWorld = 100;

    private static readonly MissionTier[] Tiers =
    {
        new(0, 5, 240f),
        new(1, 6, 250f),
        new(2, 7, 300f),
        new(3, 8, 320f),
        new(4, 10, 390f),
        new(5, 11, 410f),
        new(6, 12, 420f),
        new(7, 13, 430f),
        new(8, 14, 500f),
        new(9, 15, 500f),
        new(10, 16, 520f),
        new(11, 17, 520f),
        new(12, 18, 600f),
        new(13, 19, 610f),
        new(14, 20, 620f),
    };

    // Tier of mission N at index N - 1, ten missions a row.
    private static readonly byte[] TierOfMission =
    {
        0, 1, 2, 3, 4, 5, 6, 7, 8, 9,
        10, 11, 12, 13, 14, 1, 2, 12, 4, 6,
        8, 2, 4, 3, 5, 6, 8, 10, 9, 7,
        8, 11, 5, 3, 7, 9, 9, 13, 7, 12,
        1, 4, 13, 6, 11, 9, 12, 5, 3, 2,
        4, 7, 8, 10, 6, 11, 13, 5, 3, 9,
        8, 5, 10, 12, 13, 11, 7, 4, 2, 6,
        10, 13, 3, 8, 11, 5, 9, 12, 7, 4,
        13, 10, 6, 3, 5, 9, 12, 8, 11, 10,
        8, 5, 7, 4, 12, 6, 3, 11, 10, 13,
    };

    private static readonly FrozenDictionary<string, int> NumberByName = BuildNames();

    private static FrozenDictionary<string, int> BuildNames()
    {
        var names = new Dictionary<string, int>(2 * MissionsPerWorld, StringComparer.Ordinal);
        for (int n = 1; n <= MissionsPerWorld; n++)
        {
            string digits = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            names.Add("Mission" + digits, n);
            names.Add("Mission " + digits, n);
        }
        return names.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>Every mission name the catalogue knows, both forms of each number.</summary>
    public static IEnumerable<string> Names => NumberByName.Keys;

    /// <summary>The tier of a mission name, compared exactly; null for any other name.</summary>
    public static MissionTier? LookupMission(string levelName) =>
        TryGetMissionNumber(levelName, out int n) ? Tiers[TierOfMission[n - 1]] : null;

    /// <summary>The mission number (1 to 100) of either name form; false for any other name.</summary>
    public static bool TryGetMissionNumber(string? levelName, out int number)
    {
        if (levelName != null && NumberByName.TryGetValue(levelName, out number))
            return true;
        number = 0;
        return false;
    }

    /// <summary>The tier by its number, 0 to 14.</summary>
    public static MissionTier Tier(int tier) => Tiers[tier];

    public static int TierCount => Tiers.Length;
}
