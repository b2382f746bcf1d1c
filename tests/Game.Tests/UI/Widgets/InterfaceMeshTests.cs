/*
 * Checks that particle systems, meshes and skeleton figures can be drawn as interface elements. A
 * test builds a node in a WidgetWorld, adds the source component before the drawing element, and
 * reads the outcome from GetMesh or MaterialForRendering. When the source changes later, the test
 * marks the element dirty or runs a frame before it reads again. Vertices and materials are
 * compared as data, not as images.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Game.Tests.UI.Widgets;

/// <summary>
/// Classes of one xUnit collection run one after another, which matters here because a test changes
/// the static Time.TimeScale.
/// </summary>
[Collection("Widgets")]
public sealed class InterfaceMeshTests
{
    /// <summary>
    /// The sheet has 4 columns and 8 tiles, so 2 rows; tiles count downwards while texture
    /// coordinates grow upwards. Frame 5 is column 5 % 4 = 1 and row 5 / 4 = 1, which gives x0 =
    /// 0.25 and y0 = 1 - 2 * 0.5 = 0. Frame -1 wraps to 7, in column 3 of row 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.5f)] // the top row lies in the upper half of the texture
    [InlineData(3, 0.75f, 0.5f)]
    [InlineData(5, 0.25f, 0f)] // column 1, row 1
    [InlineData(8, 0f, 0.5f)] // frames wrap
    [InlineData(-1, 0.75f, 0f)]
    public void Sheet_tiles_count_from_the_top_left_and_stay_inside_the_texture(int frame, float x0, float y0)
    {
        var r = UIParticleSystem.TileRect(frame, 4, 8, new Vector2(0.25f, 0.5f));
        Assert.Equal(new Vector4(x0, y0, x0 + 0.25f, y0 + 0.5f), r);
        Assert.InRange(r.Y, 0, 1);
        Assert.InRange(r.W, 0, 1);
    }

    /// <summary>
    /// Builds an emitter that makes nothing by itself, so the particles a test sees come from its
    /// own Emit calls. Without speed and with a point shape they stay in place. The setup action
    /// runs last and may override any of these values.
    /// </summary>
    static (UIParticleSystem Element, ParticleSystem System) Particles(WidgetWorld w, Action<ParticleSettings> setup)
    {
        var node = w.Box("sparks", 640, 360, 200, 200);
        var system = node.AddComponent<ParticleSystem>();
        var settings = new ParticleSettings
        {
            Looping = false,
            PlayOnAwake = false,
            RateOverTime = 0,
            StartLifetime = 2,
            StartSpeed = 0,
            StartSize = 20,
            Shape = EmitterShape.Point,
            AutoRandomSeed = false,
            Seed = 7,
        };
        setup(settings);
        system.Settings = settings;
        var element = node.AddComponent<UIParticleSystem>();
        return (element, system);
    }

    [Fact]
    public void Particles_are_drawn_as_quads_of_their_size_up_to_the_maximum_count()
    {
        using var w = new WidgetWorld();
        var (element, system) = Particles(w, s => s.MaxParticles = 5);
        Assert.False(element.RaycastTarget);
        Assert.False(system.AutoSimulate);
        system.Emit(10);
        var mesh = element.GetMesh();
        // Ten were asked for, but the maximum of 5 holds, at four vertices a particle. Vertices 0
        // and 2 are opposite corners, so their distance in X is the particle's width.
        Assert.Equal(5 * 4, mesh.Count);
        Assert.Equal(20, mesh[2].Position.X - mesh[0].Position.X, 3);

        // A larger maximum, a new start size, a restart: what panels do to effects in their cells.
        system.Settings.MaxParticles = 12;
        system.Settings.StartSize = 40;
        system.Restart();
        system.Emit(12);
        element.SetVerticesDirty();
        mesh = element.GetMesh();
        Assert.Equal(12 * 4, mesh.Count);
        Assert.Equal(40, mesh[2].Position.X - mesh[0].Position.X, 3);

        // The element advances the system on real time: a paused game still moves the sparks.
        Time.TimeScale = 0;
        try
        {
            // 90 frames of 1/30 s make 3 seconds, past the lifetime of 2, so the mesh is empty
            // only if the particles aged despite the time scale of 0.
            w.Frames(90, 1f / 30);
            element.SetVerticesDirty();
            Assert.Empty(element.GetMesh());
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Each_particle_shows_its_tile_of_the_sheet()
    {
        using var w = new WidgetWorld();
        var (element, system) = Particles(
            w,
            s =>
                s.TextureSheet = new TextureSheet
                {
                    TilesX = 4,
                    TilesY = 2,
                    Mode = TextureSheetMode.SingleRow,
                }
        );
        system.Emit(1);
        var uvs = element.GetMesh().Select(v => v.Uv).ToArray();
        // Newborn: the first tile of row 0, the top-left quarter-by-half of the texture.
        Assert.Equal(new Vector2(0, 0.5f), uvs[0]);
        Assert.Equal(new Vector2(0, 1), uvs[1]);
        Assert.Equal(new Vector2(0.25f, 1), uvs[2]);
        // 1.67 s is 0.83 of the lifetime, and 0.83 * 4 = 3.3 picks tile 3, at x = 0.75. Counted
        // over all 8 tiles it would be tile 6, in the lower row. Keep the time between 1.5 and 2
        // seconds: earlier shows another tile, later the particle is gone.
        w.Frames(50, 1f / 30); // about 1.6 of 2 seconds: progress past 0.75, the last tile of the row
        element.SetVerticesDirty();
        uvs = element.GetMesh().Select(v => v.Uv).ToArray();
        Assert.Equal(new Vector2(0.75f, 0.5f), uvs[0]);
        Assert.All(uvs, uv => Assert.InRange(uv.Y, 0, 1));
    }

    [Fact]
    public void A_particle_element_without_a_system_switches_itself_off()
    {
        using var w = new WidgetWorld();
        var element = w.Box("empty", 100, 100, 10, 10).AddComponent<UIParticleSystem>();
        Assert.False(element.Enabled);
    }

    [Fact]
    public void A_mesh_is_drawn_flat_in_the_element_and_its_renderer_stays_off()
    {
        using var w = new WidgetWorld();
        var node = w.Box("model", 640, 360, 100, 100);
        var mesh = new Mesh("tri");
        // The corners differ in depth, 5 and -5, so the positions expected below show that z is
        // dropped while x and y pass through unscaled.
        mesh.SetPositions([new(0, 0, 5), new(50, 0, 5), new(0, 80, -5)]);
        mesh.SetUvs([new(0, 0), new(1, 0), new(0, 1)]);
        mesh.SetIndices([0, 1, 2]);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var texture = new Texture(2, 2, null, "skin");
        renderer.SharedMaterial = new Material(UIMaterials.Default) { MainTexture = texture };
        var element = node.AddComponent<UIDrawMesh>();
        Assert.False(renderer.Enabled);
        Assert.Same(texture, element.MainTexture);
        var drawn = element.GetMesh();
        Assert.Equal([new(0, 0), new(50, 0), new(0, 80)], drawn.Select(v => v.Position));
        // Without animated values the element draws with the material itself.
        Assert.Same(renderer.SharedMaterial, element.MaterialForRendering);
        Assert.Null(element.animatedMaterial);

        // Without a MeshRenderer there is no material to take a texture from, so the element falls
        // back to white.
        var bare = w.Box("bare", 100, 100, 10, 10).AddComponent<UIDrawMesh>();
        Assert.Same(Texture.White, bare.MainTexture);
    }

    [Fact]
    public void Animated_values_of_the_hidden_renderer_reach_a_private_copy_of_the_material()
    {
        using var w = new WidgetWorld();
        var node = w.Box("glow", 640, 360, 100, 100);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh("empty");
        var shared = new Material(UIMaterials.Default) { Name = "glow" };
        renderer.SharedMaterial = shared;
        var element = node.AddComponent<UIDrawMesh>();
        element.m_AnimatableProperties =
        [
            new AnimatableProperty { m_Name = "_Color", type = AnimatableProperty.ShaderPropertyType.Color },
            new AnimatableProperty { m_Name = "_Power", type = AnimatableProperty.ShaderPropertyType.Float },
        ];
        var block = new MaterialProperties();
        block.SetColor("_Color", new Color(1, 0, 0));
        block.SetFloat("_Power", 2.5f);
        renderer.SetPropertyBlock(block);
        element.SetMaterialDirty();
        var drawn = element.MaterialForRendering;
        Assert.NotSame(shared, drawn);
        Assert.StartsWith("glow#", drawn.Name);
        Assert.Equal(new Color(1, 0, 0), drawn.Color);
        Assert.Equal(2.5f, drawn.GetFloat("_Power"));
        Assert.False(shared.HasProperty("_Power"));

        // The clip moves the value on; the element follows it at its next refresh.
        block.SetFloat("_Power", 4);
        renderer.SetPropertyBlock(block);
        // There is no SetMaterialDirty this time: running a frame has to bring the new value
        // across.
        w.Frame();
        Assert.Equal(4, element.MaterialForRendering.GetFloat("_Power"));
    }

    /// <summary>
    /// The pole that carries the 40 by 10 cloth turns from 0 to 360 degrees in one second. Twelve
    /// frames of 1/30 s cover only 0.4 s, less than one turn, so no pose comes round twice and
    /// distinct positions can be counted.
    /// </summary>
    const string kFigure = """
        {
          "name": "flag",
          "atlas": { "texture": "flag.png", "regions": { "cloth": [0, 0, 4, 4] } },
          "bones": [ { "name": "root" }, { "name": "pole", "parent": "root", "length": 40, "rotation": 90 } ],
          "slots": [ { "name": "cloth", "bone": "pole", "attachment": "cloth" } ],
          "skins": { "default": { "cloth": { "cloth": { "x": 20, "width": 40, "height": 10 } } } },
          "animations": { "wave": { "duration": 1, "bones": { "pole": { "rotate": [[0, 0], [1, 360]] } } } }
        }
        """;

    /// <summary>
    /// Twelve frames hold four waits of three, which with the first pose makes 5 bakes. A fixedTime
    /// of 0 bakes on every frame.
    /// </summary>
    [Theory]
    [InlineData(3, 5)] // the first pose, then every third frame
    [InlineData(0, 12)]
    [InlineData(-1, 1)] // frozen on the first pose
    public void A_posed_figure_is_baked_every_few_frames(int fixedTime, int bakes)
    {
        using var w = new WidgetWorld();
        var node = w.Box("figure", 640, 360, 100, 100);
        var figure = node.AddComponent<SkeletonFigure>();
        var atlas = new Texture(4, 4, null, "flag.png");
        figure.Data = Dustwell.Engine.Animation.SkeletonData.FromJson(kFigure, _ => atlas);
        figure.StartingAnimation = "wave";
        var element = node.AddComponent<UIDrawSkinMesh>();
        element.fixedTime = fixedTime;
        var poses = new List<Vector2>();
        for (int i = 0; i < 12; i++)
        {
            w.Frame(1f / 30);
            var mesh = element.GetMesh();
            Assert.Equal(4, mesh.Count);
            // The first vertex stands for the whole pose. Between bakes it must come back exactly
            // the same, as Distinct allows no tolerance.
            poses.Add(mesh[0].Position);
        }
        Assert.Equal(bakes, element.bakeCount);
        // Together the two counts show that each bake gave a new pose and that none changed
        // without a bake.
        Assert.Equal(bakes, poses.Distinct().Count());
    }
}
