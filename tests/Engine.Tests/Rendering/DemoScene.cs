/*
 * Builds the fixed scenes that the rendering tests draw and compare. TownCamera gives the view,
 * and Build puts the town under it through Box, where the meshes carry the colours and share the
 * one Lit material. Surfaces and PlaceSurfaces are the other path: fresh materials first, then a
 * mesh for each through Place. Positions are offsets from LookAt, so camera, boxes and markers
 * must be moved together. Each builder adds to the world it is given and clears nothing, so a test
 * starts with a new world.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>A few sunlit boxes on sand under the town camera, with a red marker out along +x and a blue one along +z.</summary>
public static class DemoScene
{
    public static readonly Color32 Sand = new(222, 196, 148);
    public static readonly Color32 Clay = new(190, 110, 80);
    public static readonly Color32 Sage = new(150, 170, 120);
    public static readonly Color32 Wood = new(140, 110, 80);
    public static readonly Color32 Turquoise = new(64, 180, 175);
    public static readonly Color32 MarkerRed = new(220, 30, 30);
    public static readonly Color32 MarkerBlue = new(30, 60, 220);

    /// <summary>
    /// Must stay above PlusX and PlusZ: static fields are set in the order they are written, and
    /// below them it would still be zero when they add to it. With it they come to (11.7, 0, 13.8)
    /// and (-2.3, 0, 23.8).
    /// </summary>
    public static readonly Vector3 LookAt = new(-2.3f, 0, 13.8f);
    public static readonly Vector3 PlusX = LookAt + new Vector3(14, 0, 0);
    public static readonly Vector3 PlusZ = LookAt + new Vector3(0, 0, 10);

    public static Camera TownCamera(World world)
    {
        var node = new Node(world, "MainCamera") { Tag = "MainCamera" };
        // Position and angles together aim at LookAt. The way there is (29.7, -47, -30.2), 42.4
        // along the ground and 47 down, which gives a pitch of about 48 degrees and a yaw of about
        // 135.5, at a distance of some 63. Change one and the other must be worked out again, or
        // the boxes slide out of the narrow view.
        node.Position = new Vector3(-32, 47, 44);
        node.EulerAngles = new Vector3(48, 135.5f, 0);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 25;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 400;
        camera.BackgroundColor = new Color(0.62f, 0.78f, 0.86f);
        return camera;
    }

    /// <summary>
    /// The colour goes into the mesh rather than the material, so boxes of different colours can
    /// all use Lit. Place is the one to use where a test needs to change the material.
    /// </summary>
    public static MeshRenderer Box(World world, string name, Vector3 at, Vector3 size, Color32 color, float yaw = 0)
    {
        var node = new Node(world, name) { Position = at, EulerAngles = new Vector3(0, yaw, 0) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size, color, baseAtOrigin: true, name);
        r.SharedMaterial = Lit;
        return r;
    }

    /// <summary>A mesh placed with a material of its own.</summary>
    public static MeshRenderer Place(World world, Mesh mesh, Vector3 at, Material material, float yaw = 0)
    {
        var node = new Node(world, mesh.Name) { Position = at, EulerAngles = new Vector3(0, yaw, 0) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>New materials of each kind of surface the scene shaders draw: lit flat, lit smooth, unlit and blended.</summary>
    public static (Material Lit, Material Smooth, Material Unlit, Material Glass) Surfaces()
    {
        // Made anew at each call, not kept as Lit is: tests swap the shaders of these materials or
        // count on no draw having used them yet. Flat and smooth are one shader, told apart only
        // by the FLAT_SHADING keyword.
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit, "lit");
        lit.EnableKeyword("FLAT_SHADING");
        lit.Color = new Color(0.93f, 0.81f, 0.66f);
        var smooth = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit, "smooth");
        var unlit = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit, "unlit");
        unlit.Color = new Color(0.4f, 0.7f, 0.9f);
        var glass = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, "glass");
        glass.Color = new Color(1f, 0.6f, 0.3f, 0.45f);
        glass.RenderQueue = 3000;
        return (lit, smooth, unlit, glass);
    }

    /// <summary>
    /// The sand and four boxes around the middle, one of each kind of surface: the hall and the sand lit flat, the
    /// store lit smooth, an unlit crate and a blended pane. The boxes first, the sand last.
    /// </summary>
    public static MeshRenderer[] PlaceSurfaces(
        World world,
        (Material Lit, Material Smooth, Material Unlit, Material Glass) m
    ) =>
        [
            Place(world, Primitives.Box(new Vector3(5, 3.5f, 4), Clay, true, "Hall"), LookAt, m.Lit, 15),
            Place(
                world,
                Primitives.Box(new Vector3(3, 5, 3), Sage, true, "Store"),
                LookAt + new Vector3(-7, 0, 4),
                m.Smooth
            ),
            Place(
                world,
                Primitives.Box(new Vector3(2, 2, 2), Wood, true, "Crate"),
                LookAt + new Vector3(5, 0, -3),
                m.Unlit
            ),
            Place(
                world,
                Primitives.Box(new Vector3(6, 4, 0.2f), Color32.White, true, "Pane"),
                LookAt + new Vector3(2, 0, 5),
                m.Glass,
                -20
            ),
            Place(world, Primitives.Plane(120, 120, Sand, "Sand"), LookAt, m.Lit),
        ];

    /// <summary>
    /// Kept for the whole test run once made, so a keyword or colour changed on it would show in
    /// each later scene that uses Lit.
    /// </summary>
    static Material? s_lit;

    public static Material Lit
    {
        get
        {
            if (s_lit is null)
            {
                s_lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit, "Town");
                s_lit.EnableKeyword("FLAT_SHADING");
            }
            return s_lit;
        }
    }

    public static Camera Build(World world)
    {
        var camera = TownCamera(world);
        var ground = new Node(world, "Ground") { Layer = Layers.Ground };
        var g = ground.AddComponent<MeshRenderer>();
        g.Mesh = Primitives.Plane(120, 120, Sand, "Sand");
        g.SharedMaterial = Lit;
        ground.Position = LookAt;

        Box(world, "Hall", LookAt, new Vector3(5, 3.5f, 4), Clay, yaw: 15);
        Box(world, "Store", LookAt + new Vector3(-7, 0, 4), new Vector3(3, 5, 3), Sage);
        Box(world, "Barn", LookAt + new Vector3(6, 0, 7), new Vector3(6, 2.5f, 3.5f), Wood, yaw: -10);
        Box(world, "Well", LookAt + new Vector3(-2, 0, -7), new Vector3(1.6f, 1.6f, 1.6f), Turquoise);
        Box(world, "PlusX", PlusX, new Vector3(2, 2, 2), MarkerRed);
        Box(world, "PlusZ", PlusZ, new Vector3(2, 2, 2), MarkerBlue);
        return camera;
    }
}
