/*
 * Fixes the rotation conventions of EulerAngles, Rotations and Vectors: axis directions, the order
 * of turns, the range of angles read back, interpolation and signed angles. The expected values
 * are mostly tables worked out by hand. Near compares vectors by distance and Same compares
 * rotations by the angle between them, so most tests end in one of these two. Angles are in
 * degrees throughout.
 */
using System.Numerics;
using Vessa;

namespace Vessa.Tests.Maths;

public sealed class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by angle and not by component, because a quaternion and its negation are the same
    /// rotation and must count as equal.
    /// </summary>
    private static void Same(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Rotations.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Rotations.Angle(expected, actual)}° apart)");

    /// <summary>
    /// For example, (90, 90, 0) on right: z does nothing, x leaves right where it is, and y turns
    /// it to back, -Z. Taking y before x would end at up instead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // Each axis alone: x pitches forward down, y turns forward to the right, z turns right to up.
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 0, -90), Vector3.UnitX, -Vector3.UnitY },
        // z first, then x, then y: right goes up under z and stays up under y (y first would send it back).
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        { new(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 180, 0), new(1, 2, 3), new(-1, 2, -3) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 euler, Vector3 v, Vector3 expected)
    {
        Near(expected, Vector3.Transform(v, EulerAngles.ToQuaternion(euler)));

        // Repeats the turn as three single-axis rotations in the order z, x, y, so the order is
        // checked apart from how ToQuaternion combines them.
        var stepwise = Vector3.Transform(v, Rotations.AngleAxis(euler.Z, Vector3.UnitZ));
        stepwise = Vector3.Transform(stepwise, Rotations.AngleAxis(euler.X, Vector3.UnitX));
        stepwise = Vector3.Transform(stepwise, Rotations.AngleAxis(euler.Y, Vector3.UnitY));
        Near(expected, stepwise);
    }

    /// <summary>
    /// Angles come back wrapped by whole turns: -182.255 + 360 = 177.745, -0.895 + 360 = 359.105,
    /// and 720 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(10, -182.255f, -0.895f, 10, 177.745f, 359.105f)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(270, 0, 0, 270, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.FromQuaternion(q);
        Near(new Vector3(ex, ey, ez), back, 0.01f);
        // Going back to a quaternion shows that the angles read describe the same rotation, not
        // only the expected numbers.
        Same(q, EulerAngles.ToQuaternion(back));
    }

    [Fact]
    public void Straight_up_or_down_folds_the_roll_into_the_turn_and_keeps_the_rotation()
    {
        // With a pitch of 90 the turn and the roll share one axis, so only their difference
        // counts: 20 - 30 = -10 degrees of turn. The roll is therefore read back as exactly 0.
        var q = EulerAngles.ToQuaternion(new Vector3(90, 20, 30));
        var back = EulerAngles.FromQuaternion(q);
        Assert.Equal(0f, back.Z);
        Same(q, EulerAngles.ToQuaternion(back));
    }

    [Fact]
    public void A_quarter_turn_about_y_has_the_exact_components()
    {
        // A quaternion holds half the angle: the sine and cosine of 45 degrees are both
        // 0.70710677.
        var q = Rotations.Euler(0, 90, 0);
        Assert.Equal(0f, q.X, 6);
        Assert.Equal(0.70710677f, q.Y, 6);
        Assert.Equal(0f, q.Z, 6);
        Assert.Equal(0.70710677f, q.W, 6);
        // The axis has length 2 and must give the same result as a unit axis. An axis of zero
        // length has no direction and gives the identity.
        Same(q, Rotations.AngleAxis(90, new Vector3(0, 2, 0)));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(90, Vector3.Zero));
    }

    /// <summary>
    /// A positive x pitches down, so looking 45 degrees up reads as 315. Looking straight down is
    /// parallel to the up vector and must still give a pitch of 90 with no turn. A zero direction
    /// gives no rotation.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Looks => new()
    {
        { Vector3.UnitZ, Vector3.UnitY, Vector3.Zero },
        { Vector3.UnitX, Vector3.UnitY, new(0, 90, 0) },
        { -Vector3.UnitZ, Vector3.UnitY, new(0, 180, 0) },
        { new(1, 0, 1), Vector3.UnitY, new(0, 45, 0) },
        { new(0, 1, 1), Vector3.UnitY, new(315, 0, 0) },
        { new(0, -5, 0), Vector3.UnitY, new(90, 0, 0) },
        { Vector3.UnitZ, Vector3.UnitX, new(0, 0, 270) },
        { Vector3.Zero, Vector3.UnitY, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_look_rotation_points_forward_along_the_direction_with_up_kept_up(Vector3 forward, Vector3 up, Vector3 euler)
    {
        var q = Rotations.LookRotation(forward, up);
        Same(EulerAngles.ToQuaternion(euler), q);
        // A zero vector can't be normalised, as its length would divide by zero, so that row is
        // checked only by its angles.
        if (forward != Vector3.Zero)
            Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Interpolation_table()
    {
        var from = Quaternion.Identity;
        // Lerp at 0.25 blends the components and rescales: y = 0.25 × 0.7071 = 0.1768 and w = 0.75
        // + 0.1768 = 0.9268, and twice the arctangent of y / w is 21.598 degrees, short of slerp's
        // 22.5.
        var to = Rotations.Euler(0, 90, 0);
        (string What, Quaternion Got, float ExpectedYaw)[] rows =
        [
            ("slerp 0.5", Rotations.Slerp(from, to, 0.5f), 45f),
            ("slerp 0.25 keeps a steady pace", Rotations.Slerp(from, to, 0.25f), 22.5f),
            ("lerp 0.5", Rotations.Lerp(from, to, 0.5f), 45f),
            ("lerp 0.25 runs along the chord", Rotations.Lerp(from, to, 0.25f), 21.598161f),
            ("lerp past 1 stops at the end", Rotations.Lerp(from, to, 2f), 90f),
            ("slerp below 0 stays at the start", Rotations.Slerp(from, to, -1f), 0f),
            ("rotate towards by 30", Rotations.RotateTowards(from, to, 30f), 30f),
            ("rotate towards by 120 stops at the end", Rotations.RotateTowards(from, to, 120f), 90f),
        ];
        foreach (var (what, got, yaw) in rows)
        {
            // A blend along the chord is shorter than 1 until it is rescaled, so the length is
            // checked apart from the angle.
            Assert.True(MathF.Abs(got.Length() - 1f) < 1e-5f, what);
            Assert.True(Rotations.Angle(Rotations.Euler(0, yaw, 0), got) < 0.001f, $"{what}: {EulerAngles.FromQuaternion(got)}");
        }
    }

    [Fact]
    public void Angles_between_rotations_take_the_short_way_round()
    {
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 90, 0)), 3);
        Assert.Equal(20f, Rotations.Angle(Rotations.Euler(0, 350, 0), Rotations.Euler(0, 10, 0)), 2);
        // The negated quaternion has opposite components but is the same rotation, so the angle
        // must be 0 and not 360.
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0, 30, 0), -Rotations.Euler(0, 30, 0)));
        // The short way from 350 to 10 degrees passes 0, not 180.
        Same(Quaternion.Identity, Rotations.Slerp(Rotations.Euler(0, 350, 0), Rotations.Euler(0, 10, 0), 0.5f));
    }

    [Fact]
    public void From_to_rotations_turn_one_direction_onto_the_other()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, new Vector3(3, 0, 0))));
        // Opposite directions leave the axis open, since their cross product is zero. Only where
        // the vector ends up is checked, so any perpendicular axis passes.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Rotations.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
        Same(Quaternion.Identity, Rotations.FromToRotation(Vector3.UnitY, Vector3.UnitY * 2));
    }

    /// <summary>
    /// Lengths don't matter: (1, -2) is off straight down by the arctangent of 1/2, 26.565 degrees.
    /// A zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, -1, 0)]
    [InlineData(0, -1, 1, 0, 90)]
    [InlineData(0, -1, 1, -2, 26.565051)]
    [InlineData(0, -1, -1, 1, 135)]
    [InlineData(0, -1, 0, 1, 180)]
    [InlineData(0, 0, 1, 0, 0)]
    public void Unsigned_angles_between_plane_directions(float ax, float ay, float bx, float by, float degrees)
    {
        Assert.Equal(degrees, Vectors.Angle(new Vector2(ax, ay), new Vector2(bx, by)), 4);
        // The with expression moves by into Y and clears Z, so the 3D vectors are the 2D ones in
        // the plane z = 0 and must give the same angle.
        Assert.Equal(degrees, Vectors.Angle(new Vector3(ax, ay, 0), new Vector3(bx, 0, by) with { Y = by, Z = 0 }), 4);
    }

    [Fact]
    public void Signed_angles_are_positive_counter_clockwise()
    {
        Assert.Equal(90f, Vectors.SignedAngle(Vector2.UnitX, Vector2.UnitY), 4);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector2.UnitX, -Vector2.UnitY), 4);
        // (0, 1) points at 90 degrees and (1, 1) at 45, so the turn from the first to the second
        // is clockwise, -45.
        Assert.Equal(-45f, Vectors.SignedAngle(new Vector2(0, 1), new Vector2(1, 1)), 4);
    }
}
