/*
 * Checks how MissionClock turns the seconds left into minutes and two-digit seconds. The time is
 * rounded to a whole second before it is split, so 119.6 becomes 120 and reads 2:00, not 1:60;
 * negative times and NaN read 0:00.
 */
namespace TwinFronts.Game.Tests.Mission;

public class MissionClockTests
{
    [Theory]
    [InlineData(620f, "10:20")]
    [InlineData(600f, "10:00")]
    [InlineData(125.4f, "2:05")]
    [InlineData(184.2f, "3:04")]
    [InlineData(119.6f, "2:00")]
    [InlineData(59.7f, "1:00")]
    [InlineData(59.4f, "0:59")]
    [InlineData(9.2f, "0:09")]
    [InlineData(0.5f, "0:01")]
    [InlineData(0.2f, "0:00")]
    [InlineData(0f, "0:00")]
    [InlineData(-0.3f, "0:00")]
    [InlineData(-0.9f, "0:00")]
    [InlineData(-61f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void Shows_minutes_and_two_digit_seconds_never_sixty_never_below_zero(float time, string shown)
    {
        Assert.Equal(shown, MissionClock.Format(time));
        Assert.InRange(MissionClock.Seconds(time), 0, 59);
    }

    [Fact]
    public void Every_tenth_of_a_second_of_the_longest_mission_reads_as_a_clock()
    {
        // Counting in whole tenths keeps float error from building up over the range, -2.0 to
        // 620.0 seconds.
        for (int tenths = -20; tenths <= 10 * 620; tenths++)
        {
            float time = tenths / 10f;
            string shown = MissionClock.Format(time);
            var parts = shown.Split(':');
            Assert.Equal(2, parts[1].Length);
            Assert.InRange(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0, 59);
            // The text must add back up to the rounded total: 2:05 is 2 * 60 + 5 = 125.
            Assert.Equal(MissionClock.ShownSeconds(time), int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
