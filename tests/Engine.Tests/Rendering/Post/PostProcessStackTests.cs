using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering.Post;

/// <summary>The stack drawn for real: what each effect does to a known picture, and when it stays away.</summary>
[Collection("World")]
public sealed class PostProcessStackTests(GlContext gl) : IClassFixture<GlContext>
{
    const int W = GlContext.kWidth;
    const int H = GlContext.kHeight;

    sealed class Stage
    {
        public required TestWorld World;
        public required Camera Camera;
        public required PostProcessLayer Layer;
        public required PostProcessVolume Volume;
        public required PostProcessProfile Profile;
    }

    /// <summary>A camera looking at a grey card that fills the view, with a white square in the middle.</summary>
    Stage Make(params PostProcessEffectSettings[] settings)
    {
        var w = new TestWorld();
        var node = new Node(w.World, "cam") { Layer = Layers.PostProcess };
        var camera = node.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.NearClipPlane = 0.5f;
        Card(w.World, new Vector3(0, 0, 10), 40, new Color(0.5f, 0.5f, 0.5f));
        Card(w.World, new Vector3(0, 0, 9), 2, Color.White);
        var layer = node.AddComponent<PostProcessLayer>();
        layer.volumeLayer = 1 << Layers.PostProcess;
        gl.Run(() => layer.Init(PostProcessResources.Builtin()));
        var profile = new PostProcessProfile("test");
        foreach (var s in settings)
            Add(profile, s);
        var volume = node.AddComponent<PostProcessVolume>();
        volume.profile = profile;
        return new Stage
        {
            World = w,
            Camera = camera,
            Layer = layer,
            Volume = volume,
            Profile = profile,
        };
    }

    static void Add(PostProcessProfile profile, PostProcessEffectSettings s)
    {
        switch (s)
        {
            case Bloom b:
                profile.AddSettings(b);
                break;
            case Vignette v:
                profile.AddSettings(v);
                break;
            case ColorGrading c:
                profile.AddSettings(c);
                break;
            case ScreenGradient g:
                profile.AddSettings(g);
                break;
            case ScreenOutline o:
                profile.AddSettings(o);
                break;
            case OutlineBlend o:
                profile.AddSettings(o);
                break;
            case FrameCapture f:
                profile.AddSettings(f);
                break;
            case GaussianBlur g:
                profile.AddSettings(g);
                break;
        }
    }

    static Node Card(World world, Vector3 at, float size, Color color)
    {
        var node = new Node(world, "card") { Position = at, EulerAngles = new Vector3(-90, 0, 0) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(size, size, Color32.White);
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.Color = color;
        r.SharedMaterial = m;
        return node;
    }

    Pixels Frame(Stage s) => gl.Frame(RenderScene.Of(s.World.World));

    static int Grey(Pixels px, int x, int y) => px[x, y].R;

    [Fact]
    public void Without_an_applied_effect_the_picture_is_untouched_and_masked_or_inactive_effects_stay_away()
    {
        var vignette = new Vignette { intensity = 0.6f, smoothness = 0.2f };
        var s = Make(vignette);
        vignette.active = false;
        var px = Frame(s);
        Assert.InRange(Grey(px, 2, 2), 125, 130);
        Assert.Equal(255, Grey(px, W / 2, H / 2));

        vignette.active = true;
        vignette.qualityMask = true;
        px = Frame(s);
        Assert.InRange(Grey(px, 2, 2), 125, 130);

        vignette.qualityMask = false;
        px = Frame(s);
        Assert.True(Grey(px, 2, 2) < 100, px.Describe(2, 2));
        Assert.True(Grey(px, W / 2, H / 2) > 250, "the middle keeps its brightness");

        s.Volume.weight = 0;
        px = Frame(s);
        Assert.InRange(Grey(px, 2, 2), 125, 130);
    }

    [Fact]
    public void Volume_weight_blends_from_the_neutral_values()
    {
        var vignette = new Vignette { intensity = 0.6f, smoothness = 0.2f };
        var s = Make(vignette);
        s.Volume.weight = 0.5f;
        Frame(s);
        Assert.Equal(0.3f, s.Layer.GetBlended<Vignette>()!.intensity, 3);
        var half = Grey(Frame(s), 2, 2);
        s.Volume.weight = 1;
        var full = Grey(Frame(s), 2, 2);
        Assert.True(full < half && half < 127, $"full {full}, half {half}");
    }

    [Fact]
    public void Bloom_spreads_light_from_the_bright_square_into_its_surroundings()
    {
        var bloom = new Bloom
        {
            intensity = 1.5f,
            threshold = 0.7f,
            diffusion = 3,
        };
        var s = Make(bloom);
        bloom.active = false;
        var before = Frame(s);
        bloom.active = true;
        var after = Frame(s);
        // Just outside the white square: grey without bloom, brighter with it; far corners stay as they were.
        int x = W / 2,
            y = H / 2 + 18;
        Assert.InRange(Grey(before, x, y), 125, 130);
        Assert.True(Grey(after, x, y) > Grey(before, x, y) + 10, after.Describe(x, y));
        Assert.True(Grey(after, 2, 2) < Grey(after, x, y), "the glow fades with distance");
    }

    [Fact]
    public void Screen_gradient_tints_top_and_bottom_by_their_colours_and_its_intensity()
    {
        var gradient = new ScreenGradient
        {
            topColor = new Color(1, 0.2f, 0.2f),
            buttomColor = new Color(0.2f, 0.2f, 1),
            left = 0,
            right = 1,
            intensity = 1,
        };
        var s = Make(gradient);
        var px = Frame(s);
        var top = px[4, H - 3];
        var bottom = px[4, 2];
        Assert.True(top.R > top.B + 40, $"top {top}");
        Assert.True(bottom.B > bottom.R + 40, $"bottom {bottom}");
        gradient.intensity = 0;
        px = Frame(s);
        Assert.InRange(Grey(px, 4, H - 3), 125, 130);
    }

    // The combining pass with the vignette worked out at every pixel, as it was before it was worked out once into a
    // target: the picture the stack must still give, to the bit.
    const string kEveryPixelUber = """
        #pragma name Test/EveryPixelUber
        #pragma keywords BLOOM COLOR_GRADING PRE_LUT VIGNETTE SCREEN_GRADIENT
        #pragma zwrite off
        #pragma ztest always
        #pragma cull off
        #include "PostCommon.glsl"
        uniform sampler2D _PreLut;
        uniform sampler2D _Lut2D;
        uniform vec4 _Lut_Params = vec4(1.0, 0.0, 0.0, 0.0);
        uniform vec4 _Vignette_Color = vec4(0.0, 0.0, 0.0, 1.0);
        uniform vec4 _Vignette_Center = vec4(0.5, 0.5, 0.0, 0.0);
        uniform vec4 _Vignette_Settings = vec4(0.0, 0.3, 1.0, 0.0);
        uniform vec4 _ScreenGradient_TopColor = vec4(1.0);
        uniform vec4 _ScreenGradient_ButtomColor = vec4(1.0);
        uniform vec4 _ScreenGradient_Parameter = vec4(0.0, 1.0, 0.0, 0.0);
        #ifdef FRAGMENT
        vec3 LookUp(sampler2D lut, vec3 c)
        {
            vec2 size = vec2(textureSize(lut, 0));
            float n = size.y;
            c = clamp(c, 0.0, 1.0);
            float slice = c.b * (n - 1.0);
            float s0 = floor(slice);
            float s1 = min(s0 + 1.0, n - 1.0);
            vec2 inSlice = vec2(c.r * (n - 1.0) + 0.5, c.g * (n - 1.0) + 0.5);
            vec3 a = texture(lut, vec2((s0 * n + inSlice.x) / size.x, inSlice.y / size.y)).rgb;
            vec3 b = texture(lut, vec2((s1 * n + inSlice.x) / size.x, inSlice.y / size.y)).rgb;
            return mix(a, b, slice - s0);
        }
        vec3 SoftLight(vec3 base, vec3 blend)
        {
            vec3 low = 2.0 * base * blend + base * base * (1.0 - 2.0 * blend);
            vec3 high = sqrt(base) * (2.0 * blend - 1.0) + 2.0 * base * (1.0 - blend);
            return mix(low, high, step(0.5, blend));
        }
        void main()
        {
            vec3 c = texture(_MainTex, v_Uv).rgb;
        #ifdef PRE_LUT
            c = mix(c, LookUp(_PreLut, c), _Lut_Params.x);
        #endif
        #ifdef COLOR_GRADING
            c = mix(c, LookUp(_Lut2D, c), _Lut_Params.x);
        #endif
        #ifdef VIGNETTE
            vec2 d = abs(v_Uv - _Vignette_Center.xy) * _Vignette_Settings.x;
            float aspect = _ScreenParams.x / max(_ScreenParams.y, 1.0);
            d.x *= mix(1.0, aspect, _Vignette_Settings.z);
            d = pow(clamp(d, 0.0, 1.0), vec2(mix(1.0, 5.0, 1.0 - _Vignette_Settings.z)));
            float v = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(_Vignette_Settings.y * 5.0, 0.01));
            c *= mix(_Vignette_Color.rgb, vec3(1.0), v);
        #endif
        #ifdef SCREEN_GRADIENT
            float h = clamp((v_Uv.y - _ScreenGradient_Parameter.z - _ScreenGradient_Parameter.x)
                / max(_ScreenGradient_Parameter.y - _ScreenGradient_Parameter.x, 1e-3), 0.0, 1.0);
            vec4 g = mix(_ScreenGradient_ButtomColor, _ScreenGradient_TopColor, smoothstep(0.0, 1.0, h));
            vec3 filtered = SoftLight(clamp(c, 0.0, 1.0), g.rgb);
            c = mix(c, filtered, clamp(_ScreenGradient_Parameter.w * g.a, 0.0, 1.0));
        #endif
            o_Color = vec4(c, 1.0);
        }
        #endif
        """;

    [Fact]
    public void The_vignette_worked_out_once_and_the_tables_sizes_from_the_vertices_give_the_picture_worked_out_at_every_pixel()
    {
        var vignette = new Vignette
        {
            color = new Color(0.18f, 0.11f, 0.07f),
            intensity = 0.22f,
            smoothness = 0.4f,
            roundness = 1,
        };
        var gradient = new ScreenGradient
        {
            topColor = new Color(1, 0.84f, 0.63f),
            buttomColor = new Color(0.17f, 0.26f, 0.59f),
            left = 0.1f,
            right = 0.9f,
            intensity = 0.6f,
        };
        // Both tables, each of its own size, so that every term the pass reads from its settings is at work.
        var s = Make(
            vignette,
            gradient,
            new ColorGrading
            {
                preLut = SwapTable(),
                lut = SwapTable(8),
                contribution = 0.5f,
            }
        );
        var builtin = PostProcessResources.Builtin();
        var everyPixel = new PostProcessResources
        {
            bloom = builtin.bloom,
            uber = new Shader("Test/EveryPixelUber", kEveryPixelUber, kEveryPixelUber),
            screenOutline = builtin.screenOutline,
            outlineBlend = builtin.outlineBlend,
            gaussianBlur = builtin.gaussianBlur,
        };
        gl.Run(() => s.Layer.Init(builtin));
        Frame(s);
        // (intensity, smoothness, roundness, centre): the built-in look, a hard square one, a soft one off centre.
        foreach (
            var (intensity, smoothness, roundness, center) in new[]
            {
                (0.22f, 0.4f, 1f, new Vector2(0.5f, 0.5f)),
                (0.6f, 0.05f, 0f, new Vector2(0.5f, 0.5f)),
                (0.45f, 0.9f, 0.5f, new Vector2(0.3f, 0.6f)),
            }
        )
        {
            (vignette.intensity, vignette.smoothness, vignette.roundness, vignette.center) = (
                intensity,
                smoothness,
                roundness,
                center
            );
            var once = Frame(s); // the settings changed since the frame before: worked out again
            Assert.Equal(once.Rgba, Frame(s).Rgba); // and kept while they stay
            gl.Run(() => s.Layer.Init(everyPixel));
            var expected = Frame(s);
            Assert.True(expected[2, 2].R < 110, $"the corner darkened: {expected.Describe(2, 2)}");
            Assert.Equal(expected.Rgba, once.Rgba);
            gl.Run(() => s.Layer.Init(builtin));
        }
    }

    /// <summary>
    /// A camera laying down a still picture, a card that stands, a figure that moves and one that comes and goes,
    /// through the combining pass and the screen outline; its settings, the card's colour and the camera move on the
    /// way.
    /// </summary>
    sealed class StillStage
    {
        public required Stage Stage;
        public required Node Figure;
        public required Node Blinker;
        public required Material Standing;
        public required RenderTexture Still;
        public required Vignette Vignette;
        public required ScreenOutline Outline;
    }

    StillStage MakeStill()
    {
        var vignette = new Vignette { intensity = 0.3f, smoothness = 0.4f };
        var outline = new ScreenOutline
        {
            outLineColor = new Color(0.1f, 0.05f, 0.3f),
            reslution = 1,
            threshold = 0.05f,
            offset = 0.2f,
        };
        var w = new TestWorld();
        var node = new Node(w.World, "cam") { Layer = Layers.PostProcess };
        var camera = node.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.NearClipPlane = 0.5f;
        var pattern = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            int i = (y * W + x) * 4;
            pattern[i] = (byte)(x * 255 / W);
            pattern[i + 1] = (byte)(y * 255 / H);
            pattern[i + 2] = (byte)((x / 8 + y / 8) % 2 * 200);
            pattern[i + 3] = 255;
        }
        var still = RenderTexturePool.Get(W, H, true, "still");
        gl.Run(() => gl.Renderer.Blit(new Texture(W, H, pattern, "pattern"), still));
        var under = new CommandBuffer("under");
        under.CopyIntoCameraTarget(still);
        camera.AddCommandBuffer(CameraEvent.BeforeOpaque, under);
        var standing = Card(w.World, new Vector3(2, 1.5f, 9), 1.5f, new Color(0.9f, 0.2f, 0.1f))
            .GetComponent<MeshRenderer>()!
            .SharedMaterial!;
        var figure = Card(w.World, new Vector3(-3, -2, 8), 0.8f, new Color(0.2f, 0.9f, 0.3f));
        var blinker = Card(w.World, new Vector3(-2, 2, 8.5f), 1.1f, new Color(0.95f, 0.95f, 0.2f));
        var layer = node.AddComponent<PostProcessLayer>();
        layer.volumeLayer = 1 << Layers.PostProcess;
        gl.Run(() => layer.Init(PostProcessResources.Builtin()));
        var profile = new PostProcessProfile("test");
        Add(profile, vignette);
        Add(
            profile,
            new ScreenGradient
            {
                topColor = new Color(1, 0.84f, 0.63f),
                buttomColor = new Color(0.17f, 0.26f, 0.59f),
                left = 0.1f,
                right = 0.9f,
                intensity = 0.6f,
            }
        );
        Add(profile, new ColorGrading { preLut = SwapTable(), contribution = 0.7f });
        Add(profile, outline);
        var volume = node.AddComponent<PostProcessVolume>();
        volume.profile = profile;
        return new StillStage
        {
            Stage = new Stage
            {
                World = w,
                Camera = camera,
                Layer = layer,
                Volume = volume,
                Profile = profile,
            },
            Figure = figure,
            Blinker = blinker,
            Standing = standing,
            Still = still,
            Vignette = vignette,
            Outline = outline,
        };
    }

    [Fact]
    public void Passes_run_only_where_the_picture_changed_give_every_pixel_of_passes_over_the_whole_picture()
    {
        var partial = MakeStill();
        var whole = MakeStill();
        int partialFrames = 0;
        try
        {
            for (int frame = 0; frame < 26; frame++)
            {
                foreach (var s in (StillStage[])[partial, whole])
                {
                    s.Figure.Position = new Vector3(-3 + frame * 0.35f, -2 + frame * 0.1f, 8);
                    s.Blinker.SetActive(frame % 3 != 1);
                    if (frame == 8)
                        s.Standing.Color = new Color(0.3f, 0.4f, 0.9f);
                    if (frame == 12)
                        s.Vignette.intensity = 0.5f;
                    if (frame == 15)
                        s.Stage.Camera.Node.Position = new Vector3(0.2f, 0, 0);
                    if (frame == 19)
                        s.Outline.reslution = 2;
                }
                gl.Renderer.FollowsPictureChanges = true;
                var capture = new SubmittedFrame();
                gl.Renderer.Capture = capture;
                Pixels got;
                try
                {
                    got = Frame(partial.Stage);
                }
                finally
                {
                    gl.Renderer.Capture = null;
                }
                gl.Renderer.FollowsPictureChanges = false;
                var expected = Frame(whole.Stage);
                int differ = 0;
                for (int i = 0; i < expected.Rgba.Length; i++)
                    differ += expected.Rgba[i] != got.Rgba[i] ? 1 : 0;
                Assert.True(differ == 0, $"frame {frame}: {differ} bytes differ");
                bool scissored = capture.Steps.Exists(p => p.Kind == SubmittedKind.Draw && p.Scissor is not null);
                partialFrames += scissored ? 1 : 0;
                // After a change to the settings or the camera, the passes run over the whole picture once.
                if (frame is 12 or 15 or 19)
                    Assert.False(scissored, $"frame {frame} ran over the whole picture");
            }
            Assert.True(partialFrames >= 15, $"{partialFrames} frames ran the passes only where the picture changed");
        }
        finally
        {
            gl.Renderer.FollowsPictureChanges = true;
            RenderTexturePool.Release(partial.Still);
            RenderTexturePool.Release(whole.Still);
        }
    }

    [Fact]
    public void Passes_run_only_where_a_merged_or_instanced_part_moved_give_every_pixel_of_passes_over_the_whole_picture()
    {
        // Per stage: a merged draw of five cards (one mesh each, one material), four standing in the corners and one
        // crossing the middle, and three like translucent cards, two standing at the sides.
        (StillStage Stage, Node Merged, Node Instanced) Make()
        {
            var s = MakeStill();
            var world = s.Stage.World.World;
            var merged = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
            merged.Color = new Color(0.8f, 0.3f, 0.6f);
            var instanced = ShaderLibrary.CreateMaterial("Dustwell/Transparent");
            instanced.Color = new Color(0.2f, 0.5f, 0.9f, 0.7f);
            Node Put(Vector3 at, Mesh mesh, Material material)
            {
                var node = new Node(world, "part") { Position = at, EulerAngles = new Vector3(-90, 0, 0) };
                var r = node.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = material;
                return node;
            }
            float size = 0.8f;
            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-6, -4.3f), (6, -4.3f), (-6, 4.3f), (6, 4.3f)])
            {
                Put(new Vector3(x, y, 9), Primitives.Plane(size, size, Color32.White), merged);
                size += 0.05f;
            }
            var moving = Put(new Vector3(-2, 0.8f, 9), Primitives.Plane(0.6f, 0.6f, Color32.White), merged);
            var card = Primitives.Plane(0.7f, 0.7f, Color32.White);
            Put(new Vector3(-6, 0, 9), card, instanced);
            Put(new Vector3(6, 0, 9), card, instanced);
            return (s, moving, Put(new Vector3(2, -0.8f, 9), card, instanced));
        }
        var partial = Make();
        var whole = Make();
        int partialFrames = 0;
        try
        {
            for (int frame = 0; frame < 16; frame++)
            {
                foreach (var (_, merged, instanced) in (ReadOnlySpan<(StillStage, Node, Node)>)[partial, whole])
                {
                    merged.Position = new Vector3(-2 + frame * 0.25f, 0.8f, 9);
                    instanced.Position = new Vector3(2 - frame * 0.25f, -0.8f + frame * 0.05f, 9);
                }
                gl.Renderer.FollowsPictureChanges = true;
                var capture = new SubmittedFrame();
                gl.Renderer.Capture = capture;
                Pixels got;
                int mergedDraws,
                    instancedDraws;
                try
                {
                    got = Frame(partial.Stage.Stage);
                    (mergedDraws, instancedDraws) = (gl.Renderer.MergedDraws, gl.Renderer.InstancedDraws);
                }
                finally
                {
                    gl.Renderer.Capture = null;
                }
                gl.Renderer.FollowsPictureChanges = false;
                var expected = Frame(whole.Stage.Stage);
                int differ = 0;
                for (int i = 0; i < expected.Rgba.Length; i++)
                    differ += expected.Rgba[i] != got.Rgba[i] ? 1 : 0;
                Assert.True(differ == 0, $"frame {frame}: {differ} bytes differ");
                Assert.True(mergedDraws + instancedDraws >= 5, $"{mergedDraws} merged, {instancedDraws} instanced");
                var rects = capture.Steps.FindAll(p => p.Kind == SubmittedKind.Draw && p.Scissor is not null);
                partialFrames += rects.Count > 0 ? 1 : 0;
                // The standing parts lie in the outer columns of tiles: only the moving ones' places are passed over.
                foreach (var r in rects)
                {
                    var (x, _, w, _) = r.Scissor!.Value;
                    Assert.True(x >= 24 && x + w <= W - 24, $"frame {frame}: the passes ran over {r.Scissor}");
                }
            }
            Assert.True(partialFrames >= 10, $"{partialFrames} frames ran the passes only where the picture changed");
        }
        finally
        {
            gl.Renderer.FollowsPictureChanges = true;
            RenderTexturePool.Release(partial.Stage.Still);
            RenderTexturePool.Release(whole.Stage.Still);
        }
    }

    /// <summary>
    /// Sparks of an effect: small triangles near the corners of the view in one blended mesh; those whose turn it was
    /// an odd number of times stand further in.
    /// </summary>
    static Vector3[] Sparks(int[] turns)
    {
        var corners = new Vector3[3 * turns.Length];
        for (int k = 0; k < turns.Length; k++)
        {
            float x = (k % 2 == 0 ? -4.6f : 4.3f) * (turns[k] % 2 == 0 ? 1 : 0.45f),
                y = k < 2 ? -3.4f : 3.1f;
            corners[3 * k] = new Vector3(x, y, 7.5f);
            corners[3 * k + 1] = new Vector3(x + 0.3f, y, 7.5f);
            corners[3 * k + 2] = new Vector3(x + 0.15f, y + 0.3f, 7.5f);
        }
        return corners;
    }

    [Fact]
    public void Passes_run_where_merged_parts_moved_and_sparks_of_a_wide_effect_fell_give_every_pixel_of_the_whole_picture()
    {
        var partial = MakeStill();
        var whole = MakeStill();
        var figures = new List<(Node[] Parts, Mesh Sparks, int[] Turns)>();
        foreach (var s in (StillStage[])[partial, whole])
        {
            s.Figure.SetActive(false);
            s.Blinker.SetActive(false);
            // One material for three cards: drawn merged, as a figure's parts are.
            var shared = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
            shared.Color = new Color(0.3f, 0.7f, 0.9f);
            var parts = new Node[3];
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = Card(s.Stage.World.World, new Vector3(-4 + i * 4, 0.8f, 8.2f), 0.9f, Color.White);
                parts[i].GetComponent<MeshRenderer>()!.SharedMaterial = shared;
            }
            int[] turns = new int[4];
            var sparks = new Mesh("sparks") { IsDynamic = true };
            sparks.SetPositions(Sparks(turns));
            sparks.SetColors([.. Enumerable.Repeat(new Color32(255, 240, 120, 160), 3 * turns.Length)]);
            sparks.SetIndices([.. Enumerable.Range(0, 3 * turns.Length)]);
            var node = new Node(s.Stage.World.World, "sparks");
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = sparks;
            r.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent);
            figures.Add((parts, sparks, turns));
        }
        try
        {
            for (int frame = 0; frame < 16; frame++)
            {
                // In turn, the middle part jumps to and fro while the others stand, and one spark moves while the
                // others stand.
                foreach (var (parts, sparks, turns) in figures)
                    if (frame % 2 == 0)
                        parts[1].Position = new Vector3(frame % 4 == 0 ? -1.6f : 1.4f, 0.8f, 8.2f);
                    else
                    {
                        turns[frame / 2 % turns.Length]++;
                        sparks.SetPositions(Sparks(turns));
                    }
                gl.Renderer.FollowsPictureChanges = true;
                var capture = new SubmittedFrame();
                gl.Renderer.Capture = capture;
                Pixels got;
                try
                {
                    got = Frame(partial.Stage);
                }
                finally
                {
                    gl.Renderer.Capture = null;
                }
                Assert.True(gl.Renderer.MergedDraws > 0, "the cards were drawn merged");
                gl.Renderer.FollowsPictureChanges = false;
                var expected = Frame(whole.Stage);
                int differ = 0;
                for (int i = 0; i < expected.Rgba.Length; i++)
                    differ += expected.Rgba[i] != got.Rgba[i] ? 1 : 0;
                Assert.True(differ == 0, $"frame {frame}: {differ} bytes differ");
                // The area the first pass ran over, its screen-filling triangle drawn in each changed rectangle (the
                // screen outline runs over the same after it; the camera's own draws before it are cut to rows of
                // whole tiles): the tiles where the moved part or spark stood and stands, not those of the parts that
                // stood nor the room between the sparks.
                long area = 0;
                uint? first = null;
                foreach (var p in capture.Steps)
                    if (
                        p.Kind == SubmittedKind.Draw
                        && p.Count == 3
                        && p.Scissor is { } rect
                        && (first ??= p.Target) == p.Target
                    )
                        area += rect.W * rect.H;
                if (frame >= 1)
                    Assert.InRange(area, 1, (frame % 2 == 0 ? 7 : 5) * 32 * 32);
            }
        }
        finally
        {
            gl.Renderer.FollowsPictureChanges = true;
            RenderTexturePool.Release(partial.Still);
            RenderTexturePool.Release(whole.Still);
        }
    }

    // The vignette alone, its darkening worked out at every pixel and each pixel's own texel read: what the table gives
    // when it holds the value exactly as worked out.
    const string kEveryPixelVignette = """
        #pragma name Test/EveryPixelVignette
        #pragma keywords BLOOM COLOR_GRADING PRE_LUT VIGNETTE SCREEN_GRADIENT
        #pragma zwrite off
        #pragma ztest always
        #pragma cull off
        #include "PostCommon.glsl"
        uniform vec4 _Vignette_Color = vec4(0.0, 0.0, 0.0, 1.0);
        uniform vec4 _Vignette_Center = vec4(0.5, 0.5, 0.0, 0.0);
        uniform vec4 _Vignette_Settings = vec4(0.0, 0.3, 1.0, 0.0);
        #ifdef FRAGMENT
        void main()
        {
        #if PASS == 1
            o_Color = vec4(0.0);
        #else
            vec3 c = texelFetch(_MainTex, ivec2(gl_FragCoord.xy), 0).rgb;
            vec2 d = abs(v_Uv - _Vignette_Center.xy) * _Vignette_Settings.x;
            float aspect = _ScreenParams.x / max(_ScreenParams.y, 1.0);
            d.x *= mix(1.0, aspect, _Vignette_Settings.z);
            d = pow(clamp(d, 0.0, 1.0), vec2(mix(1.0, 5.0, 1.0 - _Vignette_Settings.z)));
            float v = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(_Vignette_Settings.y * 5.0, 0.01));
            c *= mix(_Vignette_Color.rgb, vec3(1.0), v);
            o_Color = vec4(c, 1.0);
        #endif
        }
        #endif
        """;

    [Fact]
    public void The_vignette_table_kept_in_the_bytes_of_colour_texels_darkens_every_colour_as_worked_out_at_every_pixel()
    {
        var vignette = new Vignette
        {
            color = new Color(0.18f, 0.11f, 0.07f),
            intensity = 0.22f,
            smoothness = 0.4f,
            roundness = 1,
        };
        var s = Make(vignette);
        // A picture of every shade: the view covered by noise, so that every byte value of each channel meets
        // darkenings from none to the deepest.
        var random = new Random(25);
        var noise = new byte[256 * 256 * 4];
        random.NextBytes(noise);
        for (int i = 3; i < noise.Length; i += 4)
            noise[i] = 255;
        var card = new Node(s.World.World, "noise")
        {
            Position = new Vector3(0, 0, 8),
            LocalScale = new Vector3(14, 14, 1),
        };
        var r = card.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        r.SharedMaterial.MainTexture = new Texture(256, 256, noise, "noise") { Filter = FilterMode.Point };
        var builtin = PostProcessResources.Builtin();
        var everyPixel = new PostProcessResources
        {
            bloom = builtin.bloom,
            uber = new Shader("Test/EveryPixelVignette", kEveryPixelVignette, kEveryPixelVignette),
            screenOutline = builtin.screenOutline,
            outlineBlend = builtin.outlineBlend,
            gaussianBlur = builtin.gaussianBlur,
        };
        gl.Run(() => s.Layer.Init(builtin));
        vignette.active = false;
        var plain = Frame(s);
        vignette.active = true;
        var shades = new HashSet<byte>();
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            shades.Add(plain[x, y].G);
        Assert.True(shades.Count > 240, $"the picture holds {shades.Count} shades of green");
        // (colour, intensity, smoothness, roundness, centre): the built-in look, a hard square one to black, a soft one
        // off centre in a colour of full and empty channels, and one that leaves little of the picture.
        foreach (
            var (color, intensity, smoothness, roundness, center) in new[]
            {
                (new Color(0.18f, 0.11f, 0.07f), 0.22f, 0.4f, 1f, new Vector2(0.5f, 0.5f)),
                (Color.Black, 0.6f, 0.05f, 0f, new Vector2(0.5f, 0.5f)),
                (new Color(1f, 0f, 0.5f), 0.45f, 0.9f, 0.5f, new Vector2(0.3f, 0.6f)),
                (new Color(0.02f, 0.3f, 0.9f), 1f, 1f, 1f, new Vector2(0.7f, 0.2f)),
            }
        )
        {
            (vignette.color, vignette.intensity, vignette.smoothness, vignette.roundness, vignette.center) = (
                color,
                intensity,
                smoothness,
                roundness,
                center
            );
            var drawn = Frame(s); // the table worked out again for the new settings
            var kept = Frame(s); // and read as it was kept
            gl.Run(() => s.Layer.Init(everyPixel));
            var expected = Frame(s);
            gl.Run(() => s.Layer.Init(builtin));
            Assert.NotEqual(plain.Rgba, expected.Rgba);
            Assert.Equal(expected.Rgba, drawn.Rgba);
            Assert.Equal(expected.Rgba, kept.Rgba);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Screen_outline_read_texel_by_texel_with_its_steps_from_the_vertices_gives_the_picture_of_its_filtered_reads(
        float reach
    )
    {
        var outline = new ScreenOutline
        {
            outLineColor = new Color(0.1f, 0.05f, 0.3f),
            reslution = reach,
            threshold = 0.05f,
            offset = 0.2f,
        };
        var s = Make(outline);
        // Edges of every slope, and some against the picture's border, where both reads clamp.
        Card(s.World.World, new Vector3(3.1f, 2.2f, 8), 1.3f, new Color(0.9f, 0.2f, 0.1f));
        Card(s.World.World, new Vector3(-4.3f, -3.1f, 8.5f), 2.7f, new Color(0.1f, 0.7f, 0.3f));
        var tilted = new Node(s.World.World, "tilted") { Position = new Vector3(-1, 1.5f, 7) };
        tilted.EulerAngles = new Vector3(-90, 0, 27);
        var r = tilted.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(1.5f, 0.6f, Color32.White);
        r.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        r.SharedMaterial.Color = new Color(0.3f, 0.3f, 0.9f);
        var texelByTexel = Frame(s);
        // The same stage without the variant, every neighbour read through the filter, and the outline's end worked
        // out at every pixel.
        const string kEdgeEnd = "smoothstep(_Outline_Params.y, v_EdgeEnd, edge)";
        string outlineStage = ShaderLibrary.File("PostScreenOutline.glsl")!;
        Assert.Contains(kEdgeEnd, outlineStage, StringComparison.Ordinal);
        string filtered = outlineStage
            .Replace("#pragma name Hidden/PostProcessing/ScreenOutline", "#pragma name Test/FilteredOutline")
            .Replace("#pragma keywords WHOLE_TEXELS", "")
            .Replace(kEdgeEnd, "smoothstep(_Outline_Params.y, _Outline_Params.y + max(_Outline_Params.z, 1e-3), edge)");
        var builtin = PostProcessResources.Builtin();
        gl.Run(() =>
            s.Layer.Init(
                new PostProcessResources
                {
                    bloom = builtin.bloom,
                    uber = builtin.uber,
                    screenOutline = new Shader("Test/FilteredOutline", filtered, filtered),
                    outlineBlend = builtin.outlineBlend,
                    gaussianBlur = builtin.gaussianBlur,
                }
            )
        );
        var expected = Frame(s);
        int outlined = 0;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            outlined += expected.Near(x, y, new Color32(26, 13, 77), 12) ? 1 : 0;
        Assert.True(outlined > 40, $"edges drawn: {outlined} pixels");
        Assert.Equal(expected.Rgba, texelByTexel.Rgba);
    }

    [Fact]
    public void Colour_grading_looks_up_the_pre_table_and_the_table()
    {
        // A 4-slice table that swaps red and blue.
        var lut = SwapTable();
        var grading = new ColorGrading { preLut = lut, contribution = 1 };
        var s = Make(grading);
        Card(s.World.World, new Vector3(0, 0, 8), 1, new Color(1, 0, 0));
        var px = Frame(s);
        var c = px[W / 2, H / 2];
        Assert.True(c.B > 240 && c.R < 20, $"red turned blue: {c}");
        grading.lut = lut;
        px = Frame(s);
        c = px[W / 2, H / 2];
        Assert.True(c.R > 240 && c.B < 20, $"both tables swap back: {c}");
    }

    static Texture SwapTable(int n = 4)
    {
        var pixels = new byte[n * n * n * 4];
        for (int b = 0; b < n; b++)
        for (int g = 0; g < n; g++)
        for (int r = 0; r < n; r++)
        {
            int i = (g * n * n + b * n + r) * 4;
            pixels[i] = (byte)(b * 255 / (n - 1));
            pixels[i + 1] = (byte)(g * 255 / (n - 1));
            pixels[i + 2] = (byte)(r * 255 / (n - 1));
            pixels[i + 3] = 255;
        }
        return new Texture(n * n, n, pixels, "swap");
    }

    [Fact]
    public void Frame_capture_copies_the_finished_picture_and_passes_it_on()
    {
        // Lent from the pool as the scene switch lends its frozen frame: the stack must never give it back.
        var target = RenderTexturePool.Get(W, H, false, "capture");
        var capture = new FrameCapture { target = target };
        var vignette = new Vignette { intensity = 0.6f, smoothness = 0.2f };
        var s = Make(capture, vignette);
        var px = Frame(s);
        var copy = gl.Run(() => new Pixels(W, H, gl.Renderer.ReadPixels(target)));
        Assert.Equal(px[W / 2, H / 2], copy[W / 2, H / 2]);
        Assert.Equal(px[2, 2].R, copy[2, 2].R);
        Assert.True(px[2, 2].R < 100, "the capture sees the vignette too");
        Assert.Equal(0, Differing(px, copy));

        // With more than one stage the last one writes the capture, and the screen is copied from it.
        var blur = new GaussianBlur
        {
            blurSize = 2,
            sampleCount = 9,
            stdDeviation = 3,
        };
        s = Make(capture, vignette, blur);
        px = Frame(s);
        copy = gl.Run(() => new Pixels(W, H, gl.Renderer.ReadPixels(target)));
        Assert.True(px[2, 2].R < 100, "the vignette is in the shown frame");
        Assert.Equal(0, Differing(px, copy));

        var stage = RenderTexturePool.Get(W, H, false);
        Assert.NotSame(target, stage);
        RenderTexturePool.Release(stage);
        RenderTexturePool.Release(target);
    }

    static int Differing(Pixels a, Pixels b)
    {
        int differ = 0;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            if (!a[x, y].Equals(b[x, y]))
                differ++;
        return differ;
    }

    [Fact]
    public void Gaussian_blur_and_screen_outline_work_on_the_edges_of_the_square()
    {
        var blur = new GaussianBlur
        {
            blurSize = 2,
            sampleCount = 9,
            stdDeviation = 3,
        };
        var s = Make(blur);
        blur.active = false;
        Assert.True(SoftPixels(Frame(s)) <= 2, "the square's edge is sharp");
        blur.active = true;
        Assert.True(SoftPixels(Frame(s)) >= 6, "the blur softens it over several pixels");

        blur.active = false;
        var outline = new ScreenOutline
        {
            outLineColor = new Color(1, 0, 0),
            reslution = 1,
            threshold = 0.2f,
            offset = 0.1f,
        };
        s.Profile.AddSettings(outline);
        var px = Frame(s);
        bool red = false;
        for (int y = H / 2; y < H / 2 + 30 && !red; y++)
            red = px[W / 2, y].R > 200 && px[W / 2, y].G < 60;
        Assert.True(red, "a red outline runs along the square's edge");
        Assert.InRange(Grey(px, 2, 2), 125, 130);
    }

    // Pixels between grey and white up the middle column, across the square's top edge.
    static int SoftPixels(Pixels px)
    {
        int count = 0;
        for (int y = H / 2; y < H; y++)
        {
            int v = px[W / 2, y].R;
            if (v < 245 && v > 135)
                count++;
        }
        return count;
    }

    [Fact]
    public void Outline_blend_lays_the_global_outline_texture_over_the_picture()
    {
        var s = Make(new OutlineBlend());
        var outline = new Texture(1, 1, [0, 255, 0, 128], "outline");
        Shader.SetGlobalTexture("_OutlineTex", outline);
        try
        {
            var px = Frame(s);
            var c = px[2, 2];
            Assert.True(c.G > 180 && c.R < 80, $"half green over grey: {c}");
        }
        finally
        {
            Shader.SetGlobalTexture("_OutlineTex", null);
        }
    }
}
