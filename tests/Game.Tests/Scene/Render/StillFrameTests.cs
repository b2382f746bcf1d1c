using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Support;
using static Dustwell.Game.Tests.Support.GlTest;

namespace Dustwell.Game.Tests.Scene.Render;

/// <summary>
/// The static renderer drawn by the real renderer, headless: live frames, the capture on the 30th still frame and the
/// cached picture after it give the same pixels, and a walker behind the wall stays hidden in both.
/// </summary>
[Collection("App")]
public sealed class StillFrameTests
{
    const int kWidth = 320;
    const int kHeight = 240;

    static readonly Color32 s_sand = new(214, 186, 140);
    static readonly Color32 s_wall = new(96, 140, 110);
    static readonly Color32 s_crate = new(140, 90, 50);
    static readonly Color32 s_walker = new(220, 40, 40);

    /// <summary>
    /// The shaders the static renderer looks up (its own and the shared empty operation) from the content folder,
    /// registered under their names as the shader package would.
    /// </summary>
    internal static void RegisterSceneShaders()
    {
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (!Directory.Exists(Path.Combine(content, "scene_render", "shaders")))
                continue;
            var files = Directory
                .EnumerateFiles(Path.Combine(content, "scene_render", "shaders"), "*.glsl")
                .Append(Path.Combine(content, "shadow", "shaders", "EmptyOperation.glsl"))
                .Where(File.Exists);
            foreach (var file in files)
            {
                string text = File.ReadAllText(file);
                var line = text.Split('\n').First(l => l.StartsWith("#pragma name ", StringComparison.Ordinal));
                Shader.Register(new Shader(line["#pragma name ".Length..].Trim(), text, text));
            }
            return;
        }
        throw new DirectoryNotFoundException("content/scene_render is not above the test's folder");
    }

    static void OnGlThread(Action body)
    {
        // Class-wide state that other tests (weather, quality) may have left behind.
        QuadTreeRenderer.updateFlag = 0;
        QuadTreeRenderer.stayFrame = 0;
        GPURendering.autoLod = -1;
        GlTest.OnGlThread(body);
    }

    /// <summary>
    /// The game's root with post-processing, the resource loader and the scene shaders, drawn by the renderer
    /// through a camera that looks down at the origin from behind.
    /// </summary>
    static Camera LookingAtTheWall(AppWorld app, Renderer renderer)
    {
        app.Context.InitRoot();
        app.Context.AddManager<PostProcessingMgr>();
        app.Context.AddManager<Dustwell.Game.Res.ResLoader>();
        RegisterSceneShaders();
        renderer.Attach(app.World);
        var camera = app.MainCamera.AddComponent<Camera>();
        app.MainCamera.Position = new Vector3(0, 6, -12);
        app.MainCamera.EulerAngles = new Vector3(25, 0, 0);
        return camera;
    }

    static Material Unlit(Color32 color)
    {
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.Color = new Color(color.R / 255f, color.G / 255f, color.B / 255f);
        return m;
    }

    static MeshRenderer Box(World world, string name, Vector3 at, Vector3 size, Material material, Mesh? mesh = null)
    {
        var node = new Node(world, name) { Position = at };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Box(size, Color32.White, baseAtOrigin: true);
        r.SharedMaterial = material;
        return r;
    }

    static Color32 At(byte[] rgba, int x, int y)
    {
        int i = (y * kWidth + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    static bool Near(Color32 c, Color32 e) =>
        Math.Abs(c.R - e.R) <= 6 && Math.Abs(c.G - e.G) <= 6 && Math.Abs(c.B - e.B) <= 6;

    static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
                n++;
        return n;
    }

    [Fact]
    public void Standing_still_the_cached_picture_equals_the_live_one_and_the_walker_stays_behind_the_wall() =>
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            using var app = new AppWorld();
            var camera = LookingAtTheWall(app, renderer);
            camera.FieldOfView = 40;
            camera.BackgroundColor = new Color(0.4f, 0.7f, 0.8f);

            var statics = new List<MeshRenderer>
            {
                Box(app.World, "ground", new Vector3(0, -0.1f, 0), new Vector3(30, 0.1f, 30), Unlit(s_sand)),
                Box(app.World, "wall", new Vector3(0, 0, 0), new Vector3(5, 2.5f, 0.4f), Unlit(s_wall)),
            };
            var crate = Unlit(s_crate);
            var crateMesh = Primitives.Box(Vector3.One, Color32.White, baseAtOrigin: true);
            for (int i = 0; i < 5; i++)
                statics.Add(Box(app.World, "crate" + i, new Vector3(-6 + i * 3, 0, -4), Vector3.One, crate, crateMesh));
            // The walker is not static: it stands behind the wall and is taller than it.
            Box(app.World, "walker", new Vector3(0, 0, 2), new Vector3(0.8f, 4f, 0.8f), Unlit(s_walker));

            var tree = new Node(app.World, "statics").AddComponent<SceneQuadTree>();
            tree.Build([.. statics], quadTree: true);
            var quad = QuadTreeRenderer.instance!;
            Assert.True(quad.setRes);
            Assert.NotNull(quad.flushMaterial);
            Assert.All(statics, r => Assert.False(r.Enabled));

            void Frame() => app.Frame(1.0 / 30);
            byte[] Pixels() => renderer.ReadPixels();

            // Live: the static scenery is drawn after the other opaque geometry.
            int guard = 0;
            do Frame();
            while (QuadTreeRenderer.stayFrame != 20 && ++guard < 100);
            var live = Pixels();
            Assert.Equal(0, quad.beforeForwardOpaque!.Count);
            Assert.Equal(3, quad.afterForwarOpaque!.Count); // ground, wall, the five crates in one instanced draw

            // The wall's middle hides the walker; above the wall the walker shows.
            var wallPoint = camera.WorldToScreenPoint(new Vector3(0, 1.2f, 0));
            var headPoint = camera.WorldToScreenPoint(new Vector3(0, 3.6f, 2));
            var cratePoint = camera.WorldToScreenPoint(new Vector3(0, 0.5f, -4));
            Assert.True(
                Near(At(live, (int)wallPoint.X, (int)wallPoint.Y), s_wall),
                $"{At(live, (int)wallPoint.X, (int)wallPoint.Y)}"
            );
            Assert.True(Near(At(live, (int)headPoint.X, (int)headPoint.Y), s_walker));
            Assert.True(Near(At(live, (int)cratePoint.X, (int)cratePoint.Y), s_crate));

            while (QuadTreeRenderer.stayFrame < 29)
                Frame();
            int collections = quad.collections;
            Frame();
            Assert.Equal(30u, QuadTreeRenderer.stayFrame);
            var capture = Pixels();
            Frame();
            Assert.Equal(31u, QuadTreeRenderer.stayFrame);
            var cached = Pixels();
            Assert.Equal(0, Differing(live, capture));
            Assert.Equal(0, Differing(live, cached));
            Assert.Equal(0, quad.afterForwarOpaque.Count);
            // The picture, then the depth pass of ground, wall and crates and the depth it leaves taken into the
            // picture, which later frames copy with it where the camera's picture has a depth of its own.
            Assert.Equal(5, quad.beforeForwardOpaque.Count);

            // Nothing is recorded or collected from here on: a hidden crate stays in the picture until a refresh.
            var before = quad.beforeForwardOpaque;
            tree.renderObjList.First(e => e.mat == crate && e.local2World.Translation.X == 0).isHide = true;
            for (int i = 0; i < 10; i++)
                Frame();
            Assert.Equal(collections, quad.collections);
            Assert.Equal(31u, QuadTreeRenderer.stayFrame);
            Assert.Equal(0, Differing(cached, Pixels()));

            QuadTreeRenderer.RefeshStaticObject();
            Frame();
            Assert.Equal(collections + 1, quad.collections);
            Assert.Equal(1u, QuadTreeRenderer.stayFrame);
            Assert.NotEqual(0, Differing(cached, Pixels()));
            renderer.Screenshot(Path.Combine(System.AppContext.BaseDirectory, "still_frame.png"));
            renderer.Detach();
        });

    [Fact]
    public void A_resized_view_rain_and_a_refresh_while_moving_bring_the_scenery_back_to_live_drawing() =>
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            using var app = new AppWorld();
            var camera = LookingAtTheWall(app, renderer);
            var wall = Box(app.World, "wall", Vector3.Zero, new Vector3(5, 2.5f, 0.4f), Unlit(s_wall));
            var tree = new Node(app.World, "statics").AddComponent<SceneQuadTree>();
            tree.Build([wall], quadTree: false);
            var quad = QuadTreeRenderer.instance!;
            for (int i = 0; i < 40; i++)
                app.Frame(1.0 / 30);
            Assert.Equal((kWidth, kHeight), (quad.dummyBg!.Width, quad.dummyBg.Height));
            camera.Rect = new RectF(0, 0, 0.5f, 1);
            camera.Aspect = (float)kWidth / kHeight; // the same view, so only the size changes
            app.Frame(1.0 / 30);
            Assert.Equal((kWidth / 2, kHeight), (quad.dummyBg.Width, quad.dummyBg.Height));
            Assert.Equal(1u, QuadTreeRenderer.stayFrame);
            for (int i = 0; i < 30; i++)
                app.Frame(1.0 / 30);
            Assert.Equal(31u, QuadTreeRenderer.stayFrame);

            // Rain keeps the scenery live: every frame collects again until it stops.
            int collections = quad.collections;
            QuadTreeRenderer.SetUpdateFlag(QuadTreeRenderer.UPDATE_FLAG_WEATHER, true);
            for (int i = 0; i < 40; i++)
                app.Frame(1.0 / 30);
            Assert.Equal(collections + 40, quad.collections);
            Assert.Equal(1u, QuadTreeRenderer.stayFrame);
            QuadTreeRenderer.SetUpdateFlag(QuadTreeRenderer.UPDATE_FLAG_WEATHER, false);
            // A refresh asked for while the camera moves collects then and once more when it stands still.
            QuadTreeRenderer.RefeshStaticObject();
            app.MainCamera.Position += Vector3.UnitX;
            app.Frame(1.0 / 30);
            app.Frame(1.0 / 30);
            app.Frame(1.0 / 30);
            Assert.Equal(collections + 42, quad.collections);
            for (int i = 0; i < 30; i++)
                app.Frame(1.0 / 30);
            Assert.Equal(31u, QuadTreeRenderer.stayFrame);
            renderer.Detach();
        });

    [Fact]
    public void Zooming_out_turns_the_ground_tiles_to_their_far_level() =>
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            using var app = new AppWorld();
            app.Context.InitRoot();
            renderer.Attach(app.World);
            var camera = app.MainCamera.AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            camera.FarClipPlane = 500;
            app.MainCamera.EulerAngles = new Vector3(90, 0, 0);
            // Near level sage, far level clay: one tile of 400 flat tufts around the origin.
            var lods = new[] { s_wall, s_crate };
            var mesh = Primitives.Box(new Vector3(0.9f, 0.05f, 0.9f), Color32.White);
            var tile = new GPURenderTile { center = Vector3.Zero, radio = 15 };
            var matrices = new List<Matrix4x4>();
            for (int x = -10; x < 10; x++)
            for (int z = -10; z < 10; z++)
                matrices.Add(Matrix4x4.CreateTranslation(x + 0.5f, 0, z + 0.5f));
            tile.worldMatrixs = [.. matrices];
            tile.objHashs = [.. Enumerable.Range(0, matrices.Count)];
            var asset = new GPUDrawAsset
            {
                lodMesh = [mesh, mesh],
                lodMat = [.. lods.Select(Unlit)],
                lodDistance = [40],
                tils = [tile],
            };
            var tiles = new Node(app.World, "tiles").AddComponent<GPURendering>();
            tiles.SetAssets([asset]);

            Color32 Centre()
            {
                var px = renderer.ReadPixels();
                return At(px, kWidth / 2 + 3, kHeight / 2 + 3);
            }
            app.MainCamera.Position = new Vector3(0, 20, 0);
            app.Frame(1.0 / 30); // the query reports while the camera draws
            app.Frame(1.0 / 30); // the next frame draws the rebuilt lists
            Assert.True(Near(Centre(), s_wall), $"near: {Centre()}");
            renderer.Screenshot(Path.Combine(System.AppContext.BaseDirectory, "ground_tiles_near.png"));
            Assert.Equal(1, tiles.drawUnits![0].rebuilds);
            Assert.Equal(1, renderer.Stats.DrawCalls);

            app.MainCamera.Position = new Vector3(0, 80, 0);
            app.Frame(1.0 / 30);
            app.Frame(1.0 / 30);
            Assert.True(Near(Centre(), s_crate), $"far: {Centre()}");
            renderer.Screenshot(Path.Combine(System.AppContext.BaseDirectory, "ground_tiles_far.png"));
            Assert.Equal(2, tiles.drawUnits[0].rebuilds);
            for (int i = 0; i < 5; i++)
                app.Frame(1.0 / 30);
            Assert.Equal(2, tiles.drawUnits[0].rebuilds);
            renderer.Detach();
        });

    sealed class Cover : IOverlaySource
    {
        public bool Covers = true;

        public int SortingOrder => 1000;

        public void Fill(DrawList list, int width, int height)
        {
            if (Covers)
                list.AddRect(Texture.White, new RectF(0, 0, width, height), new RectF(0, 0, 1, 1), Color32.White);
        }

        public bool CoversScreen(int width, int height) => Covers;
    }

    [Fact]
    public void Frames_drawn_ahead_under_a_cover_neither_count_towards_the_still_picture_nor_spoil_it() =>
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            using var app = new AppWorld();
            var camera = LookingAtTheWall(app, renderer);
            camera.FieldOfView = 40;
            camera.BackgroundColor = new Color(0.4f, 0.7f, 0.8f);
            var tree = new Node(app.World, "statics").AddComponent<SceneQuadTree>();
            tree.Build(
                [
                    Box(app.World, "ground", new Vector3(0, -0.1f, 0), new Vector3(30, 0.1f, 30), Unlit(s_sand)),
                    Box(app.World, "wall", new Vector3(0, 0, 0), new Vector3(5, 2.5f, 0.4f), Unlit(s_wall)),
                ],
                quadTree: true
            );
            var cover = new Cover();
            RenderScene.Of(app.World).AddOverlay(cover);
            void Frame() => app.Frame(1.0 / 30);

            // Enough covered frames for thirty drawings ahead: had they counted, the still picture would have been
            // taken from one of them, a picture of one pixel.
            for (int i = 0; i < 260; i++)
                Frame();
            Assert.Equal(0u, QuadTreeRenderer.stayFrame);

            cover.Covers = false;
            int guard = 0;
            do Frame();
            while (QuadTreeRenderer.stayFrame != 20 && ++guard < 100);
            var live = renderer.ReadPixels();
            while (QuadTreeRenderer.stayFrame < 31 && ++guard < 100)
                Frame();
            Assert.Equal(31u, QuadTreeRenderer.stayFrame);
            Assert.Equal(0, Differing(live, renderer.ReadPixels()));
            renderer.Detach();
        });
}
