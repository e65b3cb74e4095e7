using Xunit;

namespace Windlark.Engine.Tests.Core;

/// <summary>Lists of engine objects searched for the object itself: the right one found, and nothing made to find it.</summary>
public sealed class ReferenceListTests
{
    // Equal to every other of its kind, as a type with value equality is: only a search by reference tells them apart.
    private sealed class AlwaysEqual
    {
        public override bool Equals(object? obj) => obj is AlwaysEqual;

        public override int GetHashCode() => 0;
    }

    // No list in the process compares these but the test below: the runtime would make their default comparer there.
    private sealed class NeverCompared;

    [Fact]
    public void The_object_itself_is_found_and_removed_not_an_equal_one()
    {
        var first = new AlwaysEqual();
        var second = new AlwaysEqual();
        var list = new List<AlwaysEqual> { first, second };

        Assert.Equal(1, list.IndexOfReference(second));
        Assert.True(list.RemoveReference(second));
        Assert.Same(first, Assert.Single(list));
        Assert.Equal(-1, list.IndexOfReference(second));
        Assert.False(list.RemoveReference(second));
        Assert.Same(first, Assert.Single(list));
    }

    [Fact]
    public void Searching_a_type_never_compared_before_allocates_nothing()
    {
        var a = new NeverCompared();
        var b = new NeverCompared();
        var list = new List<NeverCompared>(2) { a, b };

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = list.IndexOfReference(b);
        bool removed = list.RemoveReference(a);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, found);
        Assert.True(removed);
        Assert.Same(b, Assert.Single(list));
        Assert.Equal(0, spent);
    }
}
