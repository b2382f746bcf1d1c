/*
 * Runs the widget motions (slides, fades, pops, the button squeeze) and the tutorial cover's hole
 * inside a WidgetWorld, and compares the results with worked numbers. The tests place boxes by
 * centre and size on a 1280 by 720 screen, start a motion, step frames and then read position,
 * scale, activity or callbacks. Starting values can be read straight after the call, while end
 * values need enough frames to cover the duration. Time.TimeScale, the screen size and
 * ClientServices are static state shared between tests, and membership of one xUnit collection
 * keeps those tests from running in parallel.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using static Dustwell.Game.UI.Widgets.TweenAnimation;

namespace Dustwell.Game.Tests.UI.Widgets;

[Collection("Widgets")]
public sealed class TweenTests
{
    /// <summary>
    /// Looks the singleton up on each use, so no test holds on to an instance from an earlier one.
    /// </summary>
    static TweenAnimation Anim => TweenAnimation.instance;

    [Fact]
    public void A_slide_out_leaves_by_the_nearer_edge_and_the_slide_in_comes_back_to_the_first_place()
    {
        using var w = new WidgetWorld();
        var left = w.Box("left", 150, 400, 200, 100);
        var right = w.Box("right", 1100, 400, 200, 100);
        bool done = false;
        Anim.PlayMove(AnimMoveType.moveToLeftRightHide, left, 0.2f, () => done = true);
        Anim.PlayMove(AnimMoveType.moveToLeftRightHide, right, 0.2f);
        w.Frames(20);
        Assert.True(done);
        // Mirrored at the edge: the right side of the left element stands as far outside as its centre stood inside.
        Assert.Equal(-150 - 100, left.Position.X, 3);
        // The centre stands 180 inside the right edge, so it ends at 1280 + 180 + 100 = 1560 and
        // the element's left side at 1460. The left box ends at -250 with its right side at -150.
        Assert.Equal(1280 + (1280 - 1100) + 100, right.Position.X, 3);
        Assert.True(left.Rect().ScreenRect.XMax <= 0);
        Assert.True(right.Rect().ScreenRect.X >= 1280);

        // The layout moved the element meanwhile; it still comes back to where it first stood.
        Anim.PlayMove(AnimMoveType.leftRightShow, left, 0.2f);
        w.Frames(20);
        Assert.Equal(150, left.Position.X, 3);

        Anim.PlayMove(AnimMoveType.moveToUpDownHide, left, 0.2f);
        w.Frames(20);
        Assert.True(left.Rect().ScreenRect.YMax <= 720 || left.Rect().ScreenRect.Y >= 720);
        Anim.PlayMove(AnimMoveType.upDownShow, left, 0.2f);
        w.Frames(20);
        // Compared without a tolerance: the slide has to finish on the remembered place itself,
        // not merely near it, and the horizontal trip before it must not have disturbed that
        // place.
        Assert.Equal(new Vector2(150, 400), new Vector2(left.Position.X, left.Position.Y));
    }

    [Fact]
    public void After_the_window_changes_size_a_slide_in_keeps_its_distance_to_the_nearer_edges()
    {
        using var w = new WidgetWorld();
        // Centred 150 from the left and 720 - 680 = 40 below the top. The other box is 1280 - 1100
        // = 180 from the right and 60 above the bottom. These four distances must survive the
        // resize.
        var topLeft = w.Box("topLeft", 150, 680, 200, 60);
        var bottomRight = w.Box("bottomRight", 1100, 60, 200, 60);
        Anim.PlayMove(AnimMoveType.moveToLeftRightHide, topLeft, 0.2f);
        Anim.PlayMove(AnimMoveType.moveToLeftRightHide, bottomRight, 0.2f);
        w.Frames(20);

        UIScreen.SetSize(1024, 768);
        w.Frames(1);
        // Read only after a frame has run at the new size. Dividing the pixel size by this factor
        // gives the screen in canvas units, the units in which positions are compared below.
        float scale = Canvas.ScaleFactorOf(topLeft);
        var screen = new Vector2(1024 / scale, 768 / scale);
        Anim.PlayMove(AnimMoveType.leftRightShow, topLeft, 0.2f);
        Anim.PlayMove(AnimMoveType.leftRightShow, bottomRight, 0.2f);
        w.Frames(20);
        Assert.Equal(new Vector2(150, screen.Y - 40), new Vector2(topLeft.Position.X, topLeft.Position.Y));
        Assert.Equal(new Vector2(screen.X - 180, 60), new Vector2(bottomRight.Position.X, bottomRight.Position.Y));
    }

    [Fact]
    public void An_element_off_screen_at_its_first_slide_comes_in_to_its_own_place()
    {
        using var w = new WidgetWorld();
        // Spans -400 to -200, wholly outside the left edge. A slide in that was not preceded by a
        // slide out has no remembered place to return to, so the box must stay where it is and no
        // show position may be recorded.
        var parked = w.Box("parked", -300, 400, 200, 100);
        Anim.PlayMove(AnimMoveType.leftRightShow, parked, 0.2f);
        w.Frames(20);
        Assert.Equal(-300, parked.Position.X, 3);
        Assert.False(Anim.HasShowPosition(parked));
    }

    [Fact]
    public void A_slide_started_while_another_runs_takes_over_and_the_earlier_one_never_reports()
    {
        using var w = new WidgetWorld();
        var hud = w.Box("hud", 150, 400, 200, 100);
        // A list of names rather than a counter, so the final check proves which slide reported as
        // well as how many did.
        var ends = new List<string>();
        Anim.PlayMove(AnimMoveType.moveToLeftRightHide, hud, 0.2f, () => ends.Add("out"));
        w.Frames(5);
        // Proves the slide out is really under way: it has left 150 and has not passed its target
        // of -250 when the second slide takes over.
        Assert.InRange(hud.Position.X, -250, 149);
        Anim.PlayMove(AnimMoveType.leftRightShow, hud, 0.2f, () => ends.Add("in"));
        w.Frames(30);
        Assert.Equal(["in"], ends);
        Assert.Equal(150, hud.Position.X, 3);
    }

    [Fact]
    public void Motions_run_on_real_time_while_the_game_is_paused()
    {
        using var w = new WidgetWorld();
        var panel = w.Box("panel", 640, 360, 400, 300);
        // Static, so it outlives this world; the finally block puts it back even when an assertion
        // throws, otherwise later tests would run with game time stopped.
        Time.TimeScale = 0;
        try
        {
            Anim.Play(AnimType.panelEnlarge, panel);
            // Checked before a frame has run: Play itself must put the panel at the starting
            // scale, or it would show at full size for one frame. The same holds for the alpha of
            // 0 below.
            Assert.Equal(0.5f, panel.LocalScale.X);
            Anim.Play(AnimType.fadeIn, panel);
            var group = panel.GetComponent<CanvasGroup>();
            Assert.NotNull(group);
            Assert.Equal(0, group.Alpha);
            w.Frames(30);
            Assert.Equal(1, panel.LocalScale.X, 4);
            Assert.Equal(1, group.Alpha, 4);
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void A_panel_with_fade_and_slide_closes_once_and_reopening_calls_the_close_off()
    {
        using var w = new WidgetWorld();
        var panel = w.Box("panel", 300, 360, 400, 300);
        var tween = panel.AddComponent<TweenComp>();
        tween.isFadeInOut = true;
        tween.isMoveHorizontal = true;
        tween.moveDuration = 0.3f;
        w.Frames(40); // the opening motions
        Assert.Equal(TweeningType.None, tween.tweeningType);
        int closed = 0;
        Assert.True(tween.TweenFinish(() => closed++));
        // With fade and slide both switched on, the slide is the one reported as running. Both
        // motions end, yet the close action must run just once.
        Assert.Equal(TweeningType.Horizontal, tween.tweeningType);
        w.Frames(40);
        Assert.Equal(1, closed);

        // Shown again before the closing motions end: the close is called off.
        closed = 0;
        // Starts from the already closed panel, which is still active but out of place. Ending at
        // X 300 after the reopening therefore also shows that the first place was not overwritten
        // by the place off screen.
        tween.TweenFinish(() => closed++);
        w.Frames(5);
        panel.SetActive(false);
        panel.SetActive(true);
        w.Frames(60);
        Assert.Equal(0, closed);
        Assert.Equal(300, panel.Position.X, 3);
        Assert.Equal(1, panel.GetComponent<CanvasGroup>()!.Alpha, 4);

        // No closing motion: the action runs at once.
        var plain = w.Box("plain", 640, 360, 100, 100).AddComponent<TweenComp>();
        int plainClosed = 0;
        Assert.True(plain.TweenFinish(() => plainClosed++));
        Assert.Equal(1, plainClosed);
    }

    [Fact]
    public void A_squeezing_button_shrinks_when_pressed_inside_its_core_and_pops_back_on_release()
    {
        using var w = new WidgetWorld();
        var button = w.Box("button", 640, 360, 200, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        button.AddComponent<TweenComp>().isBtnScale = true;
        // Dead centre, inside the core. The core is 85 % of 200, so it reaches 85 either side of
        // the centre; the later press at 95 is still on the button, whose half width is 100, but
        // outside the core.
        w.Down(new Vector2(640, 360));
        w.Frames(30);
        Assert.Equal(0.85f, button.LocalScale.X, 3);
        w.Up(new Vector2(640, 360));
        w.Frame();
        Assert.True(button.LocalScale.X > 0.84f);
        w.Frames(60);
        Assert.Equal(1, button.LocalScale.X, 3);

        // The outer band (beyond 85 % of the size) does not shrink it, but the release still pops from 0.85.
        w.Down(new Vector2(640 + 95, 360));
        w.Frames(30);
        Assert.Equal(1, button.LocalScale.X, 3);
        w.Up(new Vector2(640 + 95, 360));
        // A frame this short samples the very start of the pop; a normal frame would already have
        // moved the scale away from 0.85.
        w.Frame(0.0001f);
        Assert.Equal(0.85f, button.LocalScale.X, 2);
    }

    [Fact]
    public void A_layout_pops_its_children_in_one_after_another()
    {
        using var w = new WidgetWorld();
        var row = w.Box("rewards", 640, 360, 600, 100);
        // Kept inactive until the children exist and LayoutTween is added, so that the activation
        // below is what starts the sequence with five items in place.
        row.SetActive(false);
        var items = new Node[5];
        for (int i = 0; i < 5; i++)
        {
            items[i] = w.Box("item" + i, 60 + 120 * i, 50, 100, 100, row);
            w.Box("icon", 50, 50, 80, 80, items[i]);
        }
        var sounds = new List<double>();
        // Replaces the sound service with a recorder of game times, which gives the spacing of the
        // pops without playing anything.
        ClientServices.current.playSound = _ => sounds.Add(Time.GameTime);
        row.AddComponent<LayoutTween>();
        row.SetActive(true);
        Assert.All(items, n => Assert.False(n.GetChild(0).ActiveSelf));
        w.Frame(1 / 64f);
        Assert.True(items[0].GetChild(0).ActiveSelf);
        Assert.False(items[1].GetChild(0).ActiveSelf);
        // 150 frames of 1/64 s are about 2.3 s, beyond the last start at 4 x 0.3 = 1.2 s and its
        // pop.
        for (int i = 0; i < 150; i++)
            w.Frame(1 / 64f);
        Assert.All(items, n => Assert.True(n.GetChild(0).ActiveSelf));
        Assert.All(items, n => Assert.Equal(1, n.LocalScale.X, 3));
        Assert.Equal(5, sounds.Count);
        // 0.3 s apart, each 0.2 s after its child appeared.
        var gaps = sounds.Zip(sounds.Skip(1), (a, b) => b - a);
        // Events land on frame ends, so 0.3 s becomes 19 or 20 steps of 1/64 s, that is 0.297 or
        // 0.3125 s. The range admits both.
        Assert.All(gaps, g => Assert.InRange(g, 0.29, 0.33));
    }

    [Fact]
    public void A_cell_pop_grows_past_full_size_and_settles()
    {
        using var w = new WidgetWorld();
        var cell = w.Box("cell", 100, 100, 50, 50);
        var pop = cell.AddComponent<UITweenScale>();
        pop.TweenScale();
        Assert.Equal(0, cell.LocalScale.X);
        float peak = 0;
        for (int i = 0; i < 40; i++)
        {
            // Small steps are needed because the peak is only seen at frame ends; coarse ones
            // could jump over the 1.2.
            w.Frame(0.01f);
            peak = MathF.Max(peak, cell.LocalScale.X);
        }
        Assert.Equal(1.2f, peak, 2);
        Assert.Equal(1, cell.LocalScale.X, 3);
    }

    /// <summary>
    /// The round case passes one size, 83, and leaves sy unread; it grows to 138 on both axes. The
    /// rectangle grows by a different factor on each axis: 300 to 400 and 40 to about 71.7.
    /// </summary>
    [Theory]
    [InlineData(true, 83f, 0f, 138f, 138f)]
    [InlineData(false, 300f, 40f, 400f, 71.686745f)]
    public void Holes_grow_from_the_picture_frame_size(bool round, float sx, float sy, float hw, float hh)
    {
        using var w = new WidgetWorld();
        var cover = w.Box("guide", 640, 360, 1280, 720);
        var maskRound = w.Box("maskRound", 0, 0, 10, 10, cover);
        var maskRectangle = w.Box("maskRectangle", 0, 0, 10, 10, cover);
        var hole = cover.AddComponent<ImageWithHole>();
        var centre = new Vector2(100, -50);
        if (round)
            hole.SetMaskRound(centre, sx);
        else
            hole.SetMaskRectangle(centre, new Vector2(sx, sy));
        Assert.Equal(hw, hole.holeSize.X, 3);
        Assert.Equal(hh, hole.holeSize.Y, 3);
        var shown = round ? maskRound : maskRectangle;
        Assert.True(shown.ActiveSelf);
        Assert.False((round ? maskRectangle : maskRound).ActiveSelf);
        Assert.Equal(hole.holeSize, shown.Rect().SizeDelta);
        Assert.Equal(centre, new Vector2(shown.LocalPosition.X, shown.LocalPosition.Y));

        // The four boxes cover the picture outside the hole: a point in the hole is uncovered, one beside it covered.
        var mesh = hole.GetMesh();
        Assert.Equal(16, mesh.Count);
        // Treats each run of four vertices as a box with opposite corners at q and q + 2. Points
        // exactly on an edge count as uncovered. It captures the variable mesh, so after the
        // reassignment further down it tests the new mesh.
        bool Covered(Vector2 p)
        {
            for (int q = 0; q < 16; q += 4)
            {
                var a = mesh[q].Position;
                var c = mesh[q + 2].Position;
                if (
                    p.X > MathF.Min(a.X, c.X)
                    && p.X < MathF.Max(a.X, c.X)
                    && p.Y > MathF.Min(a.Y, c.Y)
                    && p.Y < MathF.Max(a.Y, c.Y)
                )
                    return true;
            }
            return false;
        }
        Assert.False(Covered(centre));
        Assert.True(Covered(centre + new Vector2(hw / 2 + 5, 0)));
        Assert.True(Covered(new Vector2(-600, 300)));

        hole.SetCenterPos(new Vector2(-200, 100));
        Assert.Equal(new Vector3(-200, 100, 0), shown.LocalPosition);
        hole.SetMaskNull();
        Assert.False(maskRound.ActiveSelf || maskRectangle.ActiveSelf);
        mesh = hole.GetMesh();
        // This point is 50 from the moved centre on both axes, within the round hole's half size
        // of 69, so it is covered only once the hole is gone.
        Assert.True(Covered(new Vector2(-150, 150)));
    }
}
