/*
 * Checks the conventions for space and numbers that other code builds on: degrees kept in 0 to
 * 360, forward along +z with +x to the right, y as the turning axis for headings, and invariant
 * number formats. Rotations go through Mathx or through a Node, whose world values are worked out
 * from its parent's. Expected results are compared by Near or SameRotation, since float arithmetic
 * seldom lands on the exact value.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Tests.Core;

/// <summary>Angles, rotations, parents and numbers as the game's rules expect them.</summary>
[Collection("World")]
public sealed class SpaceTests
{
    /// <summary>
    /// Measures the distance between the whole vectors, not each component. Used on angles it does
    /// not wrap: 0 and 360 count as far apart.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. Both must be
    /// of unit length. The dot is the cosine of half the angle between them, so the margin of 1e-5
    /// allows about half a degree.
    /// </summary>
    static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f;

    [Theory]
    // set, read back
    [InlineData(48f, 135.5f, 0f, 48f, 135.5f, 0f)]
    [InlineData(5.92f, 180f, 0f, 5.92f, 180f, 0f)]
    [InlineData(12.8f, 225f, 4.3f, 12.8f, 225f, 4.3f)]
    [InlineData(-10f, -90f, 370f, 350f, 270f, 10f)]
    [InlineData(0f, 720f, -0.5f, 0f, 0f, 359.5f)]
    [InlineData(33.5f, 133.5f, 0f, 33.5f, 133.5f, 0f)]
    [InlineData(45f, 0f, 90f, 45f, 0f, 90f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float rx, float ry, float rz)
    {
        _ = new TestWorld();
        var n = new Node("cam") { LocalEulerAngles = new Vector3(x, y, z) };
        var e = n.LocalEulerAngles;
        Near(new Vector3(rx, ry, rz), e);
        // Near would let a tiny negative angle pass for 0; this does not. A full turn must read as
        // 0, never as 360.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 200f, 0f)]
    [InlineData(89.9f, 10f, 20f)]
    [InlineData(100f, 0f, 0f)] // past straight down: read back as another triple for the same rotation
    public void Euler_angles_near_straight_up_or_down_give_back_the_same_rotation(float x, float y, float z)
    {
        // Near the poles different triples give one rotation, so the angles themselves are not
        // compared. For instance, (100, 0, 0) is the same turn as (80, 180, 180).
        var q = Mathx.FromEuler(x, y, z);
        Assert.True(SameRotation(q, Mathx.FromEuler(Mathx.ToEuler(q))), $"{Mathx.ToEuler(q)}");
    }

    [Fact]
    public void Euler_angles_are_applied_z_then_x_then_y()
    {
        var q = Mathx.FromEuler(30, 60, 45);
        // In a System.Numerics product the right-hand quaternion acts first, so this reads
        // backwards: z, then x, then y. Three unequal angles keep another order from passing by
        // chance.
        var zxy = Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60 * Mathx.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Mathx.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45 * Mathx.Deg2Rad)
        );
        Assert.True(SameRotation(zxy, q));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void Vectors_are_equal_within_a_hundred_thousandth(float apart, bool equal)
    {
        var a = new Vector3(-2.3f, 0, 13.8f);
        // At unit length, the direction makes apart the true distance. Floats near 13.8 lie about
        // 1e-6 apart, so the cases stay that far from the limit on either side.
        var direction = Vector3.Normalize(new Vector3(1, 2, 3));
        Assert.Equal(equal, Mathx.Approximately(a, a + direction * apart));
    }

    [Fact]
    public void A_quaternion_given_unnormalised_is_a_half_turn_about_y_and_a_zero_one_is_none()
    {
        _ = new TestWorld();
        var figure = new Node("player") { LocalScale = new Vector3(2, 2, 2) };
        // Length 180, not 180 degrees: normalised it is (0, 1, 0, 0), a half turn about y. The
        // length must not leak into the scale, so +x, doubled and turned, lands on -2.
        figure.Rotation = new Quaternion(0, 180, 0, 0);
        Near(-Vector3.UnitZ, figure.Forward, 1e-5f);
        Near(new Vector3(0, 180, 0), figure.EulerAngles);
        Near(new Vector3(2, 2, 2), figure.LossyScale, 1e-5f);
        Near(new Vector3(-2, 0, 0), figure.TransformPoint(Vector3.UnitX), 1e-4f);
        // The default quaternion is all zeros and cannot be normalised, as its length is 0; it has
        // to read back as the identity.
        figure.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, figure.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_under_a_parent_of_scale_two_keeps_the_world_pose_only_when_asked(bool keepWorld)
    {
        _ = new TestWorld();
        var anchor = new Node("anchor")
        {
            Position = new Vector3(10, 0, 5),
            LocalEulerAngles = new Vector3(0, 90, 0),
            LocalScale = new Vector3(2, 2, 2),
        };
        var figure = new Node("figure")
        {
            Position = new Vector3(1, 2, 3),
            LocalEulerAngles = new Vector3(0, 45, 0),
            LocalScale = new Vector3(2, 2, 2),
        };
        figure.SetParent(anchor, keepWorld);
        if (keepWorld)
        {
            // To hold the world pose under the anchor, the local values take up the difference:
            // scale 2 / 2 = 1, and heading 45 - 90 = -45, read back as 315.
            Near(new Vector3(1, 2, 3), figure.Position);
            Near(new Vector3(2, 2, 2), figure.LossyScale);
            Near(Vector3.One, figure.LocalScale);
            Near(new Vector3(0, 315, 0), figure.LocalEulerAngles);
            // a local position of zero then puts it on the anchor (the jump's end)
            figure.LocalPosition = Vector3.Zero;
            Near(new Vector3(10, 0, 5), figure.Position);
        }
        else
        {
            // Here the local values stay as they were and the world ones change: scale 2 * 2 = 4
            // and heading 90 + 45 = 135.
            Near(new Vector3(1, 2, 3), figure.LocalPosition);
            Near(new Vector3(2, 2, 2), figure.LocalScale);
            Near(new Vector3(4, 4, 4), figure.LossyScale);
            // local (1, 2, 3) doubled, turned a quarter towards +x (so +z becomes +x and +x becomes -z), moved
            Near(new Vector3(10 + 6, 4, 5 - 2), figure.Position);
            Near(new Vector3(0, 135, 0), figure.EulerAngles);
        }
        // Leaving the parent with the world pose kept must not move the figure, so it stays where
        // its branch above left it.
        figure.SetParent(null, true);
        Near(keepWorld ? new Vector3(10, 0, 5) : new Vector3(16, 4, 3), figure.Position);
    }

    [Fact]
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Globalization",
        "CA1305",
        Justification = "It checks what the process's own culture does."
    )]
    public void Numbers_format_and_parse_in_the_invariant_culture()
    {
        Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        // No culture is passed in these calls, so they show what the process does by default. With
        // a decimal comma, the text would differ and "0.8" would not parse as 0.8.
        Assert.Equal("1,234.50", 1234.5f.ToString("N2"));
        Assert.Equal("12.5 %", string.Format("{0:P1}", 0.125));
        Assert.Equal(0.8f, float.Parse("0.8"));
        Assert.Equal("2026-01-02T03:04:05", new DateTime(2026, 1, 2, 3, 4, 5).ToString("s"));
    }

    [Theory]
    // camera angles, a world point ahead of it, whether it shows left of the middle, its signed depth
    [InlineData(0f, 180f, 0f, 3f, 0f, -10f, true, 10f)] // looking along -z, the team at +x stands on the left
    [InlineData(0f, 0f, 0f, 3f, 0f, 10f, false, 10f)]
    [InlineData(0f, 180f, 0f, -3f, 0f, 10f, false, -10f)] // behind the camera: negative depth
    public void Looking_along_minus_z_puts_plus_x_on_the_left_and_depth_is_signed(
        float ax,
        float ay,
        float az,
        float px,
        float py,
        float pz,
        bool left,
        float depth
    )
    {
        _ = new TestWorld();
        var camera = new Node("Main Camera") { EulerAngles = new Vector3(ax, ay, az) }.AddComponent<Camera>();
        camera.Aspect = 16f / 9f;
        var v = camera.WorldToViewportPoint(new Vector3(px, py, pz));
        // Depth is measured along the view direction, not straight to the point: (3, 0, -10) is
        // about 10.44 away, yet its depth is 10.
        Assert.Equal(depth, v.Z, 4);
        // The middle of the viewport is x = 0.5. Behind the camera the side is not checked, so the
        // value of left in that case has no effect.
        if (depth > 0)
            Assert.Equal(left, v.X < 0.5f);
    }
}
