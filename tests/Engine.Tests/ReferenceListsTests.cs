/*
 * Tests list searches that compare by reference, both for picking the right item among equal ones
 * and for allocating nothing on an element type's first search.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class ReferenceListsTests
{
    // Equal to every other of its kind: only a search by reference tells two apart.
    private sealed class AlwaysEqual
    {
        public override bool Equals(object? obj) => obj is AlwaysEqual;

        public override int GetHashCode() => 0;
    }

    /// <summary>
    /// Used in one test only, so no earlier search can have created this type's default comparer
    /// and hidden the cost being measured.
    /// </summary>
    private sealed class NeverSearched;

    private sealed class WarmUp;

    [Fact]
    public void Items_are_found_and_removed_by_reference_not_by_equality()
    {
        var a = new AlwaysEqual();
        var b = new AlwaysEqual();
        var list = new List<AlwaysEqual> { a, b, a };

        // A search by equality would stop at index 0, since a equals b.
        Assert.Equal(1, list.IndexOfSame(b));
        Assert.True(list.RemoveSame(a));
        Assert.Equal([b, a], list);
        Assert.True(list.RemoveSame(b));
        Assert.False(list.RemoveSame(b));
        Assert.False(list.ContainsSame(b));
        Assert.True(list.ContainsSame(a));
        Assert.Equal(-1, new List<AlwaysEqual>().IndexOfSame(a));
    }

    [Fact]
    public void A_first_search_for_a_new_element_type_makes_no_garbage()
    {
        // The list's own Remove would make the type's default comparer here.
        var warm = new List<WarmUp> { new(), new() };
        // Runs the removal once on another type, keeping its first-use costs out of the
        // measurement.
        warm.RemoveSame(warm[1]);
        var missing = new NeverSearched();
        var list = new List<NeverSearched>(4) { new(), new() };
        var second = list[1];

        // The counter covers this thread alone, so tests running in parallel add nothing to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool found = list.ContainsSame(missing);
        bool removed = list.RemoveSame(second);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(found);
        Assert.True(removed);
        Assert.Equal(0, allocated);
    }
}
