using TwinFronts.Engine;

namespace TwinFronts.Kits.Progress;

// The player's per-level progress, kept in the stored-settings store.
public sealed partial class LevelProgressKit
{
    /// <summary>
    /// Every key the kit writes starts with this. The section sign is a character no game key
    /// uses, so the kit's profile can never overwrite or be overwritten by the game's own keys.
    /// Flags are "§lp/flag/{level}/{flag}", completion "§lp/done/{level}", both ints 0 or 1.
    /// </summary>
    public const string KeyPrefix = "\u00A7lp/";

    /// <summary>The flags a win sets, one per star earned.</summary>
    public static readonly IReadOnlyList<string> StarFlags = new[] { "star_1", "star_2", "star_3" };

    public static string FlagKey(string level, string flag) => KeyPrefix + "flag/" + level + "/" + flag;

    public static string CompletedKey(string level) => KeyPrefix + "done/" + level;

    private SettingsStore Store => Runtime.Store;

    // The keys of levels asked for ahead: the star flags' in their order, then the completion's.
    private readonly Dictionary<string, string[]> _keysByLevel = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds the keys a win of the level writes, and room for them in the store, so the win
    /// itself (in the middle of a mission's frame) makes no garbage. A mission asks as it starts.
    /// </summary>
    public void PrepareKeys(string level)
    {
        if (level == null || _keysByLevel.ContainsKey(level))
            return;
        var keys = new string[StarFlags.Count + 1];
        for (int i = 0; i < StarFlags.Count; i++)
            keys[i] = FlagKey(level, StarFlags[i]);
        keys[^1] = CompletedKey(level);
        _keysByLevel[level] = keys;
        Store.EnsureRoom(keys.Length);
    }

    private string FlagKeyOf(string level, string flag)
    {
        if (_keysByLevel.TryGetValue(level, out var keys))
        {
            for (int i = 0; i < StarFlags.Count; i++)
            {
                if (string.Equals(StarFlags[i], flag, StringComparison.Ordinal))
                    return keys[i];
            }
        }
        return FlagKey(level, flag);
    }

    private string CompletedKeyOf(string level) =>
        _keysByLevel.TryGetValue(level, out var keys) ? keys[^1] : CompletedKey(level);

    public void SetLevelFlag(string level, string flag, bool value)
    {
        ArgumentNullException.ThrowIfNull(flag);
        if (!IsKnown(level))
            return;
        Store.SetInt(FlagKeyOf(level, flag), value ? 1 : 0);
    }

    public bool GetLevelFlag(string level, string flag)
    {
        ArgumentNullException.ThrowIfNull(flag);
        return level != null && Store.GetInt(FlagKeyOf(level, flag)) != 0;
    }

    public void SetLevelCompleted(string level, bool value)
    {
        if (!IsKnown(level))
            return;
        Store.SetInt(CompletedKeyOf(level), value ? 1 : 0);
    }

    public bool IsLevelCompleted(string level) => level != null && Store.GetInt(CompletedKeyOf(level)) != 0;

    /// <summary>Stars earned on a level, 0 to 3: one per star flag set.</summary>
    public int GetStars(string level)
    {
        int n = 0;
        foreach (var f in StarFlags)
        {
            if (GetLevelFlag(level, f))
                n++;
        }
        return n;
    }

    /// <summary>
    /// The first mission of each world is open; completing a mission opens the next one of its
    /// world. Levels outside the worlds are always open; names outside the configuration never.
    /// </summary>
    public bool IsUnlocked(string level)
    {
        var e = level == null ? null : Find(level);
        if (e == null)
            return false;
        if (e.World == 0)
            return true;
        var first = FirstMissionNumber(e.World);
        if (e.Number <= first)
            return true;
        var previous = PreviousMission(e);
        return previous == null || IsLevelCompleted(previous.Name);
    }

    private int FirstMissionNumber(int world)
    {
        int first = int.MaxValue;
        foreach (var (key, _) in _missions)
        {
            if (key.World == world && key.Number < first)
                first = key.Number;
        }
        return first;
    }

    private LevelEntry? PreviousMission(LevelEntry e)
    {
        LevelEntry? best = null;
        foreach (var (key, m) in _missions)
        {
            if (key.World == e.World && key.Number < e.Number && (best == null || key.Number > best.Number))
                best = m;
        }
        return best;
    }

    private bool IsKnown(string level)
    {
        if (level != null && Find(level) != null)
            return true;
        Runtime.Log.Error($"Level \"{level}\" is not in the level configuration; its progress is not stored");
        return false;
    }
}
