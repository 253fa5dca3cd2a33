using System.Globalization;

namespace TwinFronts.Game;

/// <summary>
/// The countdown as the mission shows it: whole minutes, a colon and two-digit seconds (2:05,
/// 10:00). The time left is rounded to the nearest second first, so 59.7 s reads 1:00 and never
/// 0:60, and a clock that has run out reads 0:00 rather than going negative. Only the display is
/// rounded: the decision and the stars use the exact time.
/// </summary>
public static class MissionClock
{
    // Every clock a mission can show (up to the longest tier) is made once and kept, so a running
    // mission builds no clock strings after its first showing of each. A memo, not state: every
    // runtime would make the same strings, and two writing one slot store equal ones.
    private const int CachedSeconds = 16 * 60;
    private static readonly string?[] Cache = new string?[CachedSeconds];

    /// <summary>The whole seconds shown: the time rounded to the nearest second, never below zero.</summary>
    public static int ShownSeconds(float time)
    {
        if (!(time > 0f))
            return 0;
        double rounded = Math.Round((double)time, MidpointRounding.AwayFromZero);
        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }

    /// <summary>The minutes part of the clock.</summary>
    public static int Minutes(float time) => ShownSeconds(time) / 60;

    /// <summary>The seconds part of the clock, 0 to 59.</summary>
    public static int Seconds(float time) => ShownSeconds(time) % 60;

    public static string Format(float time) => Format(Minutes(time), Seconds(time));

    public static string Format(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        if (minutes < 0 || seconds is < 0 or > 59 || total >= CachedSeconds)
            return Build(minutes, seconds);
        ref var slot = ref Cache[total];
        return slot ??= Build(minutes, seconds);
    }

    /// <summary>Writes the clock into <paramref name="line"/> and returns the part written; makes no garbage.</summary>
    public static ReadOnlySpan<char> Write(Span<char> line, int minutes, int seconds)
    {
        minutes.TryFormat(line, out int n, default, CultureInfo.InvariantCulture);
        line[n++] = ':';
        seconds.TryFormat(line[n..], out int m, "00", CultureInfo.InvariantCulture);
        return line[..(n + m)];
    }

    private static string Build(int minutes, int seconds) => Write(stackalloc char[24], minutes, seconds).ToString();
}
