/*
 * Checks that EngineRuntime.GetOrAdd makes one value per type and runtime, hands the maker its own
 * runtime, and leaves nothing behind when making fails.
 */
namespace TwinFronts.Engine.Tests;

public class RuntimeStateTests
{
    /// <summary>
    /// Remembers which runtime its maker was given, so a test can tell whose value it got.
    /// </summary>
    private sealed class Counter(EngineRuntime owner)
    {
        public EngineRuntime Owner { get; } = owner;

        public int Value { get; set; }
    }

    private sealed class SelfAsking;

    [Fact]
    public void State_is_made_once_per_runtime_from_that_runtime_and_never_shared()
    {
        var a = new EngineRuntime();
        var b = new EngineRuntime();
        int made = 0;
        Counter Make(EngineRuntime r)
        {
            made++;
            return new Counter(r);
        }

        var first = a.GetOrAdd(Make);
        first.Value = 5;
        var again = a.GetOrAdd(Make);
        var other = b.GetOrAdd(Make);

        Assert.Same(first, again);
        Assert.Same(a, first.Owner);
        Assert.NotSame(first, other);
        Assert.Same(b, other.Owner);
        Assert.Equal((5, 0), (again.Value, other.Value));
        // Three asks but two makings: the second ask on runtime a reuses the first value.
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_failed_making_keeps_nothing_so_the_next_ask_makes_it_afresh()
    {
        var runtime = new EngineRuntime();

        Assert.Throws<InvalidOperationException>(() => runtime.GetOrAdd<Counter>(_ => throw new InvalidOperationException("boom")));
        // A maker that returns null counts as failed, just like one that throws.
        Assert.Throws<InvalidOperationException>(() => runtime.GetOrAdd<Counter>(_ => null!));
        // A maker that needs its own value would recurse without end; it is refused instead.
        Assert.Throws<InvalidOperationException>(() => runtime.GetOrAdd<SelfAsking>(r => r.GetOrAdd<SelfAsking>(_ => new SelfAsking())));

        // The same two types now succeed, so neither a half-made value nor a mark of making in
        // progress outlived the failures above.
        Assert.Same(runtime, runtime.GetOrAdd(r => new Counter(r)).Owner);
        Assert.NotNull(runtime.GetOrAdd(_ => new SelfAsking()));
    }
}
