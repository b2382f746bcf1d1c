/*
 * Drives a scroll list through drags, wheel events, direct writes and a scrollbar, and reads the
 * result from the content's anchored position. MakeList builds the list for every test; the view
 * spans y 160 to 560, and the content hangs from its top edge. An anchored Y of 0 is therefore the
 * top of the list, and a larger Y means scrolled further down, while the normalized position runs
 * the other way, from 1 at the top to 0 at the bottom. Input queued by a test is followed by a
 * frame before its effect is checked.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

[Collection("World")]
public sealed class ScrollTests
{
    /// <summary>A 300x400 vertical list at (640, 360) whose content holds <paramref name="rows"/> rows of 100.</summary>
    internal static (ScrollRect Scroll, RectTransform Content) MakeList(UIWorld w, int rows, bool horizontal = false)
    {
        var view = w.ImageBox("scRect", 640, 360, 300, 400);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UINode.Create("negoContent", view.Node).Rect();
        // Anchors along the view's top edge make the width the view's 300 plus the size delta, so
        // the horizontal form is 800 wide. With the pivot at the top, the content's height grows
        // downward.
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(1, 1);
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(horizontal ? 500 : 0, rows * 100);
        for (int i = 0; i < rows; i++)
        {
            var row = w.ImageBox($"row{i}", 150, 0, 300, 100, content.Node);
            // Re-anchoring to the content's top-left corner replaces the placement given to
            // ImageBox, so the position is written again: row 0 is centred 50 below the top, row 1
            // at 150.
            row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new(0, 1);
            row.RectTransform.AnchoredPosition = new(150, -50 - i * 100);
        }
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        return (scroll, content);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_down_with_the_clock()
    {
        var w = new UIWorld();
        var (scroll, content) = MakeList(w, 20);
        w.Drag(new(640, 300), new(640, 400), steps: 5);
        float afterRelease = content.AnchoredPosition.Y;
        float v0 = scroll.Velocity.Y;
        Assert.True(v0 > 100, $"velocity {v0}");
        w.Frame(0.1f);
        float v1 = scroll.Velocity.Y;
        // The speed falls to 0.135 of itself each second whatever the frame length; 0.1 s leaves
        // about 82 percent.
        Assert.Equal(v0 * MathF.Pow(0.135f, 0.1f), v1, 1);
        Assert.True(content.AnchoredPosition.Y > afterRelease);
        // Decay alone would leave a tiny speed after these 15 seconds, so the exact zero below
        // needs the list to stop outright.
        w.Frames(300, 0.05f);
        Assert.Equal(0, scroll.Velocity.Y);
        float rest = content.AnchoredPosition.Y;
        w.Frames(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.Equal(0, content.AnchoredPosition.X); // a vertical list never moves sideways
    }

    [Fact]
    public void Pulled_past_the_top_it_gives_way_less_and_springs_back()
    {
        var w = new UIWorld();
        var (scroll, content) = MakeList(w, 20);
        // The pointer goes down 200 from the top of the list and is held, so content that followed
        // it fully would sit at -200.
        w.Drag(new(640, 400), new(640, 200), steps: 4, release: false);
        float pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < 0 && pulled > -200, $"rubber-banded to {pulled}");
        w.Up(640, 200);
        w.Frame();
        w.Frames(120);
        // 0.5 is a tolerance here, while the whole number in the next check counts decimals.
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_position_reads_and_writes_with_y_up_meaning_scrolled_down_and_reports_changes()
    {
        var w = new UIWorld();
        var (scroll, content) = MakeList(w, 10);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        w.Frame();
        scroll.ContentPosition = new Vector2(0, 600);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3); // 1000 - 400 hidden: at the bottom
        // Scrolled by 600, the content's top is at 1160, which puts row 9 between 160 and 260.
        var hits = w.HitNames(640, 170);
        Assert.Contains("row9", hits);
        w.Frame();
        // The listener was already attached during the first frame, so a report without movement
        // would show up here as a second entry.
        Assert.Single(changes);
        Assert.Equal(0, changes[0].Y, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_and_a_clamped_list_stops_at_its_ends()
    {
        var w = new UIWorld();
        var (scroll, content) = MakeList(w, 10);
        scroll.MovementType = MovementType.Clamped;
        w.Input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Wheel,
                Position = new(640, 360),
                Wheel = -2,
            }
        );
        w.Frame();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // A wheel turn far larger than the distance left must end exactly at the top.
        w.Input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Wheel,
                Position = new(640, 360),
                Wheel = 100,
            }
        );
        w.Frame();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Scrollbar_handle_shows_the_visible_share_and_drives_the_list()
    {
        var w = new UIWorld();
        var (scroll, content) = MakeList(w, 10);
        var track = w.ImageBox("bar", 900, 360, 20, 400);
        var handle = UINode.Create("handle", track.Node);
        handle.AddComponent<Image>();
        // With no size delta the handle's extent comes from its anchors alone.
        handle.Rect().SizeDelta = Vector2.Zero;
        var bar = track.Node.AddComponent<Scrollbar>();
        bar.HandleRect = handle.Rect();
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        w.Frame();
        // 400 of 1000 are visible, and the list starts at the top, where the value is 1.
        Assert.Equal(0.4f, bar.Size, 3);
        Assert.Equal(1, bar.Value, 3);
        Assert.Equal(400 * 0.4f, handle.Rect().Rect.Height, 2);

        // No frame runs before the check: setting the value moves the content at once.
        bar.Value = 0;
        Assert.Equal(600, content.AnchoredPosition.Y, 1);
    }
}
