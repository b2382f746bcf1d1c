using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>
/// Renderers that share mesh and material go out as one instanced draw: the picture must stay what separate draws
/// make, mirrored copies and blending order included, and per-renderer values must reach their own copies.
/// </summary>
[Collection("World")]
public sealed class SharedDrawTests(GlContext gl) : IClassFixture<GlContext>
{
    // Reads the matrix through the uniform itself: instanced copies would all land in one place.
    const string kPinnedShader = """
        #pragma name Test/PinnedMatrix
        #include "Common.glsl"
        uniform vec4 _Color = vec4(1.0);
        #ifdef VERTEX
        layout(location = 0) in vec3 a_Position;
        void main() { gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_Position, 1.0)); }
        #endif
        #ifdef FRAGMENT
        out vec4 o_Color;
        void main() { o_Color = _Color; }
        #endif
        """;

    // Takes a tint per copy when instanced, as per-renderer blocks give it when not.
    static readonly string kTintShader = TintShaders.PerCopy(64, "vec4(1.0)", "Test/InstanceTint");

    static Camera LookingAlongZ(World world)
    {
        var camera = new Node(world, "cam").AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    static MeshRenderer Place(World world, Mesh mesh, Material material, Vector3 at, float scaleX = 1)
    {
        var node = new Node(world, "box") { Position = at, LocalScale = new Vector3(scaleX, 1, 1) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Draws the scene with instancing allowed and again with it refused, and hands back both pictures.</summary>
    (Pixels Shared, int SharedDraws, Pixels Alone, int AloneDraws) BothWays(
        RenderScene scene,
        params Material[] materials
    )
    {
        var shared = gl.Frame(scene);
        int sharedDraws = gl.Renderer.Stats.DrawCalls;
        foreach (var m in materials)
            m.EnableInstancing = false;
        var alone = gl.Frame(scene);
        int aloneDraws = gl.Renderer.Stats.DrawCalls;
        foreach (var m in materials)
            m.EnableInstancing = true;
        return (shared, sharedDraws, alone, aloneDraws);
    }

    static int Differing(Pixels a, Pixels b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (
                Math.Abs(a.Rgba[i] - b.Rgba[i]) > 2
                || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 2
                || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 2
            )
                n++;
        return n;
    }

    [Fact]
    public void Lit_meshes_of_one_material_draw_once_per_mirror_sign_and_look_as_drawn_one_by_one_as_they_move()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var box = Primitives.Box(new Vector3(0.8f), Color32.White);
        var post = Primitives.Box(new Vector3(0.5f, 1f, 0.5f), new Color32(200, 120, 60), name: "Post");
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        var other = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        other.Color = new Color(0.3f, 0.8f, 0.4f);
        for (int i = 0; i < 5; i++)
        {
            Place(w.World, box, lit, new Vector3(-3 + i * 1.5f, 1, 8 + i));
            Place(w.World, post, lit, new Vector3(-3 + i * 1.5f, -1, 8 - i * 0.5f));
        }
        // mirrored copies cull the other faces: they must not share a draw with unmirrored ones
        Place(w.World, box, lit, new Vector3(-2, -2.5f, 9), scaleX: -1);
        Place(w.World, box, lit, new Vector3(2, -2.5f, 9), scaleX: -1);
        var moving = Place(w.World, box, other, new Vector3(0, 2.5f, 10));
        var turning = Place(w.World, post, other, new Vector3(1.5f, 2.5f, 10));
        // a renderer's own copy with the same values draws with the material it was copied from; a changed one not
        var copy = new Material(other);
        var changed = new Material(other);
        changed.Color = new Color(0.9f, 0.2f, 0.2f);
        Place(w.World, box, copy, new Vector3(-1.5f, 2.5f, 10));
        Place(w.World, box, changed, new Vector3(3, 2.5f, 10));

        var (shared, sharedDraws, alone, aloneDraws) = BothWays(scene, lit, other, copy, changed);
        Assert.Equal(16, aloneDraws);
        Assert.Equal(4, sharedDraws); // boxes and posts, the mirrored boxes, the other material's three, the changed one
        Assert.Equal(0, Differing(shared, alone));

        // The same parts in a new pose keep their merged buffer and follow their matrices; a changed mesh is taken again.
        moving.Node.Position = new Vector3(-1, 2, 9);
        turning.Node.EulerAngles = new Vector3(0, 40, 25);
        (shared, _, alone, _) = BothWays(scene, lit, other, copy, changed);
        Assert.Equal(0, Differing(shared, alone));
        var colors = new Color32[post.VertexCount];
        Array.Fill(colors, new Color32(40, 90, 220));
        post.SetColors(colors);
        post.MarkChanged();
        (shared, _, alone, _) = BothWays(scene, lit, other, copy, changed);
        Assert.Equal(0, Differing(shared, alone));
        var at = camera.WorldToScreenPoint(new Vector3(-3, -1, 8));
        var c = shared[(int)at.X, (int)at.Y];
        Assert.True(c.B > c.R, shared.Describe((int)at.X, (int)at.Y));
    }

    // A row of small boxes in one mesh: many vertices, yet few enough for its renderers to be merged.
    static Mesh Steps(int boxes, Color32 color)
    {
        var box = Primitives.Box(new Vector3(0.1f), color);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        for (int b = 0; b < boxes; b++)
        {
            var offset = new Vector3(b % 10 * 0.12f - 0.6f, b / 10 * 0.12f - 0.6f, b % 3 * 0.05f);
            foreach (int i in box.GetIndices(0))
                indices.Add(positions.Count + i);
            foreach (var p in box.Positions)
                positions.Add(p + offset);
            normals.AddRange(box.Normals);
            colors.AddRange(box.Colors);
        }
        var mesh = new Mesh("Steps");
        mesh.SetPositions([.. positions]);
        mesh.SetNormals([.. normals]);
        mesh.SetColors([.. colors]);
        mesh.SetIndices([.. indices]);
        return mesh;
    }

    [Fact]
    public void Merged_parts_of_more_vertices_than_one_upload_piece_look_as_drawn_one_by_one()
    {
        var w = new TestWorld();
        LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        // 100 boxes a mesh, 2,400 vertices: three such parts are some 280 KB of vertices in one merged buffer.
        var red = Steps(100, new Color32(220, 60, 50));
        var blue = Steps(100, new Color32(50, 90, 220));
        Place(w.World, red, lit, new Vector3(-1.6f, 0, 8));
        Place(w.World, blue, lit, new Vector3(0, 0.3f, 8));
        Place(w.World, red, lit, new Vector3(1.6f, -0.3f, 8));

        var shared = gl.Frame(scene);
        Assert.Equal(3, gl.Renderer.MergedDraws);
        Assert.Equal(1, gl.Renderer.Stats.DrawCalls);
        lit.EnableInstancing = false;
        var alone = gl.Frame(scene);
        lit.EnableInstancing = true;
        Assert.Equal(3, gl.Renderer.Stats.DrawCalls);
        Assert.Equal(0, Differing(shared, alone));
    }

    [Fact]
    public void Figures_walking_out_of_view_and_back_make_no_garbage_and_their_sets_taken_again_draw_as_before()
    {
        var w = new TestWorld();
        LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var box = Primitives.Box(new Vector3(0.5f), Color32.White);
        var post = Primitives.Box(new Vector3(0.3f, 0.9f, 0.3f), Color32.White, name: "Post");
        // Six figures of three parts, each in a colour of its own: a merged set each while it stands in view.
        var figures = new List<(Node Node, Vector3 At)>();
        var materials = new List<Material>();
        for (int f = 0; f < 6; f++)
        {
            var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
            lit.Color = new Color(0.2f + f * 0.13f, 0.9f - f * 0.12f, 0.4f);
            materials.Add(lit);
            var at = new Vector3(-3.5f + f * 1.4f, 0, 9);
            var figure = new Node(w.World, "figure") { Position = at };
            foreach (var (mesh, y) in new[] { (box, 0.8f), (post, 0f), (box, -0.8f) })
            {
                var part = new Node("part", figure)
                {
                    LocalPosition = new Vector3(0, y, 0),
                }.AddComponent<MeshRenderer>();
                part.Mesh = mesh;
                part.SharedMaterial = lit;
            }
            figures.Add((figure, at));
        }
        // The figures walk out of view and back, a few frames apart, long enough away for their sets to be let go.
        void Walk(int frame)
        {
            for (int f = 0; f < figures.Count; f++)
            {
                bool away = (frame + f * 3) / 150 % 2 == 1;
                figures[f].Node.Position = away ? new Vector3(0, 0, -20) : figures[f].At;
            }
        }
        long allocated = gl.Run(() =>
        {
            // A first round of walks, then the least of three: a render thread held back by a busy machine shows in
            // one of them, garbage made as sets are let go and made again in all.
            long least = long.MaxValue;
            for (int round = 0; round < 4; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int frame = 0; frame < 600; frame++)
                {
                    Walk(frame);
                    gl.Renderer.Render(scene);
                    gl.Host.Present();
                }
                if (round > 0)
                    least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        });
        Assert.True(allocated == 0, $"600 frames of figures walking allocated {allocated} bytes");

        // Sets let go and taken again by other figures draw what drawing each part alone draws.
        Walk(310);
        var (shared, sharedDraws, alone, aloneDraws) = BothWays(scene, [.. materials]);
        Assert.True(sharedDraws < aloneDraws, $"{sharedDraws} merged draws against {aloneDraws}");
        Assert.Equal(0, Differing(shared, alone));
    }

    [Fact]
    public void Per_renderer_values_reach_their_own_copies_and_blocks_of_other_names_draw_alone()
    {
        ShaderLibrary.RegisterBuiltins();
        Shader.Register(new Shader("Test/InstanceTint", kTintShader, kTintShader));
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var quad = Primitives.Box(new Vector3(1, 1, 0.01f), Color32.White);
        var tint = ShaderLibrary.CreateMaterial("Test/InstanceTint");
        tint.SetVector("_Tint", new Vector4(1, 1, 0, 1)); // the copies without a block of their own: yellow
        var block = new MaterialProperties();
        Color32[] expected = [new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 0), new(255, 0, 255)];
        var at = new Vector3[expected.Length];
        for (int i = 0; i < expected.Length; i++)
        {
            at[i] = new Vector3(-3 + i * 1.5f, 0, 8);
            var r = Place(w.World, quad, tint, at[i]);
            var c = expected[i];
            if (i == 3)
                continue;
            block.Clear();
            if (i == 4)
                block.SetVector("_Other", Vector4.One); // a name the instanced variant does not take per copy
            block.SetVector("_Tint", new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1));
            r.SetPropertyBlock(block);
        }

        var (shared, sharedDraws, alone, _) = BothWays(scene, tint);
        Assert.Equal(3, sharedDraws); // the three tinted ones, the yellow one alone, the one with another name alone
        Assert.Equal(0, Differing(shared, alone));
        for (int i = 0; i < expected.Length; i++)
        {
            var p = camera.WorldToScreenPoint(at[i]);
            Assert.True(shared.Near((int)p.X, (int)p.Y, expected[i]), shared.Describe((int)p.X, (int)p.Y));
        }
    }

    [Fact]
    public void Transparent_copies_join_only_when_nothing_is_blended_between_them_and_pinned_shaders_never_join()
    {
        ShaderLibrary.RegisterBuiltins();
        Shader.Register(new Shader("Test/PinnedMatrix", kPinnedShader, kPinnedShader));
        var w = new TestWorld();
        LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var quad = Primitives.Box(new Vector3(1.2f, 1.2f, 0.01f), Color32.White);
        var glass = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent);
        glass.Color = new Color(1, 0, 0, 0.5f);
        glass.RenderQueue = 3000;
        var smoke = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent);
        smoke.Color = new Color(0, 0, 1, 0.5f);
        smoke.RenderQueue = 3000;
        // back to front: glass, glass, smoke, glass, each overlapping the one behind
        Place(w.World, quad, glass, new Vector3(0, 0, 12));
        Place(w.World, quad, glass, new Vector3(0.3f, 0.2f, 11));
        Place(w.World, quad, smoke, new Vector3(0.6f, 0.4f, 10));
        Place(w.World, quad, glass, new Vector3(0.9f, 0.6f, 9));
        var pinned = ShaderLibrary.CreateMaterial("Test/PinnedMatrix");
        Place(w.World, quad, pinned, new Vector3(-3, -2, 10));
        Place(w.World, quad, pinned, new Vector3(3, -2, 10));

        var (shared, sharedDraws, alone, aloneDraws) = BothWays(scene, glass, smoke, pinned);
        Assert.Equal(6, aloneDraws);
        Assert.Equal(5, sharedDraws); // only the first two panes of glass follow one another
        Assert.Equal(0, Differing(shared, alone));
    }
}
