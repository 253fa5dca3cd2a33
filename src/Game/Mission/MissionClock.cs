using System.Globalization;

namespace TwinFronts.Game;

/// <summary>The countdown as the mission shows it: whole minutes, a colon and rounded seconds, no leading zeros.</summary>
public static class MissionClock
{
    // Every clock a mission can show (up to the longest tier, and the second below zero) is made
    // once and kept, so a running mission builds no clock strings after its first showing of each.
    private const int CachedMinutes = 16;
    private const int SecondsSpan = 121;
    private static readonly string?[] Cache = new string?[CachedMinutes * SecondsSpan];

    /// <summary>The fraction dropped toward zero, then whole minutes toward zero.</summary>
    public static int Minutes(float time) => (int)time / 60;

    /// <summary>The remainder of the time over 60 (keeping its sign), rounded to the nearest whole number.</summary>
    public static int Seconds(float time)
    {
        double rest = time % 60f;
        // Rounding a value just below zero gives 0, never "-0".
        return (int)Math.Round(rest, MidpointRounding.AwayFromZero);
    }

    public static string Format(float time) => Format(Minutes(time), Seconds(time));

    public static string Format(int minutes, int seconds)
    {
        if (minutes < 0 || minutes >= CachedMinutes || seconds < -60 || seconds > 60)
            return Build(minutes, seconds);
        ref var slot = ref Cache[minutes * SecondsSpan + seconds + 60];
        return slot ??= Build(minutes, seconds);
    }

    private static string Build(int minutes, int seconds) =>
        string.Concat(minutes.ToString(CultureInfo.InvariantCulture), ":", seconds.ToString(CultureInfo.InvariantCulture));
}
