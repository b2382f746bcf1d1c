/*
 * Checks the camera's conversions between world, viewport and screen points, its rays and the
 * choice of the main camera. MakeCamera builds each camera with fixed clip planes and an explicit
 * aspect, so results do not hang on a window's shape. Most expected values can be worked out by
 * hand from the position, angles and field of view. A TestWorld is made before the cameras,
 * because their nodes are created without naming a world and land in the current one.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>The camera's matrices follow the engine's space: left-handed, y up, +z ahead, screen origin bottom-left.</summary>
[Collection("World")]
public sealed class CameraProjectionTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60, float aspect = 16f / 9f)
    {
        var node = new Node("cam") { Position = position, EulerAngles = euler };
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Aspect = aspect;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 500;
        return camera;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers all three components together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The third viewport value is the distance ahead in world units, not a depth from 0 to 1, and
    /// it is negative behind the camera. Angles are in degrees: yaw 90 looks along +x and pitch 90
    /// looks straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Views =>
        new()
        {
            // camera position, camera angles, world point, expected viewport point (x, y, depth)
            { Vector3.Zero, Vector3.Zero, new(0, 0, 10), new(0.5f, 0.5f, 10) },
            { Vector3.Zero, Vector3.Zero, new(0, 0, -10), new(0.5f, 0.5f, -10) },
            { Vector3.Zero, new(0, 90, 0), new(10, 0, 0), new(0.5f, 0.5f, 10) },
            { Vector3.Zero, new(0, 180, 0), new(0, 0, -4), new(0.5f, 0.5f, 4) },
            { Vector3.Zero, new(90, 0, 0), new(0, -7, 0), new(0.5f, 0.5f, 7) },
            // the top edge of a 60 degree view at distance 10 lies 10 tan 30 up
            { Vector3.Zero, Vector3.Zero, new(0, 10 * MathF.Tan(MathF.PI / 6), 10), new(0.5f, 1f, 10) },
            { new(5, 0, 0), new(0, -90, 0), new(-5, 0, 0), new(0.5f, 0.5f, 10) },
        };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_points_project_to_the_expected_viewport_point(
        Vector3 at,
        Vector3 euler,
        Vector3 p,
        Vector3 expected
    )
    {
        _ = new TestWorld();
        Near(expected, MakeCamera(at, euler).WorldToViewportPoint(p));
    }

    [Fact]
    public void Right_up_and_ahead_read_as_they_should_on_screen()
    {
        _ = new TestWorld();
        var forward = MakeCamera(Vector3.Zero, Vector3.Zero);
        // At distance 10 the view reaches 5.77 up and 10.26 to the side, so this point lands at
        // about (0.55, 0.59).
        var v = forward.WorldToViewportPoint(new Vector3(1, 1, 10));
        Assert.True(v.X > 0.5f && v.Y > 0.5f, "+x is right and +y is up for a camera looking along +z");
        var yawed = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        Assert.True(
            yawed.WorldToViewportPoint(new Vector3(10, 0, -1)).X > 0.5f,
            "looking along +x, -z is on the right"
        );
        // With a 30 degree pitch the point lies 30 degrees above the view axis, which is the top
        // edge of a 60 degree view, so y comes out near 1.
        var pitched = MakeCamera(Vector3.Zero, new Vector3(30, 0, 0));
        Assert.True(
            pitched.WorldToViewportPoint(new Vector3(0, 0, 10)).Y > 0.5f,
            "pitching down puts the horizon high"
        );
    }

    [Fact]
    public void Town_camera_centres_the_point_it_looks_at_from_sixty_three_units()
    {
        _ = new TestWorld();
        var camera = MakeCamera(new Vector3(-32, 47, 44), new Vector3(48, 135.5f, 0), fov: 25);
        // The offset to the target is (29.7, -47, -30.2), whose length is about 63.3. That gives a
        // pitch near 48 and a yaw near 135.5 degrees, the camera's own angles.
        var v = camera.WorldToViewportPoint(new Vector3(-2.3f, 0, 13.8f));
        Assert.InRange(v.X, 0.49f, 0.51f);
        Assert.InRange(v.Y, 0.49f, 0.51f);
        Assert.InRange(v.Z, 62.5f, 63.5f);
    }

    [Fact]
    public void Screen_and_viewport_conversions_invert_each_other_and_rays_pass_through_the_point()
    {
        _ = new TestWorld();
        var camera = MakeCamera(new Vector3(-32, 47, 44), new Vector3(48, 135.5f, 0), fov: 25, aspect: 1280f / 720f);
        // A rectangle that does not start at the origin or fill the screen, so a conversion that
        // left out its offset or size would fail below.
        camera.Rect = new Dustwell.Engine.Graphics.RectF(0.25f, 0.5f, 0.5f, 0.5f);
        var p = new Vector3(3, 2, 9);
        var screen = camera.WorldToScreenPoint(p);
        var v = camera.WorldToViewportPoint(p);
        var pr = camera.PixelRect;
        Assert.Equal(pr.X + v.X * pr.Width, screen.X, 3);
        Assert.Equal(pr.Y + v.Y * pr.Height, screen.Y, 3);
        Near(p, camera.ViewportToWorldPoint(v), 1e-2f);
        Near(p, camera.ScreenToWorldPoint(screen), 1e-2f);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = p - ray.Origin;
        // The distance along the ray to the spot nearest p, given a direction of unit length. If
        // the ray passes through p, that spot is p itself.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Near(p, ray.GetPoint(along), 1e-2f);
        Assert.True(
            camera.WorldToViewportPoint(ray.Origin).Z >= camera.NearClipPlane - 1e-3f,
            "rays start on the near plane"
        );
    }

    [Fact]
    public void Main_camera_is_the_live_one_tagged_MainCamera()
    {
        var w = new TestWorld();
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        main.Node.Tag = "MainCamera";
        Assert.Same(main, Camera.Main);
        // With the tagged camera off, Main is null; it does not fall back to the untagged one,
        // though that is still live and listed in the render scene.
        main.Node.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal([other], RenderScene.Of(w.World).Cameras);
    }
}
