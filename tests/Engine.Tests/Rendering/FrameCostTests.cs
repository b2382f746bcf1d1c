/*
 * Measures what Renderer.Render allocates and how long it takes, on scenes from DemoScene. All
 * measuring happens inside GlContext.Run, because the allocation counter is that of the calling
 * thread: both readings and the frames between them must be on the GL thread. What a separate
 * render thread allocates is not in these counts. Each test first draws unmeasured frames, so that
 * one-time costs stay out of the result. The allocation tests assert limits, while the timing test
 * mainly writes its numbers to the output.
 */
using System.Diagnostics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;
using Xunit.Abstractions;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>What a frame costs: no garbage once warm, and the time of the demo town and of full-screen layers.</summary>
[Collection("World")]
public sealed class FrameCostTests(GlContext gl, ITestOutputHelper output) : IClassFixture<GlContext>
{
    /// <summary>
    /// Stacks the given number of rectangles over the full screen, each at alpha 200 of 255 so that
    /// it has to be blended with what lies below.
    /// </summary>
    sealed class Layers(int count, Texture texture) : IOverlaySource
    {
        public int SortingOrder => 0;

        /// <summary>
        /// Filling is part of the frames being measured, so anything allocated here would count
        /// against the garbage test. That is why the texture is made beforehand and handed in.
        /// </summary>
        public void Fill(DrawList list, int width, int height)
        {
            for (int i = 0; i < count; i++)
                list.AddRect(
                    texture,
                    new RectF(0, 0, width, height),
                    new RectF(0, 0, 1, 1),
                    new Color32(255, 255, 255, 200)
                );
        }
    }

    static Texture Parchment()
    {
        var pixels = new byte[64 * 64 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 230;
            // The pixel's index modulo 7 gives greens from 200 to 206. As 64 leaves 1 when divided
            // by 7, each row starts one step further on than the last: pixel 0 has 200 and pixel
            // 64, the first of the next row, 201.
            pixels[i + 1] = (byte)(200 + (i / 4 % 7));
            pixels[i + 2] = 150;
            pixels[i + 3] = 255;
        }
        return new Texture(64, 64, pixels, "parchment");
    }

    [Fact]
    public void Warm_frames_of_the_demo_town_with_an_interface_layer_make_no_garbage()
    {
        var w = new TestWorld();
        DemoScene.Build(w.World);
        var scene = RenderScene.Of(w.World);
        scene.AddOverlay(new Layers(1, Parchment()));
        long allocated = gl.Run(() =>
        {
            // The first frames may make buffers and variants and grow lists; they are drawn before
            // the first reading to keep that out of the count.
            for (int i = 0; i < 5; i++)
                gl.Renderer.Render(scene);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
                gl.Renderer.Render(scene);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        output.WriteLine($"{allocated} bytes in 20 warm frames");
        // Allows less than 1280 bytes in all, an average under 64 a frame, rather than none at
        // all. Garbage made in each frame soon goes over it.
        Assert.True(allocated < 20 * 64, $"{allocated} bytes in 20 frames");
    }

    // A transparent effect's material, and an opaque one that may be drawn instanced or merged with others of its kind,
    // whose variants for those draws are asked for as it first shows, alone or not, and whose picture is sent as it is
    // first drawn. The first copy shown has a material of its own kind but another variant.
    [Theory]
    [InlineData(ShaderLibrary.Transparent, "", "")]
    [InlineData(ShaderLibrary.Lit, "_EMISSION", "_Fresnel")]
    public void A_renderer_prepared_while_parked_first_shows_without_garbage_and_as_an_unprepared_one_does(
        string shader,
        string firstKeyword,
        string keyword
    )
    {
        var w = new TestWorld();
        DemoScene.Build(w.World);
        var scene = RenderScene.Of(w.World);
        // Parked copies of an effect, each with a mesh and a material of its own, neither drawn yet.
        MeshRenderer Parked(string name, string withKeyword)
        {
            // The copies share place, size and colours, so the pictures of two of them can be
            // compared byte for byte.
            var node = new Dustwell.Engine.Core.Node(w.World, name) { Position = DemoScene.LookAt };
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new System.Numerics.Vector3(1.5f), DemoScene.Turquoise, name: name);
            r.SharedMaterial = ShaderLibrary.CreateMaterial(shader, name);
            r.SharedMaterial.Color = new Color(1, 0.5f, 0.2f, 0.6f);
            r.SharedMaterial.MainTexture = Parchment();
            if (withKeyword.Length > 0)
                r.SharedMaterial.EnableKeyword(withKeyword);
            // Parked before any frame is rendered, so that its first draw falls in Show, where it
            // is measured.
            node.SetActive(false);
            return r;
        }
        var first = Parked("first", firstKeyword);
        var prepared = Parked("prepared", keyword);
        var unprepared = Parked("unprepared", keyword);
        var (preparedBytes, preparedPicture, unpreparedBytes, unpreparedPicture) = gl.Run(() =>
        {
            // Warms the town itself while all copies are parked, so its own first draws are not
            // charged to a copy.
            for (int i = 0; i < 5; i++)
                gl.Renderer.Render(scene);
            // The third copy is deliberately not prepared: it is the one to compare with.
            first.PrepareDrawing();
            prepared.PrepareDrawing();
            for (int i = 0; i < 5; i++)
                gl.Renderer.Render(scene);
            (long, byte[]) Show(MeshRenderer r)
            {
                // Activated before the first reading, so that only the Render call is measured.
                r.Node.SetActive(true);
                long before = GC.GetAllocatedBytesForCurrentThread();
                gl.Renderer.Render(scene);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                // Read after the count is taken, since the pixels come back in an array of their
                // own.
                var picture = gl.Renderer.ReadPixels();
                // Hidden again and one frame drawn without it, so that the next copy also appears
                // in a scene that shows none.
                r.Node.SetActive(false);
                gl.Renderer.Render(scene);
                return (made, picture);
            }
            // The first copy shown meets what a new kind of draw costs the scene once; the next two are compared.
            Show(first);
            var (a, pa) = Show(prepared);
            var (b, pb) = Show(unprepared);
            return (a, pa, b, pb);
        });
        Assert.Equal(0, preparedBytes);
        // Shows that the measurement can see the cost of a first draw. Without it the zero above
        // would also pass if showing a renderer cost nothing, prepared or not.
        Assert.True(unpreparedBytes > 0, "an unprepared renderer makes its buffers and variants as it first shows");
        Assert.Equal(unpreparedPicture, preparedPicture);
    }

    [Fact]
    public void A_merged_kind_left_with_one_part_in_view_draws_it_alone_without_garbage()
    {
        var w = new TestWorld();
        DemoScene.Build(w.World);
        var scene = RenderScene.Of(w.World);
        // Two renderers of a kind no other draw has, merged into one draw while both are in view.
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit, "fence");
        material.EnableKeyword("_MultiColor");
        var mesh = Primitives.Box(new System.Numerics.Vector3(0.8f), DemoScene.Clay, name: "fence");
        var posts = new MeshRenderer[2];
        for (int i = 0; i < posts.Length; i++)
        {
            var node = new Dustwell.Engine.Core.Node(w.World, $"post {i}")
            {
                Position = DemoScene.LookAt + new System.Numerics.Vector3(i * 1.5f - 0.75f, 0, 0),
            };
            posts[i] = node.AddComponent<MeshRenderer>();
            posts[i].Mesh = mesh;
            posts[i].SharedMaterial = material;
        }
        // The mesh drawn alone elsewhere too, so that its own buffers are made already.
        var glass = new Dustwell.Engine.Core.Node(w.World, "glass")
        {
            Position = DemoScene.LookAt + System.Numerics.Vector3.UnitY * 2,
        };
        var pane = glass.AddComponent<MeshRenderer>();
        pane.Mesh = mesh;
        pane.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, "glass");
        var (merged, alone) = gl.Run(() =>
        {
            for (int i = 0; i < 5; i++)
                gl.Renderer.Render(scene);
            int merged = gl.Renderer.MergedDraws;
            // Hidden before the reading, and only the very next frame is measured. More frames in
            // between would hide what the switch from merged to lone drawing costs.
            posts[1].Node.SetActive(false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            gl.Renderer.Render(scene);
            return (merged, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        // Makes sure the posts really were merged; otherwise no switch would take place and the
        // zero below would prove nothing.
        Assert.True(merged >= 2, $"{merged} draws merged");
        // Made in the frame that needed them, its variants for a lone draw came to some 600 bytes and a wait for the
        // compiler.
        Assert.Equal(0, alone);
    }

    [Fact]
    public void Measure_demo_town_and_full_screen_layers_at_1280x720()
    {
        var w = new TestWorld();
        DemoScene.Build(w.World);
        var townOnly = RenderScene.Of(w.World);
        var texture = Parchment();
        // A second world, so that the crowd and the town are separate scenes and each is timed
        // without the other.
        var w2 = new Dustwell.Engine.Core.World(new Dustwell.Engine.Core.ManualClock());
        DemoScene.TownCamera(w2);
        var mesh = Primitives.Box(System.Numerics.Vector3.One, DemoScene.Clay, baseAtOrigin: true);
        for (int x = 0; x < 40; x++)
        for (int z = 0; z < 40; z++)
        {
            var node = new Dustwell.Engine.Core.Node(w2, "b")
            {
                Position = DemoScene.LookAt + new System.Numerics.Vector3(x - 20, 0, z - 20) * 1.2f,
            };
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = DemoScene.Lit;
        }
        var crowd = RenderScene.Of(w2);
        var (town, layers, stats, many, manyStats) = gl.Run(() =>
        {
            gl.Host.Resize(1280, 720);
            try
            {
                double Time(RenderScene s, int frames)
                {
                    // One frame drawn and finished before the watch starts, so that first-draw
                    // costs and work still queued are not timed. The Finish before reading the
                    // watch brings the queued work of the timed frames into the average.
                    gl.Renderer.Render(s);
                    gl.Renderer.Finish();
                    var watch = Stopwatch.StartNew();
                    for (int i = 0; i < frames; i++)
                        gl.Renderer.Render(s);
                    gl.Renderer.Finish();
                    return watch.Elapsed.TotalMilliseconds / frames;
                }
                double town = Time(townOnly, 40);
                // Taken before the other scenes are rendered, as they go through the same
                // renderer.
                var stats = gl.Renderer.Stats;
                var empty = new RenderScene();
                double bare = Time(empty, 40);
                var ten = new RenderScene();
                ten.AddOverlay(new Layers(10, texture));
                double layered = Time(ten, 20);
                double many = Time(crowd, 20);
                // Subtracting the empty scene leaves the cost of the ten layers alone. For
                // example, 6 ms with layers and 1 ms without would give 0.5 ms a layer.
                return (town, (layered - bare) / 10, stats, many, gl.Renderer.Stats);
            }
            finally
            {
                // The context is shared by the tests of this class, so the usual size is restored
                // even when a measurement throws.
                gl.Host.Resize(GlContext.kWidth, GlContext.kHeight);
            }
        });
        output.WriteLine($"demo town: {town:F2} ms a frame ({stats.DrawCalls} draws, {stats.Triangles} triangles)");
        output.WriteLine($"full-screen blended layer: {layers:F2} ms each");
        output.WriteLine(
            $"1600 boxes: {many:F2} ms a frame ({manyStats.DrawCalls} draws, {manyStats.Triangles} triangles, {manyStats.CpuMilliseconds:F2} ms of it issuing)"
        );
        // Sets no time limit, since speed depends on the machine. The layer figure is positive
        // only if ten layers took longer than the empty scene.
        Assert.True(town > 0 && layers > 0);
    }
}
