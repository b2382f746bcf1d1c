/*
 * Draws small scenes with the water mirror and the screen-space outline, then checks both the
 * state of the components and the pixels read back. Each test runs on the GL thread and attaches
 * the renderer to a new SceneWorld. It changes a setting, lets frames pass and only then checks,
 * because the results appear while frames run. Box, Pond and MainCamera build the scenes. The
 * outline is published through shader globals, which are not tied to one world, so that test
 * clears its texture at the end.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using Dustwell.Game.Res;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Tests.Scene.Support;
using static Dustwell.Game.Tests.Support.GlTest;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Scene.PostFx;

/// <summary>The water mirror and the screen-space outline drawn by the real renderer, headless.</summary>
[Collection("App")]
public sealed class MirrorAndOutlineTests
{
    const int kWidth = 160;
    const int kHeight = 120;

    /// <summary>
    /// Uses an unlit material so that the box shows its given colour on all sides and the pixel
    /// thresholds do not depend on lights.
    /// </summary>
    static MeshRenderer Box(World world, string name, Vector3 at, Vector3 size, Color color)
    {
        var node = new Node(world, name) { Position = at };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size, Color32.White);
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.Color = color;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>A camera above still water looking down across it, a red post standing in the water.</summary>
    static (Camera Camera, KXPlanarReflection Mirror, Material Water) Pond(SceneWorld w)
    {
        var camera = MainCamera(w);
        camera.Node.Position = new Vector3(0, 4, -8);
        camera.Node.LookAt(new Vector3(0, 0, 2));
        camera.BackgroundColor = new Color(0.6f, 0.8f, 0.9f);
        camera.FarClipPlane = 100;
        var water = new Node(w.World, "pond_water");
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane(30, 30, Color32.White);
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Water);
        material.Color = new Color(0.2f, 0.45f, 0.5f);
        renderer.SharedMaterial = material;
        // One unit deep around z 3, so its front face stands at z 2.5. The test probes the water
        // just in front of it, at z 2.2.
        Box(w.World, "post", new Vector3(0, 0, 3), new Vector3(1, 4, 1), Color.Red);
        var mirror = water.AddComponent<KXPlanarReflection>();
        // The mirror puts its texture and keyword into this material, so it has to be the one the
        // surface is drawn with.
        mirror.mat = material;
        return (camera, mirror, material);
    }

    [Fact]
    public void The_mirror_draws_once_a_frame_into_the_surface_material_and_leaves_it_plain_when_destroyed() =>
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            using var w = new SceneWorld();
            renderer.Attach(w.World);
            var (camera, mirror, water) = Pond(w);

            w.Frame();
            // A frame that passes before KeepRefreshReflec is called must not draw the mirror.
            Assert.Equal(0, mirror.framesDrawn);
            Assert.False(water.IsKeywordEnabled(KXPlanarReflection.kReflectionKeyword), "off until switched on");

            mirror.KeepRefreshReflec(true, camera);
            w.Frames(3);
            // The surface is in the default mask, so the mirror camera draws it too, and must not start another mirror.
            Assert.Equal(3, mirror.framesDrawn);
            Assert.True(water.IsKeywordEnabled(KXPlanarReflection.kReflectionKeyword));
            var map = mirror.reflectionMap!;
            Assert.Same(map, water.Properties.GetTexture(KXPlanarReflection.kReflectionTexture));
            Assert.Equal((512, 512), (map.Width, map.Height));
            Assert.True(map.UseMipMap, "seen at a slant from far off, the mirror is sampled from its mipmaps");
            var mirrored = renderer.ReadPixels(map);
            Assert.True(Count(mirrored, c => c.R > 200 && c.G < 60) > 200, "the red post shows in the mirror");
            var screen = renderer.ReadPixels();
            PngWriter.Write(Path.Combine(PictureFolder(), "pond_mirror.png"), kWidth, kHeight, screen);
            // Below the horizon, under the post's foot, the water shows a red reflection.
            var foot = camera.WorldToScreenPoint(new Vector3(0, 0, 2.2f));
            var below = At(screen, kWidth, (int)foot.X, (int)foot.Y - 6);
            // The water colour has red 0.2 against green 0.45 and the sky 0.6 against 0.8, so a
            // pixel with clearly more red than green points to the post.
            Assert.True(below.R > below.G + 30, $"reflection under the post: {below}");

            // With an empty mask the map must turn almost black: the previous picture may not
            // linger, and the camera's light blue background may not show either.
            mirror.reflectLayerMask = 0;
            w.Frame();
            mirrored = renderer.ReadPixels(map);
            Assert.Equal(0, Count(mirrored, c => c.R > 10 || c.G > 10 || c.B > 10));

            mirror.texSize = 256;
            w.Frame();
            // The map is read from the component again, because the local variable was taken
            // before the size changed.
            Assert.Equal(256, mirror.reflectionMap!.Width);

            // The material outlives the mirror, so the keyword has to go off with it, or the water
            // would go on using a reflection that is no longer drawn.
            Node.Destroy(mirror);
            w.Frame();
            Assert.False(water.IsKeywordEnabled(KXPlanarReflection.kReflectionKeyword));
        });

    /// <summary>
    /// Adds a camera only when the node has none, so repeated calls give the same one.
    /// </summary>
    static Camera MainCamera(SceneWorld w) =>
        w.App.MainCamera.GetComponent<Camera>() ?? w.App.MainCamera.AddComponent<Camera>();

    [Fact]
    public void The_outline_publishes_edges_of_what_its_camera_sees_passes_its_picture_through_and_follows_a_resize() =>
        OnGlThread(() =>
        {
            using var host = HeadlessHost(kWidth, kHeight);
            using var renderer = new Renderer(host);
            using var w = new SceneWorld();
            renderer.Attach(w.World);
            AppContext.instance.AddManager<ResLoader>();
            var text = File.ReadAllText(RepoFile("content/postfx/shaders/Outline-DepthNormalsBased.glsl"));
            Shader.Register(new Shader(ScreenSpaceOutline.kOutlineShader, text, text));

            var main = MainCamera(w);
            main.Node.Position = new Vector3(0, 0, -6);
            main.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
            main.FieldOfView = 50;
            // The crate spans y -2 to 0, with its front face at z -1, 5 units from the camera. Its
            // top lies at eye height, so the upper edge runs through the middle of the screen.
            Box(w.World, "crate", new Vector3(0, -1, 0), new Vector3(2, 2, 2), new Color(0.9f, 0.8f, 0.6f));

            var outlineNode = new Node("OutlineCamera", main.Node);
            var own = outlineNode.AddComponent<Camera>();
            // The lower depth puts this camera ahead of the main one, which blends the outline in,
            // and the empty culling mask keeps it from drawing objects itself.
            own.Depth = main.Depth - 1;
            own.CullingMask = 0;
            var depthNode = new Node("DepthCamera", main.Node);
            depthNode.AddComponent<Camera>().FarClipPlane = 50;
            var outline = outlineNode.AddComponent<ScreenSpaceOutline>();
            outline._outlineColor = new Color(0.1f, 0.05f, 0f, 1f);

            var layer = main.Node.AddComponent<PostProcessLayer>();
            main.Node.Layer = Layers.PostProcess;
            // A mask and not a layer number, hence the shift. It has to include the layer of the
            // node that carries the volume.
            layer.volumeLayer = 1 << Layers.PostProcess;
            layer.Init(PostProcessResources.Builtin());
            var profile = new PostProcessProfile("outline");
            profile.AddSettings(new OutlineBlend());
            main.Node.AddComponent<PostProcessVolume>().profile = profile;

            w.Frames(2);
            // Nothing above sets this camera's field of view; the outline takes over the main
            // camera's 50, without which the edges would not line up with the picture.
            Assert.Equal(main.FieldOfView, own.FieldOfView);
            Assert.False(outline.occlusionCamera!.Enabled);
            Assert.Equal(DepthTextureMode.DepthNormals, own.DepthTextureMode);
            var edges = renderer.ReadPixels(outline.outlineTexture!);
            int edgePixels = Count(edges, c => c.A > 128);
            // The upper bound is a quarter of the screen, 160 * 120 / 4 = 4800, so a texture
            // filled all over fails just as an empty one does.
            Assert.InRange(edgePixels, 40, kWidth * kHeight / 4);
            Assert.Same(outline.outlineTexture, Shader.Globals.GetTexture(ScreenSpaceOutline.kOutlineTex));
            var screen = renderer.ReadPixels();
            PngWriter.Write(Path.Combine(PictureFolder(), "outline_crate.png"), kWidth, kHeight, screen);
            // The outline colour of 0.1 and 0.05 is about 26 and 13 in bytes, below both limits,
            // while the grey background and the crate lie far above them.
            Assert.True(Count(screen, c => c.R < 40 && c.G < 30) >= edgePixels / 2, "the blend draws the dark edges");
            // Ten pixels below the middle is inside the front face and clear of its upper edge.
            var centre = At(screen, kWidth, kWidth / 2, kHeight / 2 - 10);
            Assert.True(centre.R > 180, $"the crate's face itself is untouched: {centre}");

            host.Resize(kWidth * 2, kHeight * 2);
            w.Frames(2);
            Assert.Equal(kWidth * 2, outline.outlineTexture!.Width);

            // Disabling takes back the request for depth and normals but leaves the last texture
            // published.
            outline.Enabled = false;
            w.Frame();
            Assert.Equal(DepthTextureMode.None, own.DepthTextureMode);
            Assert.Same(outline.outlineTexture, Shader.Globals.GetTexture(ScreenSpaceOutline.kOutlineTex));
            Shader.SetGlobalTexture(ScreenSpaceOutline.kOutlineTex, null);
        });
}
