using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Models;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;

namespace Dustwell.Pipeline.Preview;

/// <summary>
/// Stages a model as a showcase piece: built by the engine's model builder, standing on a soft shadow disc under a
/// warm sun, seen three-quarter from the front-left from the town's showcase angle and framed to fill the picture.
/// </summary>
static class ModelPreview
{
    /// <summary>The showcase camera's angles and field of view, as the town shows a building up close.</summary>
    public static readonly Vector3 kAngles = new(45, 135.5f, 0);
    public const float kFieldOfView = 18;

    /// <summary>Figures are seen lower, nearer eye height, so that hat, coat and gun read from the side.</summary>
    public static readonly Vector3 kFigureAngles = new(22, 135.5f, 0);

    static readonly Color kBackground = Color.FromBytes(0xF3, 0xE6, 0xCB);

    /// <summary>Sets up a world with the model, its shadow disc, the sun and a framed camera.</summary>
    public static (World World, Camera Camera, Node Model) Stage(ModelAsset asset, float aspect)
    {
        var world = new World(new ManualClock());
        var settings = RenderScene.Of(world).Settings;
        // Above, a little from the left of the picture and from the viewer: fronts in sun, sides in soft shade.
        settings.SunDirection = new Vector3(-0.2f, 1f, 0.65f);
        settings.SunColor = new Color(0.78f, 0.68f, 0.52f);
        settings.AmbientSky = new Color(0.46f, 0.5f, 0.58f);
        settings.AmbientGround = new Color(0.44f, 0.36f, 0.3f);

        var model = ModelBuilder.Instantiate(asset, world: world);
        var bounds = BoundsOf(model);
        var disc = new Node(world, "shadow");
        var footprint = new Vector2(bounds.Extents.X, bounds.Extents.Z);
        float radius = MathF.Max(footprint.Length(), 0.3f) * 0.9f;
        disc.Position = new Vector3(bounds.Center.X, 0.005f, bounds.Center.Z);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = ShadowDisc(radius);
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, "Shadow");
        material.RenderQueue = 2500;
        renderer.SharedMaterial = material;

        var angles = asset.Nodes.Exists(n => n.Is(ModelNodeFlags.Bone)) ? kFigureAngles : kAngles;
        var cameraNode = new Node(world, "PreviewCamera");
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = kFieldOfView;
        camera.BackgroundColor = kBackground;
        Frame(camera, Points(model, disc.Position, radius), angles, aspect);
        return (world, camera, model);
    }

    /// <summary>
    /// Renders the model headless at the given size (drawn at twice the size and filtered down) to RGBA, top row
    /// first; <paramref name="pose"/> may change the built model first (switch lights on, turn a door).
    /// </summary>
    public static byte[] Render(ModelAsset asset, int width, int height, Action<Node>? pose = null)
    {
        const int kSupersample = 2;
        using var host = new SdlHost(
            new HostOptions
            {
                Headless = true,
                Width = width * kSupersample,
                Height = height * kSupersample,
            }
        );
        using var renderer = new Renderer(host);
        var (world, _, model) = Stage(asset, (float)width / height);
        pose?.Invoke(model);
        renderer.Render(RenderScene.Of(world));
        var pixels = renderer.ReadPixels();
        return Picture.Downsample(pixels, width * kSupersample, height * kSupersample, kSupersample);
    }

    static Bounds BoundsOf(Node root)
    {
        Bounds? all = null;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
            all = all is { } b ? b.Encapsulate(r.Bounds) : r.Bounds;
        return all ?? new Bounds(Vector3.Zero, new Vector3(0.5f));
    }

    /// <summary>The world positions of every vertex the model draws, and the shadow disc's rim.</summary>
    static List<Vector3> Points(Node model, Vector3 discCentre, float discRadius)
    {
        var points = new List<Vector3>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
            if (r.Mesh is { } mesh)
            {
                var toWorld = r.Node.LocalToWorld;
                foreach (var p in mesh.Positions)
                    points.Add(Vector3.Transform(p, toWorld));
            }
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.PI * i / 8;
            points.Add(discCentre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * discRadius * 0.8f);
        }
        return points;
    }

    /// <summary>Places the camera along its view direction so that every point is inside the picture with a margin.</summary>
    static void Frame(Camera camera, List<Vector3> points, Vector3 angles, float aspect)
    {
        const float kMargin = 0.9f;
        var rotation = Mathx.FromEuler(angles);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(kFieldOfView * Mathx.Deg2Rad / 2) * kMargin;
        float tanX = tanY * aspect;
        // The picture's centre is the middle of the points' extent across the view; then the camera backs off
        // until every point is inside.
        float minX = float.MaxValue,
            maxX = float.MinValue,
            minY = float.MaxValue,
            maxY = float.MinValue,
            depth = 0;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, Vector3.Dot(p, right));
            maxX = MathF.Max(maxX, Vector3.Dot(p, right));
            minY = MathF.Min(minY, Vector3.Dot(p, up));
            maxY = MathF.Max(maxY, Vector3.Dot(p, up));
            depth += Vector3.Dot(p, forward) / points.Count;
        }
        var centre = right * ((minX + maxX) / 2) + up * ((minY + maxY) / 2) + forward * depth;
        float distance = 1f,
            reach = 0;
        // Perspective makes near points look larger, so a few rounds settle the centre and distance together.
        for (int round = 0; round < 4; round++)
        {
            distance = 1f;
            float lo = float.MaxValue,
                hi = float.MinValue,
                left = float.MaxValue,
                rightMost = float.MinValue;
            foreach (var p in points)
            {
                var d = p - centre;
                float x = Vector3.Dot(d, right),
                    y = Vector3.Dot(d, up),
                    z = Vector3.Dot(d, forward);
                distance = MathF.Max(distance, MathF.Abs(y) / tanY - z);
                distance = MathF.Max(distance, MathF.Abs(x) / tanX - z);
                reach = MathF.Max(reach, d.Length());
            }
            foreach (var p in points)
            {
                var d = p - centre;
                float z = Vector3.Dot(d, forward) + distance;
                float sx = Vector3.Dot(d, right) / z,
                    sy = Vector3.Dot(d, up) / z;
                lo = MathF.Min(lo, sy);
                hi = MathF.Max(hi, sy);
                left = MathF.Min(left, sx);
                rightMost = MathF.Max(rightMost, sx);
            }
            centre += up * ((lo + hi) / 2 * distance) + right * ((left + rightMost) / 2 * distance);
        }
        camera.Node.Position = centre - forward * distance;
        camera.Node.Rotation = rotation;
        camera.NearClipPlane = MathF.Max(0.05f, distance - reach * 1.5f);
        camera.FarClipPlane = distance + reach * 1.5f + 1;
    }

    /// <summary>A flat disc, dark at the middle and fading to nothing at the rim.</summary>
    static Mesh ShadowDisc(float radius)
    {
        const int kSegments = 48;
        ReadOnlySpan<(float Radius, byte Alpha)> rings = [(0, 96), (0.45f, 84), (0.75f, 44), (1, 0)];
        var positions = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        positions.Add(Vector3.Zero);
        colors.Add(new Color32(40, 24, 12, rings[0].Alpha));
        for (int r = 1; r < rings.Length; r++)
        for (int i = 0; i < kSegments; i++)
        {
            float a = MathF.PI * 2 * i / kSegments;
            positions.Add(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius * rings[r].Radius);
            colors.Add(new Color32(40, 24, 12, rings[r].Alpha));
        }
        for (int i = 0; i < kSegments; i++)
        {
            int j = (i + 1) % kSegments;
            indices.AddRange([0, 1 + i, 1 + j]);
            for (int r = 1; r + 1 < rings.Length; r++)
            {
                int inner = 1 + (r - 1) * kSegments;
                int outer = inner + kSegments;
                indices.AddRange([inner + i, outer + i, outer + j, inner + i, outer + j, inner + j]);
            }
        }
        var mesh = new Mesh("ShadowDisc");
        mesh.SetPositions([.. positions]);
        mesh.SetColors([.. colors]);
        mesh.SetIndices([.. indices]);
        return mesh;
    }
}
