/*
 * Checks how a UI rectangle's anchors, pivot, anchored position and size delta become a place on
 * screen, and how that place reads back once the node is moved, turned or given another parent.
 * Every test builds its own UIWorld, places boxes in it and compares rectangles, vertices or hit
 * names with hand-worked numbers. Y grows upward, and a box's x and y give its centre, measured
 * from its parent's bottom-left corner. A 1920x1080 world draws 1.5 pixels per unit, so units and
 * pixels differ there.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection("World")]
public sealed class RectTransformTests
{
    static RectF Screen(Node n) => n.Rect().ScreenRect;

    /// <summary>
    /// The parent spans x 100 to 500 and y 50 to 250. Size delta is added to the span between the
    /// anchors: in the fourth row they cover the parent, so 400 - 20 by 200 - 40 gives 380x160. In
    /// the fifth they lie along the top edge and the pivot is at the top, so the height of 30 hangs
    /// from 250 down to 220.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta -> screen rect inside a 400x200 parent at (100,50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 40, 250, 130, 100, 40)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 40, 110, 70, 100, 40)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 40, 390, 190, 100, 40)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 110, 70, 380, 160)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 30, 100, 220, 400, 30)]
    [InlineData(0, 0, 0, 1, 0, 0.5f, 5, 0, 50, 0, 105, 50, 50, 200)]
    public void Anchors_pivots_and_sizes_place_the_rectangle(
        float aMinX,
        float aMinY,
        float aMaxX,
        float aMaxY,
        float pX,
        float pY,
        float posX,
        float posY,
        float sdX,
        float sdY,
        float ex,
        float ey,
        float ew,
        float eh
    )
    {
        var w = new UIWorld();
        var parent = w.Box("parent", 300, 150, 400, 200);
        var child = UINode.Create("child", parent);
        var rt = child.Rect();
        rt.AnchorMin = new(aMinX, aMinY);
        rt.AnchorMax = new(aMaxX, aMaxY);
        rt.Pivot = new(pX, pY);
        rt.AnchoredPosition = new(posX, posY);
        rt.SizeDelta = new(sdX, sdY);
        Assert.Equal(new RectF(ex, ey, ew, eh), Screen(child));
    }

    [Fact]
    public void Parent_resize_moves_anchored_children_and_moving_the_node_reads_back_as_anchored_position()
    {
        var w = new UIWorld();
        var parent = w.Box("parent", 300, 150, 400, 200);
        var corner = UINode.Create("corner", parent);
        var rt = corner.Rect();
        rt.AnchorMin = rt.AnchorMax = new(1, 1);
        rt.Pivot = new(1, 1);
        rt.SizeDelta = new(20, 20);
        Assert.Equal(new RectF(480, 230, 20, 20), Screen(corner));
        // The parent grows about its centre, which takes its top-right corner from (500, 250) to
        // (600, 300).
        parent.Rect().SizeDelta = new(600, 300);
        Assert.Equal(new RectF(580, 280, 20, 20), Screen(corner));

        // A tween that moves the node itself: the anchored position follows, and survives the next resize.
        corner.LocalPosition += new Vector3(-5, -7, 0);
        Assert.Equal(new Vector2(-5, -7), rt.AnchoredPosition);
        // The offset outlives the resize: 500 - 5 - 20 = 475 and 250 - 7 - 20 = 223.
        parent.Rect().SizeDelta = new(400, 200);
        Assert.Equal(new RectF(475, 223, 20, 20), Screen(corner));
    }

    [Fact]
    public void Root_canvas_fills_the_screen_in_reference_units_and_scales_to_pixels()
    {
        var w = new UIWorld(1920, 1080);
        Assert.Equal(1.5f, w.Canvas.ScaleFactor, 4);
        Assert.Equal(new RectF(-640, -360, 1280, 720), w.Root.Rect().Rect);
        var box = w.Box("box", 100, 100, 50, 50);
        Assert.Equal(new RectF(112.5f, 112.5f, 75, 75), Screen(box));
        Assert.Equal(new Vector3(100, 100, 0), box.Position); // one world unit is one reference pixel
    }

    [Fact]
    public void Turned_rectangles_mirror_at_180_and_vanish_at_90_degrees_about_y()
    {
        var w = new UIWorld();
        var box = w.Box("box", 640, 360, 200, 100);
        var img = box.AddComponent<Image>();
        box.LocalEulerAngles = new Vector3(0, 180, 0);
        var list = w.Canvas.GetDrawList();
        var v = list.Vertices;
        // bottom-left corner of the quad is drawn on the right
        Assert.Equal(740, v[0].Position.X, 3);
        Assert.Equal(540, v[3].Position.X, 3);
        // Seen from behind, the box still takes hits.
        Assert.Equal(["box"], w.HitNames(700, 360));

        // Edge-on, the width collapses onto x 640, so even a point on that line hits nothing.
        box.LocalEulerAngles = new Vector3(0, 90, 0);
        list = w.Canvas.GetDrawList();
        foreach (var p in list.Vertices)
            Assert.Equal(640, p.Position.X, 3);
        Assert.Empty(w.HitNames(640, 360));
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_anchored_position_as_asked()
    {
        var w = new UIWorld();
        var a = w.Box("a", 200, 200, 100, 100);
        var b = w.Box("b", 800, 400, 300, 300);
        var child = w.Box("child", 10, 10, 20, 20, a);
        var before = Screen(child);
        child.SetParent(b, worldPositionStays: true);
        Assert.Equal(before, Screen(child));
        var ap = child.Rect().AnchoredPosition;
        // The child's centre is at (160, 160) and b's bottom-left corner at (650, 250), which
        // leaves (-490, -90).
        Assert.Equal(new Vector2(-490, -90), ap);
        child.SetParent(a, worldPositionStays: false);
        Assert.Equal(ap, child.Rect().AnchoredPosition);
        // 150 is a's bottom-left corner and 10 is half the child's size, so the child jumps to
        // (-350, 50).
        Assert.Equal(new RectF(150 + ap.X - 10, 150 + ap.Y - 10, 20, 20), Screen(child));
    }

    [Fact]
    public void A_marker_placed_at_a_screen_point_shows_there_at_any_window_size()
    {
        var w = new UIWorld(1920, 1080);
        var holder = w.Box("negoBubbles", 300, 300, 200, 200);
        var marker = w.Box("bubble", 0, 0, 40, 40, holder);
        // At 1.5 pixels per unit, pixel (960, 300) is world point (640, 200).
        marker.Position = UINode.ScreenToWorld(marker, new Vector2(960, 300));
        Assert.Equal(new Vector2(960, 300), UINode.WorldToScreen(marker));
        Assert.Equal(new Vector2(960, 300), marker.Rect().ScreenRect.Center);
        // Read back as an anchored position in its own parent, which a later resize keeps.
        var ap = marker.Rect().AnchoredPosition;
        holder.Rect().SizeDelta = new(300, 300);
        Assert.Equal(ap, marker.Rect().AnchoredPosition);
    }
}
