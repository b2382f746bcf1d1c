/*
 * Steps effect components through known amounts of time on a SceneWorld clock and checks what
 * reaches the node or its material. Sheet and scroll tests build a quad with Quad, run frames, and
 * read the result through ST; character tests build a hero with Character and drive EffectControl
 * through SetData, Init and a frame. Where start-up depends on settings, the node stays inactive
 * until they are set. xUnit creates a new instance, and so a new world, for each test.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.EffectComps;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene.EffectComps;

/// <summary>The components effect templates carry, stepped frame by frame on a held clock.</summary>
[Collection("App")]
public sealed class EffectComponentTests : IDisposable
{
    readonly SceneWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The active state is set before components are added, so with active false a component waits
    /// for SetActive(true) and starts with the fields the test has given it by then.
    /// </summary>
    Node Quad(string name = "fx", bool active = true)
    {
        var node = new Node(_w.World, name);
        node.SetActive(active);
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(1, 1, Color32.White);
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.MainTexture = Texture.White;
        r.SharedMaterial = m;
        return node;
    }

    /// <summary>
    /// X and Y hold the size of a cell, Z and W its offset: (0.5, 0.5, 0, 0.5) is the top-left cell
    /// of a two by two sheet.
    /// </summary>
    static Vector4 ST(Node node) => node.GetComponent<MeshRenderer>()!.Material!.Properties.GetVector("_MainTex_ST");

    /// <summary>Frames shown by a sheet over a run, one entry each time the shown frame changes.</summary>
    List<int> Shown(EffectSheetAnimation sheet, double seconds, double step = 0.01)
    {
        var shown = new List<int>();
        for (double t = 0; t < seconds; t += step)
        {
            // The index is read before the clock moves, so the frame at time 0 counts. A wrap from
            // 3 to 0 is a change and is recorded, while a finished sheet adds nothing.
            if (sheet.isPlaying && (shown.Count == 0 || shown[^1] != sheet.lastIndex) && sheet.lastIndex >= 0)
                shown.Add(sheet.lastIndex);
            _w.Frame(step);
        }
        return shown;
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(2, new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3 })]
    [InlineData(-1, new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3 })]
    public void A_sheet_plays_one_run_plus_its_repeats_and_a_negative_count_loops_for_ever(int loops, int[] frames)
    {
        var sheet = Quad().AddComponent<EffectSheetAnimation>();
        sheet.LoopingCount = loops;
        // A run of four frames takes 0.4 s, so 2 s cover the three runs of a count of 2 (1.2 s)
        // and five runs of an endless sheet, hence its twenty entries.
        var shown = Shown(sheet, 2.0);
        Assert.Equal(frames, shown);
        Assert.Equal(loops >= 0, !sheet.isPlaying);
    }

    [Fact]
    public void The_default_run_ends_after_four_tenths_of_a_second_and_auto_destruct_takes_the_node()
    {
        var node = Quad();
        var sheet = node.AddComponent<EffectSheetAnimation>();
        sheet.AutoDestruct = true;
        // 39 steps reach 0.39 s, just short of the 0.4 s run; three more reach 0.42 s, clear of
        // rounding in the summed steps.
        _w.Frames(39, 0.01);
        Assert.True(sheet.isPlaying);
        _w.Frames(3, 0.01);
        Assert.False(node.IsAlive());
    }

    [Fact]
    public void A_delay_hides_the_renderer_once_and_skips_the_frames_it_covered()
    {
        // As a template builds it: the values are set before the node goes live.
        var node = Quad(active: false);
        var sheet = node.AddComponent<EffectSheetAnimation>();
        sheet.DelayTime = 0.5f;
        sheet.FrameCount = 4;
        sheet.LoopingCount = -1;
        node.SetActive(true);
        var renderer = node.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.Enabled);
        _w.Frames(49, 0.01);
        Assert.False(renderer.Enabled);
        _w.Frames(2, 0.01);
        Assert.True(renderer.Enabled);
        // Frames count from activation, not from the end of the delay: 0.51 s at 0.1 s a frame is
        // frame 5, and 5 modulo 4 is 1.
        Assert.Equal(1, sheet.lastIndex);
    }

    [Fact]
    public void Start_frame_offsets_the_cells_and_later_rows_rely_on_the_texture_repeating()
    {
        var node = Quad(active: false);
        var sheet = node.AddComponent<EffectSheetAnimation>();
        sheet.StartFrame = 2;
        sheet.FrameCount = 4;
        sheet.LoopingCount = -1;
        node.SetActive(true);
        var offsets = new List<Vector2>();
        // Index 0 is cell 2, column 0 of row 1, and v is 1 - (row + 1) * 0.5 = 0. Indexes 2 and 3
        // are cells 4 and 5 in row 2, where v is -0.5; on a repeating texture that samples the
        // same as 0.5, the top row.
        for (int i = 0; i < 4; i++)
        {
            sheet.SetIndex(i);
            var st = ST(node);
            offsets.Add(new Vector2(st.Z, st.W));
        }
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(ST(node).X, ST(node).Y));
        Assert.Equal([new(0, 0), new(0.5f, 0), new(0, -0.5f), new(0.5f, -0.5f)], offsets);
    }

    [Fact]
    public void A_wide_sheet_runs_along_the_top_row_first_and_its_picture_repeats()
    {
        var node = Quad(active: false);
        var picture = new Texture(8, 4, new byte[8 * 4 * 4], "sheet");
        node.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = picture;
        var sheet = node.AddComponent<EffectSheetAnimation>();
        sheet.TilingX = 4;
        sheet.TilingY = 2;
        sheet.LoopingCount = -1;
        node.SetActive(true);
        Assert.Equal(WrapMode.Repeat, picture.Wrap);
        // The cell shown at each change of frame while the clock runs through one pass of the eight frames.
        var cells = new List<Vector2>();
        int last = -1;
        // Readings run from 0 to 0.77 s. The eighth frame starts at 0.7 s, and stopping before 0.8
        // s keeps the looping sheet from adding its first cell again as a ninth entry.
        for (int step = 0; step < 78; step++)
        {
            if (sheet.lastIndex != last)
            {
                last = sheet.lastIndex;
                cells.Add(new Vector2(ST(node).Z, ST(node).W));
            }
            _w.Frame(0.01);
        }
        Assert.Equal(new Vector2(0.25f, 0.5f), new Vector2(ST(node).X, ST(node).Y));
        // Texture v runs up, so the top row starts half-way up the picture.
        Assert.Equal(
            [
                new(0, 0.5f),
                new(0.25f, 0.5f),
                new(0.5f, 0.5f),
                new(0.75f, 0.5f),
                new(0, 0),
                new(0.25f, 0),
                new(0.5f, 0),
                new(0.75f, 0),
            ],
            cells
        );
    }

    [Fact]
    public void Custom_mode_shows_the_curve_at_one_and_ends_just_after()
    {
        var node = Quad();
        var sheet = node.AddComponent<EffectSheetAnimation>();
        sheet.PlayMode = EffectSheetAnimation.PLAYMODE.CUSTOM;
        sheet.FrameCurve = Curve.Linear(0, 0, 1, 0.75f);
        // Steps of 0.25 sum to 1 without rounding, so the check falls exactly on the curve's end.
        // Its value there, 0.75, times four cells gives index 3.
        _w.Frames(4, 0.25);
        Assert.True(sheet.isPlaying);
        Assert.Equal(3, sheet.lastIndex);
        _w.Frame(0.01);
        Assert.False(sheet.isPlaying);
    }

    [Fact]
    public void A_single_scroll_stops_after_one_second_with_its_offset_at_one_applied_as_zero()
    {
        var node = Quad();
        var scroll = node.AddComponent<EffectUVAnimation>();
        scroll.Repeat = false;
        _w.Frames(4, 0.25);
        Assert.True(scroll.Enabled);
        // This step passes 1 s and reaches 1.05 s, yet OffsetX is held at 1. The material gets 0,
        // which looks the same as 1 on a repeating texture.
        _w.Frame(0.05);
        Assert.False(scroll.Enabled);
        Assert.Equal(1f, scroll.OffsetX, 4);
        Assert.Equal(0f, ST(node).Z, 4);
    }

    [Fact]
    public void A_scroll_without_the_named_texture_switches_itself_off()
    {
        var node = Quad();
        var scroll = node.AddComponent<EffectUVAnimation>();
        Assert.True(scroll.Enabled);
        var other = Quad("other");
        var none = other.AddComponent<EffectUVAnimation>();
        // The node is live, so the default name has already been checked; turning the component
        // off and on makes it look again under the new name.
        none.Enabled = false;
        none.TexName = "_NoiseTex";
        none.Enabled = true;
        Assert.False(none.Enabled);
        Assert.Equal("_MainTex", scroll.TexName);
    }

    [Fact]
    public void Delay_hides_the_node_then_shows_it_and_rotation_turns_about_the_chosen_axes()
    {
        var node = Quad();
        node.AddComponent<EffectDelay>().delayTime = 0.5f;
        _w.Frame(0.1);
        Assert.False(node.ActiveSelf);
        // These frames bring the total to 0.6 s. The countdown has to go on while its own node is
        // inactive, or the node would stay hidden.
        _w.Frames(5, 0.1);
        Assert.True(node.ActiveSelf);

        var spinner = Quad("spin");
        // The tilt tells world space from local: a turn about the node's own y would leave Up
        // unchanged, whereas 90 degrees a second about world y for 1 s carries it from the z axis
        // onto x.
        spinner.EulerAngles = new Vector3(90, 0, 0);
        var rotation = spinner.AddComponent<EffectRotation>();
        rotation.RotationValue = new Vector3(0, 90, 0);
        rotation.WorldSpace = true;
        _w.Frames(4, 0.25);
        // About world y: the node's own up (pointing along world z after the tilt) swings towards world x.
        var up = spinner.Up;
        Assert.True(MathF.Abs(MathF.Abs(up.X) - 1) < 0.02f, $"up {up}");
    }

    static Node Character(World world, float scale, Vector3 at)
    {
        var root = new Node(world, "hero") { Position = at, LocalScale = new Vector3(scale) };
        var body = new Node("linkBody", root) { LocalPosition = new Vector3(0, 1, 0) };
        var links = root.AddComponent<LinkPointUtil>();
        // The root is in slot 0 and the body in slot 4; effect data that names no link point is
        // expected to land on the body.
        links.LinkPoints = [root, null, null, null, body, null, null];
        return root;
    }

    [Fact]
    public void A_world_space_effect_of_a_character_on_the_right_is_mirrored_and_follows_by_position()
    {
        var hero = Character(_w.World, 2, new Vector3(10, 0, 0));
        var fx = new Node(_w.World, "slash");
        var control = fx.AddComponent<EffectControl>();
        control.SetData(
            new EffectData
            {
                _offsetPos = new Vector3(1, 0, 2),
                _offsetEulerAngle = new Vector3(0, 30, 0),
                _isSelf = false,
            }
        );
        control.Init(isForward: false, hero);
        _w.Frame();
        var body = hero.Find("linkBody")!;
        Assert.Same(body, control.boneTrans);
        // The offset (1, 0, 2) is scaled by the hero's 2 and turned half round to (-2, 0, -4).
        // With the body at (10, 2, 0) the effect stands at (8, 2, -4), and the same half turn
        // makes 30 degrees 210.
        Assert.Equal(new Vector3(-2, 0, -4) + body.Position, fx.Position);
        Assert.Equal(210, fx.LocalEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2), fx.LocalScale);
        hero.Position += new Vector3(0, 0, 5);
        _w.Frames(3);
        Assert.Equal(new Vector3(-2, 0, -4) + body.Position, fx.Position);
    }

    [Fact]
    public void A_parented_effect_hangs_under_the_link_point_and_never_follows()
    {
        var hero = Character(_w.World, 1, Vector3.Zero);
        var fx = new Node(_w.World, "aura");
        var control = fx.AddComponent<EffectControl>();
        // _isSelf keeps its default here, which parents the effect: the offset becomes a local
        // position, and the body carries the effect along without any following.
        control.SetData(new EffectData { _offsetPos = new Vector3(0, 0.5f, 0) });
        control.Init(isForward: true, hero);
        _w.Frame();
        Assert.Same(hero.Find("linkBody"), fx.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), fx.LocalPosition);
        Assert.False(control._isFollow);
    }

    [Fact]
    public void A_billboard_faces_along_the_drawing_camera_and_the_horizontal_one_lies_flat()
    {
        var camNode = _w.App.MainCamera;
        var camera = camNode.AddComponent<Camera>();
        camNode.Position = new Vector3(0, 5, -5);
        camNode.LookAt(Vector3.Zero);
        var node = Quad();
        var billboard = node.AddComponent<EffectBillboard>();
        _w.Frame();
        Assert.Same(camera, billboard.mCamera);
        InvokeWillRender(node, camera);
        Assert.True(Vector3.Distance(node.Forward, camNode.Forward) < 0.01f, $"{node.Forward} vs {camNode.Forward}");
        billboard.mRenderMode = EffectBillboard.RenderMode.HorizontalBillboard;
        InvokeWillRender(node, camera);
        Assert.Equal(90, node.EulerAngles.X, 1);
    }

    // The renderer raises the hook while culling; a test raises it the same way without drawing.
    static void InvokeWillRender(Node node, Camera camera)
    {
        var renderer = node.GetComponent<MeshRenderer>()!;
        // The method is not public and is found by name, so renaming it breaks this only at run
        // time, when GetMethod returns null.
        typeof(MeshRenderer)
            .GetMethod(
                "RaiseWillRender",
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
            )!
            .Invoke(renderer, [camera]);
    }
}
