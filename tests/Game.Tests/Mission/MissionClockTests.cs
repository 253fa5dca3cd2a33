namespace TwinFronts.Game.Tests.Mission;

public class MissionClockTests
{
    [Theory]
    [InlineData(620f, "10:20")]
    [InlineData(600f, "10:0")]
    [InlineData(125.4f, "2:5")]
    [InlineData(59.7f, "0:60")]
    [InlineData(59.4f, "0:59")]
    [InlineData(0.5f, "0:1")]
    [InlineData(0.2f, "0:0")]
    [InlineData(0f, "0:0")]
    [InlineData(-0.3f, "0:0")]
    [InlineData(-0.9f, "0:-1")]
    [InlineData(-61f, "-1:-1")]
    public void Shows_whole_minutes_and_rounded_seconds(float time, string shown)
    {
        Assert.Equal(shown, MissionClock.Format(time));
    }
}
