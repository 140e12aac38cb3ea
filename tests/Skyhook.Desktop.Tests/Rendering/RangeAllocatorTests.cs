/*
 * Checks that RangeAllocator hands out start offsets from a fixed length, taking the first free
 * run that is long enough and answering -1 when no single run is. Each test builds its own
 * allocator of 100, so the expected offsets can be worked out by hand. A run goes back through
 * Free with the start and length it was handed out with.
 */
using Skyhook.Desktop.Rendering;

namespace Skyhook.Desktop.Tests.Rendering;

public sealed class RangeAllocatorTests
{
    [Fact]
    public void Freed_runs_join_their_free_neighbours_so_a_longer_run_fits_where_shorter_ones_were()
    {
        var slots = new RangeAllocator(100);
        var a = slots.Allocate(30);
        var b = slots.Allocate(30);
        var c = slots.Allocate(30);
        Assert.Equal((0, 30, 60), (a, b, c));
        Assert.Equal(-1, slots.Allocate(20)); // 10 left at the end: too short

        slots.Free(a, 30);
        slots.Free(c, 30);
        Assert.Equal(-1, slots.Allocate(50)); // 30 + 40 free, apart
        slots.Free(b, 30); // joins the run before and the one after

        Assert.Equal(100, slots.Available);
        Assert.Equal(0, slots.Allocate(100));
        Assert.Equal(0, slots.Available);
    }

    [Fact]
    public void The_first_run_long_enough_is_taken_and_what_it_leaves_stays_free()
    {
        // Five runs of 20 fill the allocator; freeing the second and fourth leaves holes at 20 to
        // 40 and 60 to 80.
        var slots = new RangeAllocator(100);
        var runs = Enumerable.Range(0, 5).Select(_ => slots.Allocate(20)).ToArray();
        slots.Free(runs[1], 20);
        slots.Free(runs[3], 20);

        Assert.Equal(20, slots.Allocate(15));
        Assert.Equal(35, slots.Allocate(5)); // the rest of the same run, before the later one
        Assert.Equal(60, slots.Allocate(20));
        Assert.Equal(0, slots.Available);
    }

    public static TheoryData<string, int, int> BadFrees() => new()
    {
        { "already free", 50, 10 },
        { "half free", 15, 10 },
        { "past the end", 95, 10 },
        { "before the start", -1, 5 },
        { "empty", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BadFrees))]
    public void Giving_back_a_run_not_handed_out_is_refused_and_changes_nothing(string what, int start, int length)
    {
        // Only 0 to 20 is handed out, so freeing 15 to 25 is half valid. Allocating 80 at 20
        // afterwards shows the refused call left the free run whole.
        var slots = new RangeAllocator(100);
        Assert.Equal(0, slots.Allocate(20));

        Assert.ThrowsAny<ArgumentException>(() => slots.Free(start, length));
        Assert.True(slots.Available == 80, what);
        Assert.Equal(20, slots.Allocate(80));
    }
}
