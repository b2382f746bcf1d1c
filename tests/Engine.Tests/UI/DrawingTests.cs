/*
 * Checks the draw lists a canvas builds from its graphics: the quads and texture coordinates, the
 * grouping into commands, clips and stencils, and when a list is rebuilt. The tests place boxes by
 * centre and size in a UIWorld, call GetDrawList and compare the result with rectangles worked out
 * by hand, many of them through Quads. Changes take effect at the next GetDrawList, so each test
 * asks for the list again after changing something. RebuildCount tells whether that call did any
 * work. Some tests also hit-test the same layout, since clips and holes must stop the pointer as
 * they stop the drawing.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

[Collection("World")]
public sealed class DrawingTests
{
    /// <summary>
    /// Its side of 256 is the divisor in the expected texture coordinates, and tests recognise its
    /// commands by this same instance or by its name.
    /// </summary>
    static readonly Texture s_atlas = new(256, 256, null, "atlas");

    /// <summary>
    /// Turns each run of six indices into the rectangle around its vertices, for the whole list or
    /// for one command's range. It suits only geometry made of axis-aligned quads; the radial fill
    /// adds up triangles itself.
    /// </summary>
    static List<RectF> Quads(DrawList list, DrawCommand? only = null)
    {
        var rects = new List<RectF>();
        var idx = list.Indices;
        var v = list.Vertices;
        int start = only?.IndexStart ?? 0,
            count = only?.IndexCount ?? list.IndexCount;
        for (int i = start; i < start + count; i += 6)
        {
            float x0 = float.MaxValue,
                y0 = float.MaxValue,
                x1 = float.MinValue,
                y1 = float.MinValue;
            // Taking the least and greatest corner makes the result independent of the order of
            // the quad's vertices.
            for (int k = 0; k < 6; k++)
            {
                var p = v[idx[i + k]].Position;
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            rects.Add(RectF.FromMinMax(x0, y0, x1, y1));
        }
        return rects;
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_rest()
    {
        var w = new UIWorld();
        var sprite = new Sprite(s_atlas, new RectF(0, 0, 64, 64), new BorderF(10, 12, 14, 16));
        var img = w.ImageBox("panel", 300, 200, 200, 100);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var list = w.Canvas.GetDrawList();
        var quads = Quads(list);
        // The panel covers (200, 150) to (400, 250). Borders of 10 left, 12 bottom, 14 right and
        // 16 top leave a centre of 200 - 24 = 176 by 100 - 28 = 72, with its corner at (210, 162).
        Assert.Equal(9, quads.Count);
        Assert.Contains(new RectF(200, 150, 10, 12), quads); // bottom-left corner at native size
        Assert.Contains(new RectF(386, 234, 14, 16), quads); // top-right corner
        Assert.Contains(new RectF(210, 162, 176, 72), quads); // centre stretched
        // The corner's texture coordinates stay the sprite's corner.
        var uvs = list.Vertices.ToArray().Select(v => v.Uv).ToList();
        Assert.Contains(new Vector2(10 / 256f, 12 / 256f), uvs);

        img.FillCenter = false;
        Assert.Equal(8, Quads(w.Canvas.GetDrawList()).Count);

        // Smaller than its borders: the borders shrink in proportion instead of overlapping.
        img.RectTransform.SizeDelta = new(12, 14);
        var small = Quads(w.Canvas.GetDrawList());
        // The borders need 24 by 28 but the box has only 12 by 14, so they are halved: 5 and 7
        // across, 6 and 8 up. No quad may leave the box's span of 294 to 306.
        Assert.All(small, q => Assert.True(q.X >= 294 - 1e-3 && q.XMax <= 306 + 1e-3));
    }

    /// <summary>
    /// The bar covers (500, 300) to (600, 400). Origin 0 fills from the left or bottom and origin 1
    /// from the right or top, so a quarter from the right starts at 575 and half from the top at
    /// 350.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 500, 300, 25, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 575, 300, 25, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 500, 300, 100, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 500, 350, 100, 50)]
    public void Linear_fill_cuts_the_quad_from_its_origin(
        FillMethod method,
        int origin,
        float amount,
        float x,
        float y,
        float fw,
        float fh
    )
    {
        var w = new UIWorld();
        var img = w.ImageBox("bar", 550, 350, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        Assert.Equal([new RectF(x, y, fw, fh)], Quads(w.Canvas.GetDrawList()));
    }

    [Fact]
    public void Radial_fill_covers_the_share_of_the_area_clockwise_from_its_origin()
    {
        var w = new UIWorld();
        var img = w.ImageBox("clock", 100, 100, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 0; // bottom
        // The sweep is by angle, so only the quarters cut a square into equal shares of area.
        foreach (float amount in new[] { 0.25f, 0.5f, 0.75f })
        {
            img.FillAmount = amount;
            var list = w.Canvas.GetDrawList();
            float area = 0;
            var c = Vector2.Zero;
            var v = list.Vertices;
            var idx = list.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                var a = v[idx[i]].Position;
                var b = v[idx[i + 1]].Position;
                var d = v[idx[i + 2]].Position;
                // Half the absolute cross product of two edges is the triangle's area, whichever
                // way it winds.
                float t = MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) / 2;
                area += t;
                // Each triangle's centre is weighted by its area, so dividing the sum by the total
                // area gives the centroid of the whole shape.
                c += (a + b + d) / 3 * t;
            }
            Assert.Equal(10000 * amount, area, 0.5);
            if (amount == 0.25f)
            {
                // From six o'clock clockwise a quarter is the lower-left quadrant.
                c /= area;
                // The box is centred on (100, 100), and a filled lower-left quadrant has its
                // centroid at about (75, 75). The area alone would not tell which quarter was
                // filled.
                Assert.True(c.X < 100 && c.Y < 100, $"centroid {c}");
            }
        }
    }

    [Fact]
    public void Tiled_images_repeat_at_sprite_size_and_preserve_aspect_fits_without_distortion()
    {
        var w = new UIWorld();
        var tile = w.ImageBox("floor", 150, 150, 100, 50); // (100, 125) - (200, 175)
        tile.Sprite = new Sprite(s_atlas, new RectF(0, 0, 40, 40));
        tile.Type = ImageType.Tiled;
        var quads = Quads(w.Canvas.GetDrawList());
        Assert.Equal(6, quads.Count); // 3 across (40, 40, 20) x 2 down (40, 10)
        // The last tile starts after two whole ones across and one up, at 100 + 80 and 125 + 40,
        // and keeps what is left of the box: 20 by 10.
        Assert.Contains(new RectF(180, 165, 20, 10), quads);
        var uvs = w.Canvas.GetDrawList().Vertices.ToArray().Select(v => v.Uv).ToList();
        Assert.Contains(new Vector2(20 / 256f, 10 / 256f), uvs); // the cut tile shows part of the sprite

        // A world of its own keeps the floor's quads out of the icon's list.
        var w2 = new UIWorld();
        var icon = w2.ImageBox("icon", 150, 150, 100, 50);
        icon.Sprite = new Sprite(s_atlas, new RectF(0, 0, 40, 40));
        icon.PreserveAspect = true;
        // The sprite is square, so the height of 50 limits it: a 50 by 50 quad centred on x 150,
        // starting at 125.
        Assert.Equal([new RectF(125, 125, 50, 50)], Quads(w2.Canvas.GetDrawList()));
    }

    [Fact]
    public void Raw_image_shows_its_texture_through_the_uv_rectangle()
    {
        var w = new UIWorld();
        var target = new RenderTexture(512, 256, name: "model");
        var raw = w.Box("rawImgModel", 100, 100, 64, 32).AddComponent<RawImage>();
        raw.Texture = target;
        raw.UvRect = new RectF(0.25f, 0, 0.5f, 1);
        var list = w.Canvas.GetDrawList();
        Assert.Same(target, list.Commands[0].Texture);
        // Vertex 0 is the lower-left corner and vertex 2 the one opposite, so u runs from 0.25 to
        // 0.25 + 0.5 = 0.75.
        Assert.Equal(new Vector2(0.25f, 0), list.Vertices[0].Uv);
        Assert.Equal(new Vector2(0.75f, 1), list.Vertices[2].Uv);
    }

    /// <summary>A graphic with its own mesh: a dark cover with a square hole, as a tutorial cuts around a button.</summary>
    sealed class HoleCover : Graphic
    {
        /// <summary>
        /// In the graphic's local space, the same as RectTransform.Rect and the point passed to
        /// IsRaycastLocationValid. Setting it does not mark the mesh as changed, so call
        /// SetVerticesDirty afterwards.
        /// </summary>
        public RectF Hole;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var r = RectTransform.Rect;
            var c = Color.ToColor32();
            var uv = new RectF(0, 0, 1, 1);
            // Left and right strips take the full height, and the two below and above fill only
            // the hole's width. The strips do not overlap, so a half-transparent cover is not
            // darkened twice anywhere.
            vh.AddRect(RectF.FromMinMax(r.X, r.Y, Hole.X, r.YMax), uv, c);
            vh.AddRect(RectF.FromMinMax(Hole.XMax, r.Y, r.XMax, r.YMax), uv, c);
            vh.AddRect(RectF.FromMinMax(Hole.X, r.Y, Hole.XMax, Hole.Y), uv, c);
            vh.AddRect(RectF.FromMinMax(Hole.X, Hole.YMax, Hole.XMax, r.YMax), uv, c);
        }

        /// <summary>
        /// Refusing points in the hole lets the hit test go on to what lies beneath.
        /// </summary>
        public override bool IsRaycastLocationValid(Vector2 local) => !Hole.Contains(local);
    }

    [Fact]
    public void A_graphic_can_fill_its_own_mesh_and_hit_test()
    {
        var w = new UIWorld();
        w.ImageBox("btnTarget", 640, 360, 40, 40);
        var cover = w.Box("imgCover", 640, 360, 1280, 720).AddComponent<HoleCover>();
        // The cover is centred on (640, 360), so on screen the hole covers x 610 to 670 and y 330
        // to 390, with room around the 40 by 40 button.
        cover.Hole = new RectF(-30, -30, 60, 60);
        cover.Color = new Color(0, 0, 0, 0.6f);
        cover.SetVerticesDirty();
        var quads = Quads(w.Canvas.GetDrawList());
        // One quad is the button's and four are the cover's strips.
        Assert.Equal(5, quads.Count);
        Assert.Contains(new RectF(0, 0, 610, 720), quads);
        Assert.Equal(["btnTarget"], w.HitNames(640, 360)); // the hole lets the tap through
        Assert.Equal(["imgCover"], w.HitNames(100, 100));
    }

    [Fact]
    public void Thirty_icons_from_one_atlas_and_their_labels_make_few_draw_commands()
    {
        var w = new UIWorld();
        var bg = w.ImageBox("bg", 640, 360, 1000, 600);
        bg.Sprite = new Sprite(s_atlas, new RectF(0, 0, 32, 32));
        for (int i = 0; i < 30; i++)
        {
            // Six columns 150 apart and five rows 100 apart leave no icon lying over an earlier
            // label. Labels can therefore be drawn after all the icons without changing the
            // picture.
            float x = 200 + i % 6 * 150,
                y = 150 + i / 6 * 100;
            var icon = w.ImageBox($"icon{i}", x, y, 60, 60);
            icon.Sprite = new Sprite(s_atlas, new RectF(32 + i % 4 * 32, 0, 32, 32));
            var label = UINode.Create("label", icon.Node).AddComponent<Text>();
            label.RectTransform.SizeDelta = new(100, 24);
            label.RectTransform.AnchoredPosition = new(0, -40);
            label.Value = $"Item {i}";
        }
        var list = w.Canvas.GetDrawList();
        // The background and the 30 icons share the atlas, giving 31 quads in the first command,
        // and the labels share the font's texture in the second.
        Assert.Equal(2, list.Commands.Count);
        Assert.Same(s_atlas, list.Commands[0].Texture);
        Assert.Equal(31 * 6, list.Commands[0].IndexCount);
        Assert.Same(Dustwell.Engine.Text.Font.Texture, list.Commands[1].Texture);
    }

    [Fact]
    public void Overlapping_elements_keep_their_drawing_order_across_textures()
    {
        var w = new UIWorld();
        var other = new Texture(16, 16, null, "other");
        var a = w.ImageBox("a", 100, 100, 100, 100);
        a.Sprite = new Sprite(s_atlas);
        var b = w.ImageBox("b", 120, 120, 100, 100);
        b.Sprite = new Sprite(other);
        var c = w.ImageBox("c", 140, 140, 100, 100);
        c.Sprite = new Sprite(s_atlas);
        var list = w.Canvas.GetDrawList();
        // Each box overlaps the one before it. Joining c to a's command because they share the
        // atlas would draw c beneath b, so three commands are needed.
        Assert.Equal(["atlas", "other", "atlas"], list.Commands.Select(x => x.Texture.Name));
    }

    [Fact]
    public void Rect_masks_clip_by_scissor_and_nested_clips_intersect()
    {
        var w = new UIWorld();
        var outer = w.ImageBox("outer", 300, 300, 200, 200);
        outer.Node.AddComponent<RectMask>();
        var inner = w.ImageBox("inner", 150, 150, 200, 200, outer.Node);
        inner.Node.AddComponent<RectMask>();
        var leaf = w.ImageBox("leaf", 100, 100, 50, 50, inner.Node);
        var hidden = w.ImageBox("hidden", -500, -500, 50, 50, inner.Node);
        w.Canvas.CutsUnderOpaque = false; // counted whole, not cut around the opaque boxes over them
        var list = w.Canvas.GetDrawList();
        var clips = list.Commands.Select(c => c.Clip).ToList();
        // Outer covers 200 to 400 on both axes and its mask does not clip its own image, hence the
        // null. Inner covers 250 to 450 and is clipped by outer; leaf is clipped by the overlap of
        // both, 250 to 400.
        Assert.Equal([null, new RectF(200, 200, 200, 200), RectF.FromMinMax(250, 250, 400, 400)], clips);
        // The element wholly outside its clip is not drawn at all.
        Assert.Equal(3 * 6, list.IndexCount);
        // Hits outside a clip do not reach what it clips.
        Assert.Equal(["outer"], w.HitNames(210, 210));
        // The point lies in all three boxes and in both clips, and the names come topmost first.
        Assert.Equal(["leaf", "inner", "outer"], w.HitNames(355, 355));
        _ = hidden;
        _ = leaf;
    }

    [Fact]
    public void Stencil_mask_writes_its_shape_tests_its_children_and_erases_after()
    {
        var w = new UIWorld();
        var frame = w.ImageBox("frame", 300, 300, 100, 100);
        frame.Node.AddComponent<Mask>().ShowMaskGraphic = false;
        w.ImageBox("portrait", 50, 50, 200, 200, frame.Node);
        w.ImageBox("after", 600, 600, 10, 10);
        var cmds = w.Canvas.GetDrawList().Commands;
        // The mask's shape is written to the stencil, the child is drawn where the test passes,
        // and the shape is drawn again to erase it. Both passes of the shape leave colour alone
        // because ShowMaskGraphic is false. The image outside the mask then draws with no stencil
        // at all.
        Assert.Equal(
            [
                (StencilMode.Write, 1, true),
                (StencilMode.Test, 1, false),
                (StencilMode.Erase, 1, true),
                (StencilMode.None, 0, false),
            ],
            cmds.Select(c => (c.Stencil, (int)c.StencilRef, c.NoColor))
        );
    }

    [Fact]
    public void Draw_list_is_rebuilt_only_after_a_change_and_groups_fade_their_subtree()
    {
        var w = new UIWorld();
        var panel = w.ImageBox("panel", 300, 300, 100, 100);
        var child = w.ImageBox("child", 50, 50, 20, 20, panel.Node);
        w.Canvas.GetDrawList();
        // Taken after the first build, so the counts below measure only what later changes cause.
        int n = w.Canvas.RebuildCount;
        w.Frames(3);
        w.Canvas.GetDrawList();
        Assert.Equal(n, w.Canvas.RebuildCount);

        var group = panel.Node.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var list = w.Canvas.GetDrawList();
        // Adding the group and setting its alpha are two changes but cost one rebuild, because the
        // work waits for GetDrawList.
        Assert.Equal(n + 1, w.Canvas.RebuildCount);
        // Half of 255 is 127.5, cut down to 127. Parent and child both carry it, though only the
        // parent's node has the group.
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(127, v.Color.A));

        child.Node.LocalPosition += new Vector3(5, 0, 0);
        w.Canvas.GetDrawList();
        Assert.Equal(n + 2, w.Canvas.RebuildCount);

        group.Alpha = 0;
        // At zero alpha the subtree puts no geometry in the list, rather than invisible quads.
        Assert.Equal(0, w.Canvas.GetDrawList().IndexCount);
    }

    [Fact]
    public void A_graphic_changed_rebuilds_its_own_canvas_and_a_place_set_again_rebuilds_none()
    {
        var w = new UIWorld();
        // A second root canvas with its own list, so that a change to label can be told apart from
        // a change to anything under w.Canvas.
        var otherRoot = UINode.Create("Other");
        var other = otherRoot.AddComponent<Canvas>();
        otherRoot.AddComponent<CanvasScaler>();
        var tip = w.ImageBox("tip", 300, 300, 100, 100);
        var label = w.ImageBox("label", 500, 300, 100, 100, otherRoot);
        w.Canvas.GetDrawList();
        other.GetDrawList();
        int mine = w.Canvas.RebuildCount,
            theirs = other.RebuildCount;

        // A pose written again as it stands, as a clip held at its end writes it every frame, moves nothing.
        int version = tip.Node.TransformVersion;
        tip.Node.LocalPosition = tip.Node.LocalPosition;
        tip.Node.LocalRotation = tip.Node.LocalRotation;
        tip.Node.LocalScale = tip.Node.LocalScale;
        // Rebuilds can follow only from a changed version here, so equal writes must leave the
        // number as it was.
        Assert.Equal(version, tip.Node.TransformVersion);
        w.Canvas.GetDrawList();
        Assert.Equal(mine, w.Canvas.RebuildCount);

        foreach (
            var change in (ReadOnlySpan<Action>)
                [
                    () => label.Color = Color.Red,
                    () => label.TintColor = new Color(0.5f, 0.5f, 0.5f, 1),
                    () => label.FadeAlpha = 0.5f,
                    () => label.Enabled = false,
                    () => label.Enabled = true,
                ]
        )
        {
            change();
            // Both canvases are asked after every single change: the first must not rebuild, the
            // second must rebuild exactly once.
            w.Canvas.GetDrawList();
            var list = other.GetDrawList();
            Assert.Equal(mine, w.Canvas.RebuildCount);
            Assert.Equal(++theirs, other.RebuildCount);
            // Only the step that disables the label empties the list; enabling it again must bring
            // its one quad back.
            Assert.Equal(label.Enabled ? 6 : 0, list.IndexCount);
        }
    }

    [Fact]
    public void The_list_follows_components_added_and_destroyed_and_graphics_moved_or_tinted_after_it_was_built()
    {
        var w = new UIWorld();
        var frame = w.ImageBox("frame", 300, 300, 100, 100);
        var inside = w.ImageBox("inside", 50, 50, 40, 40, frame.Node);
        var first = w.Canvas.GetDrawList();
        Assert.Equal(2 * 6, first.IndexCount);
        // The frame is drawn before its child, so index 1 is the child's quad.
        var before = Quads(first)[1];

        var mask = frame.Node.AddComponent<Mask>();
        Assert.Contains(w.Canvas.GetDrawList().Commands, c => c.Stencil == StencilMode.Test);
        // Removes only the component. The next list must carry no stencil commands, though the
        // frame and its child remain.
        Node.Destroy(mask);
        Assert.All(w.Canvas.GetDrawList().Commands, c => Assert.Equal(StencilMode.None, c.Stencil));

        // Only the moved and tinted graphic changes; the other keeps its place and colour.
        inside.Node.LocalPosition += new Vector3(10, 0, 0);
        inside.TintColor = new Color(1, 0, 0, 1);
        var moved = w.Canvas.GetDrawList();
        var quads = Quads(moved);
        Assert.Equal(before with { X = before.X + 10 }, quads[1]);
        var colours = moved.Vertices.ToArray().Select(v => v.Color).ToList();
        // Four vertices to a quad in drawing order: the first four belong to the frame and stay
        // white, the rest to the tinted child.
        Assert.Equal(Enumerable.Repeat(new Color32(255, 255, 255, 255), 4), colours.Take(4));
        Assert.Equal(Enumerable.Repeat(new Color32(255, 0, 0, 255), 4), colours.Skip(4));

        var centre = quads[1].Center;
        Assert.Equal(["inside", "frame"], w.HitNames(centre.X, centre.Y));
        // Destroying the image must take it out of both the drawing and the hit test, where the
        // frame behind is then found alone.
        Node.Destroy(inside);
        Assert.Equal(6, w.Canvas.GetDrawList().IndexCount);
        Assert.Equal(["frame"], w.HitNames(centre.X, centre.Y));
    }

    [Fact]
    public void Nested_canvas_with_its_own_order_draws_apart_and_sorts_among_canvases()
    {
        var w = new UIWorld();
        w.Canvas.SortingOrder = 10;
        var other = UINode.Create("Other");
        other.AddComponent<Canvas>().SortingOrder = 20;
        var guide = w.Box("guide", 100, 100, 50, 50);
        guide.AddComponent<Image>();
        // The node stays under w.Canvas in the tree, but its own canvas takes its image out of the
        // parent's list. Each of the two lists then holds a single quad of 6 indices.
        var guideCanvas = guide.AddComponent<Canvas>();
        guideCanvas.OverrideSorting = true;
        guideCanvas.SortingOrder = 30;
        w.ImageBox("plain", 300, 300, 50, 50);
        Assert.Equal(6, w.Canvas.GetDrawList().IndexCount);
        Assert.Equal(6, guideCanvas.GetDrawList().IndexCount);
        var order = RenderScene.Of(w.World).SortedOverlays().OfType<Canvas>().Select(c => c.Node.Name).ToList();
        // Orders 10, 20 and 30, lowest first; the nested canvas sorts among the root ones by its
        // own number and not by its parent's.
        Assert.Equal(["Canvas", "Other", "guide"], order);
    }

    /// <summary>
    /// The row without kept room must allocate. It shows that the zero in the other rows comes from
    /// KeepRoomFor and not from buffers that happened to be large enough.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 3, true)]
    public void Hidden_buttons_the_canvas_keeps_room_for_show_at_once_without_growing_its_buffers(
        bool keepRoom,
        int buttons,
        bool free
    )
    {
        var w = new UIWorld();
        for (int i = 0; i < 4; i++)
            w.ImageBox("shown" + i, 100 + 50 * i, 100, 40, 40).Color = new Color(1, 0, 0, 1);
        w.Box("title", 400, 300, 200, 60).AddComponent<Text>().Value = "Guide";
        var hidden = new List<Node>();
        for (int b = 0; b < buttons; b++)
        {
            var button = w.Box("button" + b, 600, 600 - 70 * b, 200, 60);
            for (int i = 0; i < 3; i++)
                w.ImageBox("part" + i, 600, 600 - 70 * b, 150 - 40 * i, 50, button).Color = new Color(0, 0, 1, 1);
            button.AddComponent<Text>().Value = "Skip";
            button.SetActive(false);
            hidden.Add(button);
        }
        // Builds the list while the buttons are hidden, so its buffers are first sized without
        // them.
        _ = w.Canvas.GetDrawList();
        foreach (var button in hidden)
        {
            // The graphics are inactive along with their button, so a search without
            // includeInactive would pass over them. Preparing them here keeps that work out of the
            // measured stretch.
            foreach (var graphic in button.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.Prepare();
            if (keepRoom)
                Canvas.KeepRoomFor(button);
        }
        // A rebuild for another reason keeps the room too.
        w.Canvas.Node.Find("shown0")!.GetComponent<Image>()!.Color = new Color(0, 1, 0, 1);
        _ = w.Canvas.GetDrawList();

        // Counts this thread's allocations over both the activation and the rebuild that follows
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var button in hidden)
            button.SetActive(true);
        var list = w.Canvas.GetDrawList();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Compares two truths, so it fails both when an expected zero is missed and when an
        // expected allocation does not happen.
        Assert.True(free == (allocated == 0), $"{allocated} B allocated");
        // Four shown boxes, and for each button three images and one quad per letter of Skip, at
        // four vertices each: 44 for one button and 100 for three. The title's letters come on
        // top, so this is a lower bound.
        Assert.True(list.VertexCount >= (4 + buttons * (3 + "Skip".Length)) * 4);
    }
}
