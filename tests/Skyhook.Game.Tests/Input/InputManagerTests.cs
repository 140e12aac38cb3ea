/*
 * Checks how the input manager hands out touch input: drags reach it through the fixture's wired
 * listeners or a direct call, and reading a movement or position empties it, while the pointer
 * record can be read again.
 */
using System.Numerics;

namespace Skyhook.Game.Tests.Input;

public sealed class InputManagerTests
{
    [Fact]
    public void Reading_the_movement_consumes_it_and_two_drags_before_a_read_keep_the_later()
    {
        // A height of 3328 gives a scale of 1, so the pixels sent and the units read are the same
        // numbers.
        using var f = new TouchSurfaceFixture(1536, 3328);
        f.Host.Press(0, 0);
        f.Host.Move(10, 0);
        // The one step below delivers both moves. The first drag is (10, 0), the second (0, 30),
        // and the second replaces the first instead of adding up to (10, 30).
        f.Host.Move(10, 30);
        f.Host.Step();

        f.Manager.GetDelta(out Vector2 first);
        f.Manager.GetDelta(out Vector2 second);
        Assert.Equal(new Vector2(0, 30), first);
        Assert.Equal(Vector2.Zero, second);
    }

    [Fact]
    public void The_three_vector_form_and_the_position_consume_too_but_the_record_stays()
    {
        using var f = new TouchSurfaceFixture(1536, 3328);
        f.Press(5, 5);
        f.Move(8, 9);

        f.Manager.GetDelta(out Vector3 delta3);
        f.Manager.GetDelta(out Vector3 again);
        f.Manager.GetPointerPosition(out var position);
        f.Manager.GetPointerPosition(out var positionAgain);
        f.Manager.GetPointerData(out var data);
        f.Manager.GetPointerData(out var dataAgain);

        Assert.Equal(new Vector3(3, 4, 0), delta3);
        Assert.Equal(Vector3.Zero, again);
        Assert.Equal(new Vector2(8, 9), position);
        Assert.Equal(Vector2.Zero, positionAgain);
        Assert.NotNull(data);
        Assert.Same(data, dataAgain);
    }

    [Fact]
    public void Reset_clears_the_movement()
    {
        using var f = new TouchSurfaceFixture(1536, 3328);
        f.Manager.OnDeltaChange(new Vector2(4, 4));
        f.Manager.ResetDelta();
        f.Manager.GetDelta(out Vector2 delta);
        Assert.Equal(Vector2.Zero, delta);
    }
}
