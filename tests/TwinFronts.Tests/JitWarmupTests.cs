using TwinFronts.Cli;

namespace TwinFronts.EndToEnd.Tests;

public sealed class JitWarmupTests
{
    // The tests run compiled by the JIT, like `dotnet run`: the warm-up must see that, or such a
    // build would meet every method for the first time in a frame.
    [Fact]
    public void A_build_without_ahead_of_time_code_is_told_apart() =>
        Assert.False(JitWarmup.AheadOfTimeCodeInUse());
}
