/*
 * Checks where the layout components place a node's children and how large they make them, with no
 * drawing involved. Each test builds a small tree, sets up a group or fitter and lets the layout
 * run in one of two ways: w.Frame() applies it as the frame ends, and
 * LayoutRebuilder.ForceRebuildLayoutImmediate applies it within the call. Results are read through
 * Local, so the expected rectangles do not depend on where the parent is on the screen.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

[Collection("World")]
public sealed class LayoutTests
{
    static RectF Local(Node child)
    {
        // The child's rectangle relative to its parent's top-left corner, y down (as layouts count).
        var c = child.Rect().ScreenRect;
        // Screen rectangles count y up, so the gap between the two top edges is the parent's YMax
        // less the child's.
        var p = child.Parent!.Rect().ScreenRect;
        return new RectF(c.X - p.X, p.YMax - c.YMax, c.Width, c.Height);
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_and_spacing_at_end_of_frame()
    {
        var w = new UIWorld();
        var list = w.Box("list", 640, 360, 300, 500);
        var g = list.AddComponent<VerticalLayoutGroup>();
        // Both children start at x = 10 and the first at y = 20; the second follows at 20 + 40 + 5
        // = 65.
        g.Padding = new Padding(10, 10, 20, 0);
        g.Spacing = 5;
        g.ChildForceExpandHeight = false;
        g.ChildForceExpandWidth = false;
        var a = w.ImageBox("a", 0, 0, 100, 40, list).Node;
        var b = w.ImageBox("b", 0, 0, 120, 60, list).Node;
        w.Frame();
        Assert.Equal(new RectF(10, 20, 100, 40), Local(a));
        Assert.Equal(new RectF(10, 65, 120, 60), Local(b));

        // A child added during the frame is placed when the frame ends, not before.
        var c = w.ImageBox("c", 0, 0, 80, 30, list).Node;
        // The next free place is 65 + 60 + 5 = 130.
        var before = Local(c);
        Assert.NotEqual(new RectF(10, 130, 80, 30), before);
        w.Frame();
        Assert.Equal(new RectF(10, 130, 80, 30), Local(c));

        // Hiding a child closes the gap; a forced rebuild applies it at once.
        b.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list.Rect());
        Assert.Equal(new RectF(10, 65, 80, 30), Local(c));
    }

    [Fact]
    public void Horizontal_group_that_controls_sizes_shares_the_free_width_and_aligns()
    {
        var w = new UIWorld();
        var row = w.Box("row", 640, 360, 400, 100);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        g.Spacing = 10;
        g.ChildAlignment = TextAnchor.MiddleCenter;
        var a = w.ImageBox("a", 0, 0, 10, 10, row).Node;
        var b = w.ImageBox("b", 0, 0, 10, 10, row).Node;
        // The images prefer no size of their own here, so this element gives b its 100 by 50. The
        // free width is 400 - 10 - 100 = 290, which makes a 145 wide and b 245, starting at 145 +
        // 10.
        var le = b.AddComponent<LayoutElement>();
        le.PreferredWidth = 100;
        le.PreferredHeight = 50;
        w.Frame();
        // a prefers 0 and b 100; the 290 left over is shared equally.
        Assert.Equal(new RectF(0, 50, 145, 0), Local(a));
        Assert.Equal(new RectF(155, 25, 245, 50), Local(b));
    }

    [Fact]
    public void Grid_fills_rows_of_cells_and_a_fitter_sizes_the_content_to_it()
    {
        var w = new UIWorld();
        var content = w.Box("content", 640, 360, 330, 10);
        content.Rect().Pivot = new(0.5f, 1);
        var g = content.AddComponent<GridLayoutGroup>();
        g.CellSize = new(100, 80);
        g.Spacing = new(10, 5);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var fit = content.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        // Seven cells in three columns make three rows, at 0, 85 and 170. The third column starts
        // at 2 * (100 + 10) = 220. CellSize replaces the cells' own 1 by 1.
        var cells = Enumerable.Range(0, 7).Select(i => w.ImageBox($"cell{i}", 0, 0, 1, 1, content).Node).ToList();
        w.Frame();
        Assert.Equal(new RectF(0, 0, 100, 80), Local(cells[0]));
        Assert.Equal(new RectF(220, 0, 100, 80), Local(cells[2]));
        Assert.Equal(new RectF(0, 85, 100, 80), Local(cells[3]));
        Assert.Equal(new RectF(0, 170, 100, 80), Local(cells[6]));
        Assert.Equal(3 * 80 + 2 * 5, content.Rect().Rect.Height);
    }

    [Fact]
    public void A_fitter_on_a_label_sizes_it_to_its_text_when_switched_on_at_run_time()
    {
        var w = new UIWorld();
        var label = w.Box("textName", 640, 360, 10, 30).AddComponent<Text>();
        label.Value = "Sheriff Wells";
        w.Frame();
        var fit = label.Node.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(label.RectTransform);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);
        // Guards the comparison above: the label began 10 wide, and two equal but tiny widths
        // would not show that the text was measured.
        Assert.True(label.PreferredWidth > 50);
        label.Value = "Sheriff Wells of Dustwell";
        w.Frame();
        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);
    }

    [Fact]
    public void A_group_laid_out_again_as_its_children_change_makes_no_garbage()
    {
        // A list cell lays out its name row each time it is given another row: that pass must cost nothing.
        var w = new UIWorld();
        var row = w.Box("row", 640, 360, 400, 40);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.ChildControlWidth = true;
        g.ChildForceExpandWidth = false;
        var name = w.ImageBox("name", 0, 0, 10, 10, row).Node.AddComponent<LayoutElement>();
        var ignored = w.ImageBox("badge", 0, 0, 10, 10, row).Node.AddComponent<LayoutElement>();
        ignored.IgnoreLayout = true;
        w.ImageBox("vip", 0, 0, 30, 10, row);
        // One pass runs before the counting starts, so that what is allocated only once stays out
        // of the measure.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.Rect());
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            name.PreferredWidth = 40 + i;
            LayoutRebuilder.ForceRebuildLayoutImmediate(row.Rect());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last pass asked for 40 + 19 = 59, so this shows that the passes in the loop took
        // effect.
        Assert.Equal(59, name.Node.Rect().Rect.Width, 3);
    }
}
