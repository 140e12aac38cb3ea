/*
 * Pins down the rotation convention of the Rotation helpers: angles in degrees, +Z as forward, and
 * Euler turns applied z, then x, then y. The first test fixes the operand order of the
 * System.Numerics product on which this rests; later ones check Euler on known vectors, its
 * inverse ToEuler, interpolation, and rotations built from axes or directions. Results are
 * compared through AssertClose for vectors and AssertSameRotation for quaternions, since the same
 * rotation can have several angle triples and two quaternions.
 */
using System.Numerics;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tests.Maths;

public class RotationTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations, not by components, because q and -q are the
    /// same rotation and would look different number by number.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = Rotation.Angle(expected, actual);
        Assert.True(angle < toleranceDegrees, $"rotations differ by {angle}°: {expected} vs {actual}");
    }

    [Fact]
    public void Numerics_product_applies_the_right_operand_first()
    {
        // Euler's q = qy * qx * qz relies on this order.
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The two orders give different results, which makes the check meaningful: x first takes
        // +Z to -Y, where the y turn leaves it, while y first would end at +X.
        Vector3 viaProduct = Vector3.Transform(Forward, qy * qx);
        Vector3 stepwise = Vector3.Transform(Vector3.Transform(Forward, qx), qy);
        AssertClose(stepwise, viaProduct);
        AssertClose(new Vector3(0f, -1f, 0f), viaProduct);
    }

    /// <summary>
    /// A row holds the Euler angles in degrees, the vector to turn and where it must end up. In the
    /// last one the roll takes +X to +Y and the pitch then takes that to +Z; pitching first would
    /// end at +Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Conventions => new()
    {
        // Positive x pitches the nose down; positive y turns it right.
        { new Vector3(90f, 0f, 0f), Forward, new Vector3(0f, -1f, 0f) },
        { new Vector3(0f, 90f, 0f), Forward, new Vector3(1f, 0f, 0f) },
        { new Vector3(0f, 0f, 90f), Vector3.UnitX, new Vector3(0f, 1f, 0f) },
        // Order z, then x, then y: pitch first, then the turn cannot move a nose pointing straight down.
        { new Vector3(90f, 90f, 0f), Forward, new Vector3(0f, -1f, 0f) },
        // Roll first lifts the right wing to up, which the turn then leaves alone.
        { new Vector3(0f, 90f, 90f), Vector3.UnitX, new Vector3(0f, 1f, 0f) },
        { new Vector3(90f, 0f, 90f), Vector3.UnitX, new Vector3(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void Euler_follows_the_engine_convention(Vector3 euler, Vector3 vector, Vector3 expected)
    {
        AssertClose(expected, Rotation.Rotate(Rotation.Euler(euler), vector));
        // The overload taking three floats must agree with the one taking a vector.
        AssertClose(expected, Rotation.Rotate(Rotation.Euler(euler.X, euler.Y, euler.Z), vector));
    }

    /// <summary>
    /// In these rows x stays less than 90 degrees from level. Beyond that another triple describes
    /// the same rotation, (180, 10, 20) being the same as (0, 190, 200), so the angles themselves
    /// could not be expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 120f, 15f)]
    [InlineData(89.5f, 10f, 20f)]
    [InlineData(270.5f, 300f, 100f)]
    [InlineData(0f, 359.9f, 0.1f)]
    public void ToEuler_gives_back_canonical_angles(float x, float y, float z)
    {
        Vector3 back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // The comparison goes through DeltaAngle because a 0 may come back as 359.999, which is
        // close as an angle but not as a number.
        Assert.Equal(0f, Mathf.DeltaAngle(x, back.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(y, back.Y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(z, back.Z), 2);
    }

    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(270f, 200f, 10f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(89.999f, 50f, 70f)]
    [InlineData(180f, 10f, 20f)]
    [InlineData(-45f, -30f, 720f)]
    public void ToEuler_round_trips_the_rotation_even_at_gimbal_lock(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        Vector3 euler = Rotation.ToEuler(q);
        AssertInRange(euler);
        // The angles may differ from the input here, so they are turned back into a rotation and
        // that is compared.
        AssertSameRotation(q, Rotation.Euler(euler));
    }

    [Theory]
    // Pitched straight down, y and z turn about the same axis: only y − z is defined, read back with z = 0.
    [InlineData(90f, 30f, 40f, 90f, 350f)]
    // Straight up, only y + z is defined.
    [InlineData(-90f, 30f, 40f, 270f, 70f)]
    public void ToEuler_puts_the_whole_turn_into_y_at_gimbal_lock(float x, float y, float z, float expectedX, float expectedY)
    {
        Vector3 euler = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // Angles are read back in [0, 360), so a pitch of -90 is expected as 270, and the turn of
        // 30 - 40 = -10 as 350.
        Assert.Equal(0f, Mathf.DeltaAngle(expectedX, euler.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(expectedY, euler.Y), 2);
        // Unlike x and y, z is compared without tolerance: it has to be exactly zero.
        Assert.Equal(0f, euler.Z);
    }

    [Fact]
    public void ToEuler_round_trips_arbitrary_rotations()
    {
        // A fixed seed gives the same sequence on each run, so a failure can be repeated.
        var random = new Random(1234);
        for (int i = 0; i < 2000; i++)
        {
            // The random components lie between -1 and 1 and have no particular length;
            // normalizing makes them a rotation.
            var q = Quaternion.Normalize(new Quaternion(
                (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f,
                (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f));
            Vector3 euler = Rotation.ToEuler(q);
            AssertInRange(euler);
            AssertSameRotation(q, Rotation.Euler(euler));
        }
    }

    /// <summary>
    /// The range is half open, so a full turn must be given as 0 and not 360. NaN fails as well,
    /// since its comparisons are false.
    /// </summary>
    private static void AssertInRange(Vector3 euler)
    {
        foreach (float a in new[] { euler.X, euler.Y, euler.Z })
            Assert.True(a >= 0f && a < 360f, $"{euler} has an angle outside [0, 360)");
    }

    [Fact]
    public void ToEuler_treats_a_zero_quaternion_as_identity()
    {
        // The default quaternion has W = 0 too, so it is not the identity and has no length to
        // normalize by; a plain division would give NaN.
        Assert.Equal(Vector3.Zero, Rotation.ToEuler(default));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(2f, 90f)]
    public void Slerp_clamps_its_factor(float t, float expectedY)
    {
        Quaternion q = Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0f, 90f, 0f), t);
        AssertSameRotation(Rotation.Euler(0f, expectedY, 0f), q);
    }

    [Fact]
    public void SlerpUnclamped_extrapolates_along_the_same_arc()
    {
        // One and a half times 40 degrees is 60, and a factor of -0.25 goes back past the start to
        // -10.
        Quaternion q = Rotation.SlerpUnclamped(Quaternion.Identity, Rotation.Euler(0f, 40f, 0f), 1.5f);
        AssertSameRotation(Rotation.Euler(0f, 60f, 0f), q);
        q = Rotation.SlerpUnclamped(Quaternion.Identity, Rotation.Euler(0f, 40f, 0f), -0.25f);
        AssertSameRotation(Rotation.Euler(0f, -10f, 0f), q);
    }

    [Fact]
    public void Slerp_takes_the_shorter_way_even_for_a_negated_end()
    {
        Quaternion from = Rotation.Euler(0f, 350f, 0f);
        Quaternion to = Rotation.Euler(0f, 10f, 0f);
        // From 350 to 10 the short way is 20 degrees through 0, so the middle is the identity; the
        // long way round would pass 180.
        AssertSameRotation(Quaternion.Identity, Rotation.Slerp(from, to, 0.5f));
        // The negated end is the same rotation but has a negative dot product with the start, so
        // without a sign flip the interpolation would take the long arc.
        AssertSameRotation(Quaternion.Identity, Rotation.Slerp(from, Quaternion.Negate(to), 0.5f));
        // Nearly equal ends go through the normalized-lerp branch and must still stay unit length.
        Quaternion near = Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0f, 0.01f, 0f), 0.5f);
        Assert.Equal(1f, near.Length(), 5);
        // The tolerance is tightened because the expected angle, 0.005 degrees, lies below the
        // default of 0.01: an unturned result would pass otherwise.
        AssertSameRotation(Rotation.Euler(0f, 0.005f, 0f), near, 1e-3f);
    }

    [Fact]
    public void Angle_is_in_degrees_and_ignores_quaternion_sign()
    {
        Assert.Equal(30f, Rotation.Angle(Quaternion.Identity, Rotation.Euler(0f, 30f, 0f)), 3);
        Assert.Equal(0f, Rotation.Angle(Rotation.Euler(10f, 20f, 30f), Quaternion.Negate(Rotation.Euler(10f, 20f, 30f))), 3);
        // 190 degrees apart one way is 170 the other, and the shorter is expected.
        Assert.Equal(170f, Rotation.Angle(Rotation.Euler(0f, 0f, 0f), Rotation.Euler(0f, 190f, 0f)), 3);
        // A tiny angle is a precision check: the cosine of half of it rounds to 1 in a float, so
        // an arccosine of the dot product would give 0.
        Assert.Equal(0.01f, Rotation.Angle(Quaternion.Identity, Rotation.Euler(0.01f, 0f, 0f)), 4);
    }

    [Fact]
    public void AngleAxis_matches_Euler_about_each_axis_and_accepts_unnormalized_axes()
    {
        // The axis has length 3, which must not influence the angle.
        AssertSameRotation(Rotation.Euler(25f, 0f, 0f), Rotation.AngleAxis(25f, new Vector3(3f, 0f, 0f)));
        AssertSameRotation(Rotation.Euler(0f, 25f, 0f), Rotation.AngleAxis(25f, Vector3.UnitY));
        AssertSameRotation(Rotation.Euler(0f, 0f, 25f), Rotation.AngleAxis(25f, Vector3.UnitZ));
        // A zero axis has no direction, so the identity is expected whatever the angle.
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(40f, Vector3.Zero));
    }

    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { new Vector3(1f, 0f, 0f), Vector3.UnitY },
        { new Vector3(0f, 0f, -1f), Vector3.UnitY },
        { new Vector3(1f, 2f, 3f), Vector3.UnitY },
        { new Vector3(0f, -1f, 0f), Vector3.UnitY }, // parallel to up
        { new Vector3(0f, 1f, 0.001f), Vector3.UnitY },
        { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_points_forward_along_the_direction_with_up_on_the_up_side(Vector3 forward, Vector3 up)
    {
        Quaternion q = Rotation.LookRotation(forward, up);
        AssertClose(Vector3.Normalize(forward), Rotation.Forward(q), 1e-4f);
        Vector3 right = Vector3.Cross(up, forward);
        // When forward is nearly parallel to up, the cross product almost vanishes and up gives no
        // usable roll. That holds for the straight-down row and for (0, 1, 0.001), whose squared
        // length is 1e-6; for those just the forward direction is checked.
        if (right.LengthSquared() > 1e-4f)
        {
            Assert.True(Vector3.Dot(Rotation.Up(q), up) > 0f, "up turned upside down");
            // Being at right angles to this vector keeps the resulting up in the plane of forward
            // and the given up, which means no roll.
            Assert.Equal(0f, Vector3.Dot(Rotation.Up(q), Vector3.Normalize(right)), 4);
        }
    }

    [Fact]
    public void LookRotation_agrees_with_Euler()
    {
        AssertSameRotation(Rotation.Euler(0f, 90f, 0f), Rotation.LookRotation(Vector3.UnitX));
        // A direction carries no roll, so an Euler rotation with z = 0 can be recovered from its
        // forward vector alone.
        AssertSameRotation(Rotation.Euler(30f, 0f, 0f), Rotation.LookRotation(Rotation.Forward(Rotation.Euler(30f, 0f, 0f))));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The second and third rows are opposite directions, where the cross product is zero and
    /// supplies no axis to turn about. The last has inputs that are not unit length.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    public void FromToRotation_turns_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        // A rotation keeps lengths, so both sides are normalized and only the direction is
        // compared.
        AssertClose(Vector3.Normalize(to), Rotation.Rotate(Rotation.FromToRotation(from, to), Vector3.Normalize(from)), 1e-4f);
    }

    [Fact]
    public void Inverse_undoes_and_axis_helpers_follow_the_rotation()
    {
        Quaternion q = Rotation.Euler(20f, 130f, -40f);
        var v = new Vector3(1f, 2f, 3f);
        AssertClose(v, Rotation.Rotate(Rotation.Inverse(q), Rotation.Rotate(q, v)), 1e-4f);
        Quaternion turn = Rotation.Euler(0f, 90f, 0f);
        // A quarter turn about y takes +Z to +X and +X to -Z, and leaves +Y in place.
        AssertClose(Vector3.UnitX, Rotation.Forward(turn));
        AssertClose(-Vector3.UnitZ, Rotation.Right(turn));
        AssertClose(Vector3.UnitY, Rotation.Up(turn));
    }
}
