/*
 * Draws small scenes in a GL context shared by the class and judges each quality setting by the
 * pixels read back. Most tests put a white or textured card before a camera on a black background,
 * change a setting, draw through the fixture and compare pixels, a count of greys or the whole
 * picture. Image effects added to the camera show what the picture held before it was written out.
 * Errors logged during a test are collected and fail it at disposal. The texture setting is
 * global, so tests that change it restore it in a finally block.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>What the quality settings change in a drawn picture: smoothed edges, colours above 1, smaller pictures.</summary>
[Collection("World")]
public sealed class QualityDrawingTests : IClassFixture<GlContext>, IDisposable
{
    /// <summary>
    /// Cards stand at x = 0 and y = 0, straight ahead of the camera, so (W / 2, H / 2) is a pixel
    /// well inside the card and a pixel near a corner shows the background.
    /// </summary>
    const int W = GlContext.kWidth;
    const int H = GlContext.kHeight;

    readonly GlContext gl;

    // Every error logged while a test draws (a target GL refuses, a copy it rejects) fails the test.
    readonly List<string> _errors = [];

    /// <summary>
    /// xUnit constructs the class anew for each test case, so the subscription and the error list
    /// belong to one case, while the context is shared.
    /// </summary>
    public QualityDrawingTests(GlContext gl)
    {
        this.gl = gl;
        Log.Written += Note;
    }

    void Note(LogEntry entry)
    {
        // The lock keeps the list whole if entries are logged from more than one thread.
        if (entry.Level >= LogLevel.Error)
            lock (_errors)
                _errors.Add(entry.Text);
    }

    /// <summary>
    /// Unsubscribing comes before the assertion: a failed assertion throws, and the handler would
    /// otherwise stay on the static event and go on collecting other tests' errors.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= Note;
        Assert.Empty(_errors);
    }

    static Camera LookingAlongZ(World world)
    {
        // Cards at z = 5 lie between the clip planes. Black behind white cards means that a grey
        // pixel can only come from blending the two.
        var camera = new Node(world, "cam").AddComponent<Camera>();
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>A square facing the camera at the origin, turned about the view by <paramref name="roll"/> degrees.</summary>
    static MeshRenderer Card(World world, Vector3 at, float size, Material material, float roll = 0)
    {
        // The -90 degree tilt about x stands the plane up to face along z. With a roll of 0 its
        // edges run parallel to the pixel rows and columns; another roll makes them cross pixels
        // at a slant.
        var node = new Node(world, "card") { Position = at, EulerAngles = new Vector3(-90, 0, roll) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(size, size, Color32.White);
        r.SharedMaterial = material;
        return r;
    }

    static Material Unlit(Color color, Texture? texture = null)
    {
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.Color = color;
        // Without a texture the material keeps whatever main texture it was created with.
        if (texture is not null)
            m.MainTexture = texture;
        return m;
    }

    /// <summary>An image effect that writes its source through a material (the plain copy when none).</summary>
    sealed class Through(Material? material) : IImageEffect
    {
        public bool WantsImage(Camera camera) => true;

        public void OnRenderImage(RenderContext context, RenderTexture source, RenderTexture? destination) =>
            context.Blit(source, destination, material);
    }

    /// <summary>
    /// One text serves both stages, with the VERTEX and FRAGMENT guards picking the part for each.
    /// Positions from -1 to 1 become texture coordinates from 0 to 1. Halving brings a stored 2
    /// down to a visible 1, so it tells a kept 2 from one cut to 1, which would come out as 0.5.
    /// </summary>
    static Material Halving()
    {
        const string kText = """
            uniform sampler2D _MainTex;
            #ifdef VERTEX
            layout(location = 0) in vec2 a_Position;
            out vec2 v_Uv;
            void main() { v_Uv = a_Position * 0.5 + 0.5; gl_Position = vec4(a_Position, 0.0, 1.0); }
            #endif
            #ifdef FRAGMENT
            in vec2 v_Uv;
            out vec4 o_Color;
            void main() { o_Color = vec4(texture(_MainTex, v_Uv).rgb * 0.5, 1.0); }
            #endif
            """;
        return new Material(new Shader("Test/Halving", kText, kText), "halving");
    }

    /// <summary>
    /// Counts pixels whose red is from 25 to 230. The margins at both ends keep pixels that are
    /// almost black or almost white from passing as smoothed edges.
    /// </summary>
    static int Blended(Pixels px)
    {
        int count = 0;
        for (int y = 0; y < px.Height; y++)
        for (int x = 0; x < px.Width; x++)
            if (px[x, y].R is > 24 and < 231)
                count++;
        return count;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void Edges_are_smoothed_only_with_samples_whether_or_not_an_effect_follows(int samples, bool effect)
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        camera.AntiAliasing = samples;
        if (effect)
            camera.AddImageEffect(new Through(null));
        // The roll of 27 degrees slants all four edges, so many pixels are partly covered. Edges
        // in line with the pixel grid could leave nothing to blend even with samples on.
        Card(w.World, new Vector3(0, 0, 5), 2, Unlit(Color.White), roll: 27);
        var px = gl.Frame(RenderScene.Of(w.World));
        Assert.True(px.Near(W / 2, H / 2, new Color32(255, 255, 255)), px.Describe(W / 2, H / 2));
        Assert.True(px.Near(2, 2, new Color32(0, 0, 0)), px.Describe(2, 2));
        if (samples > 1)
            Assert.True(Blended(px) > 20, $"{Blended(px)} blended pixels along the edges");
        else
            Assert.Equal(0, Blended(px));
    }

    /// <summary>
    /// The last number is the byte expected after halving. With high dynamic range 2 becomes 1, or
    /// 255; without it 2 is cut to 1 first and ends as 0.5, or 128. A value of 0.6 is below the
    /// limit and gives 0.3, or 77, either way.
    /// </summary>
    [Theory]
    [InlineData(2f, true, 0, 255)]
    [InlineData(2f, true, 2, 255)]
    [InlineData(2f, false, 0, 128)]
    [InlineData(0.6f, true, 0, 77)]
    [InlineData(0.6f, true, 2, 77)]
    [InlineData(0.6f, false, 0, 77)]
    public void A_high_dynamic_range_picture_keeps_values_over_one_for_the_effects(
        float value,
        bool hdr,
        int samples,
        int halved
    )
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        camera.AllowHdr = hdr;
        camera.AntiAliasing = samples;
        Card(w.World, new Vector3(0, 0, 5), 2, Unlit(new Color(value, value, value)));
        var scene = RenderScene.Of(w.World);

        var straight = gl.Frame(scene);
        // Drawn with no effect, a value over 1 shows as plain white: 2 gives 255, and 0.6 gives
        // 153. Both modes must agree here, so the difference appears only once the effect is
        // added.
        int shown = (int)MathF.Round(Math.Min(value, 1) * 255);
        Assert.True(straight.Near(W / 2, H / 2, new Color32((byte)shown, (byte)shown, (byte)shown), 1));

        camera.AddImageEffect(new Through(Halving()));
        var px = gl.Frame(scene);
        Assert.True(
            px.Near(W / 2, H / 2, new Color32((byte)halved, (byte)halved, (byte)halved), 1),
            px.Describe(W / 2, H / 2)
        );
    }

    [Fact]
    public void A_multisampled_camera_target_is_copied_out_and_into_as_a_plain_one_is()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        camera.AntiAliasing = 2;
        camera.AllowHdr = true;
        Card(w.World, new Vector3(0, 0, 5), 1, Unlit(Color.White));
        var red = new Texture(1, 1, [255, 0, 0, 255], "red");
        var laid = new RenderTexture(W, H, false, "laid");
        var grab = new RenderTexture(W, H, false, "grab");
        var before = new CommandBuffer();
        // The red picture goes in before the card is drawn and the copy is taken after it, so the
        // grabbed picture must hold both. A lost copy in would leave the corner black.
        before.CopyIntoCameraTarget(laid);
        var after = new CommandBuffer();
        after.CopyCameraTarget(grab);
        camera.AddCommandBuffer(CameraEvent.BeforeOpaque, before);
        camera.AddCommandBuffer(CameraEvent.AfterOpaque, after);
        var (px, grabbed) = gl.Run(() =>
        {
            // Must run before the render, whose first command buffer reads this target. The single
            // red pixel is stretched over all of it.
            gl.Renderer.Blit(red, laid);
            gl.Renderer.Render(RenderScene.Of(w.World));
            return (new Pixels(W, H, gl.Renderer.ReadPixels()), new Pixels(W, H, gl.Renderer.ReadPixels(grab)));
        });
        foreach (var picture in new[] { px, grabbed })
        {
            Assert.True(picture.Near(4, 4, new Color32(255, 0, 0)), picture.Describe(4, 4));
            Assert.True(picture.Near(W / 2, H / 2, new Color32(255, 255, 255)), picture.Describe(W / 2, H / 2));
        }
    }

    /// <summary>One-pixel black and white squares: their every halving is an even grey.</summary>
    static Texture Checks(int size = 64)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            byte v = (byte)((x + y) % 2 == 0 ? 255 : 0);
            // Fills all four bytes with the square's value; the next line sets alpha back to 255
            // so that black squares stay opaque.
            pixels.AsSpan((y * size + x) * 4, 4).Fill(v);
            pixels[(y * size + x) * 4 + 3] = 255;
        }
        // Point filtering keeps a same-size draw exact. Linear filtering could mix neighbouring
        // squares into grey and hide whether a smaller copy was used.
        return new Texture(size, size, pixels, "checks") { Filter = FilterMode.Point };
    }

    [Fact]
    public void A_lowered_texture_resolution_draws_pictures_with_copies_from_the_smaller_one()
    {
        try
        {
            var (whole, interfaceLowered, worldLowered, laterLowered, changedLowered, wholeAgain) = gl.Run(() =>
            {
                var world = Checks();
                world.Mipmapped = true;
                var ui = Checks();
                var target = new RenderTexture(64, 64, false, "drawn");
                // Picture and target are both 64 by 64, so target pixel (x, y) shows the same
                // texel at full resolution. Returns its red byte, at four bytes a pixel.
                byte At(Texture picture, int x, int y)
                {
                    gl.Renderer.Blit(picture, target);
                    return gl.Renderer.ReadPixels(target)[(y * 64 + x) * 4];
                }
                byte whole = At(world, 10, 11); // loaded while the resolution is whole
                // Dropping one level draws from a 32 by 32 copy, where each texel averages two
                // white and two black squares to about 127. The texture already drawn must follow
                // the change, as must one made afterwards.
                QualitySettings.TextureMipsDropped = 1;
                // This texture was never marked as mipmapped, so it keeps full resolution and its
                // black square stays 0.
                byte ui1 = At(ui, 10, 11);
                byte world1 = At(world, 10, 11);
                var later = Checks();
                later.Mipmapped = true;
                byte later1 = At(later, 10, 11);
                // Changed pixels make the smaller copy again: all white now.
                var white = new byte[64 * 64 * 4];
                Array.Fill(white, (byte)255);
                world.SetPixels(64, 64, white);
                byte changed1 = At(world, 10, 11);
                // The squares are put back before full resolution returns, so the last reading
                // must be 0 again; leftover white would read 255.
                world.SetPixels(64, 64, Checks().Pixels!);
                QualitySettings.TextureMipsDropped = 0;
                return (whole, ui1, world1, later1, changed1, At(world, 10, 11));
            });
            Assert.Equal(0, whole); // (10, 11) is a black square
            Assert.Equal(0, interfaceLowered);
            Assert.InRange(worldLowered, 120, 135);
            Assert.InRange(laterLowered, 120, 135);
            Assert.Equal(255, changedLowered);
            Assert.Equal(0, wholeAgain);
        }
        finally
        {
            QualitySettings.TextureMipsDropped = 0;
        }
    }

    [Fact]
    public void The_middle_settings_draw_exactly_as_before_even_after_the_other_levels()
    {
        try
        {
            var w = new TestWorld();
            var camera = LookingAlongZ(w.World);
            camera.AddImageEffect(new Through(null));
            var picture = Checks(32);
            Card(w.World, new Vector3(0, 0, 5), 3, Unlit(Color.White, picture), roll: 27);
            var scene = RenderScene.Of(w.World);
            var before = gl.Frame(scene).Rgba;

            // Allowing mipmaps must not alter the picture while no level is dropped.
            picture.Mipmapped = true;
            Assert.Equal(before, gl.Frame(scene).Rgba);
            (camera.AntiAliasing, camera.AllowHdr) = (2, true);
            // Each changed level must differ from the first picture, which proves that the setting
            // took effect. Otherwise the equality at the end would show nothing about going back.
            Assert.NotEqual(before, gl.Frame(scene).Rgba);
            (camera.AntiAliasing, camera.AllowHdr) = (0, false);
            QualitySettings.TextureMipsDropped = 1;
            Assert.NotEqual(before, gl.Frame(scene).Rgba);
            QualitySettings.TextureMipsDropped = 0;
            // Byte for byte equality, with no tolerance: neither the multisampled drawing nor the
            // smaller texture may leave a trace.
            Assert.Equal(before, gl.Frame(scene).Rgba);
        }
        finally
        {
            QualitySettings.TextureMipsDropped = 0;
        }
    }
}
