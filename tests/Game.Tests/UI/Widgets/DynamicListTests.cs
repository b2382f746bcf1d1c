using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI.Widgets;

sealed class RowData : DynamicItemData
{
    public int n;
}

/// <summary>A cell that writes its row number into its label and records what the list told it.</summary>
sealed class RowCell : DynamicItem
{
    public int refreshes;
    public bool selected;
    public Text? label;

    public override void Init() => label = Node.Find<Text>("label");

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        refreshes++;
        if (data is RowData row && label is not null)
            label.Value = row.n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnSelected(bool isInterract)
    {
        base.OnSelected(isInterract);
        selected = true;
    }

    public override void OnUnSelected() => selected = false;

    public Action? destroyed;

    protected override void OnDestroy() => destroyed?.Invoke();
}

/// <summary>A scroll view with a recycling list on its content, the way panel templates carry one.</summary>
sealed class ListRig
{
    public const string kCell = "Assets/Res/UI/Test/RowCell";
    public readonly Node Scroll;
    public readonly ScrollRect ScrollRect;
    public readonly DynamicList List;
    public readonly RectTransform Content;
    public readonly List<DynamicItem> Updated = [];

    /// <summary>The view's rectangle in screen pixels (the canvas is at its reference size: 1 unit, 1 pixel).</summary>
    public readonly RectF View;

    public ListRig(
        WidgetWorld w,
        Vector2 view,
        Vector2 cell,
        Vector2 spacing,
        int columns = 1,
        DynamicList.Movement movement = DynamicList.Movement.Vertical,
        int rows = 1,
        bool variable = false,
        Action<DynamicList>? configure = null
    )
    {
        w.Loader.Add(kCell, () => MakeCell(cell));
        View = new RectF(640 - view.X / 2, 360 - view.Y / 2, view.X, view.Y);
        Scroll = w.Box("scroll", 640, 360, view.X, view.Y);
        Scroll.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f);
        Scroll.AddComponent<RectMask>();
        ScrollRect = Scroll.AddComponent<ScrollRect>();
        var content = UINode.Create("content", Scroll);
        Content = content.Rect();
        bool vertical = movement == DynamicList.Movement.Vertical;
        Content.SetAnchors(new Vector2(0, 1), vertical ? new Vector2(1, 1) : new Vector2(0, 1));
        Content.Pivot = new Vector2(0, 1);
        Content.SizeDelta = vertical ? Vector2.Zero : new Vector2(0, view.Y);
        Content.AnchoredPosition = Vector2.Zero;
        List = content.AddComponent<DynamicList>();
        List.itemPath = kCell;
        List.cellSize = cell;
        List.spacingSize = spacing;
        List.columnCount = columns;
        List.rowCount = rows;
        List.moveType = movement;
        List.isDynamicRect = variable;
        configure?.Invoke(List);
        List.InitRendererList(Updated.Add, false);
        w.Frame(); // the cells arrive
    }

    static Node MakeCell(Vector2 size)
    {
        var node = UINode.Create("cell");
        node.Rect().SizeDelta = size;
        node.AddComponent<Image>().Color = new Color(0.9f, 0.8f, 0.6f);
        node.AddComponent<Button>();
        var label = UINode.Create("label", node);
        label.Rect().Stretch();
        var text = label.AddComponent<Text>();
        text.RaycastTarget = false;
        node.AddComponent<RowCell>();
        return node;
    }

    public IEnumerable<RowCell> Cells => Content.Node.Children.Select(c => c.GetComponent<RowCell>()!);

    public IEnumerable<RowCell> Shown => Cells.Where(c => c.Node.ActiveSelf);

    /// <summary>The row of the cell under a screen point, by what the pointer hits and what the cell's label says.</summary>
    public int RowAt(WidgetWorld w, Vector2 screen)
    {
        var hit = w.Events.RaycastAll(screen).Select(r => r.Node.GetComponent<RowCell>()).First(c => c is not null)!;
        return int.Parse(hit.label!.Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static List<DynamicItemData> Rows(int count, Func<int, float>? height = null) =>
        [
            .. Enumerable
                .Range(0, count)
                .Select(i => new RowData
                {
                    n = i,
                    index = i,
                    id = "row" + i,
                    height = height?.Invoke(i) ?? -1,
                }),
        ];
}

[Collection("Widgets")]
public sealed class DynamicListTests
{
    static readonly Vector2 kView = new(400, 300);
    static readonly Vector2 kCell = new(190, 100);
    static readonly Vector2 kSpacing = new(10, 10);

    /// <summary>
    /// Every cell that is shown stands at its slot and shows that slot's row, and every row that reaches into the view
    /// has such a cell.
    /// </summary>
    static void AssertBoundToView(ListRig rig, int columns, int rowCount)
    {
        float py = rig.Content.AnchoredPosition.Y;
        var byRow = new Dictionary<int, RowCell>();
        foreach (var cell in rig.Shown)
        {
            var row = (RowData)cell.GetData()!;
            Assert.Equal(row.n, cell.DRect!.index);
            var pos = cell.Node.Rect().AnchoredPosition;
            Assert.Equal(new Vector2(200 * (row.n % columns), -110 * (row.n / columns)), pos);
            byRow.Add(row.n, cell);
        }
        for (int r = 0; r < rowCount; r++)
        {
            float top = -110 * (r / columns) + py,
                bottom = top - 100;
            bool inView = top > -300 && bottom < 0;
            if (inView)
                Assert.True(byRow.ContainsKey(r), $"row {r} is in view (content at {py}) but has no cell");
        }
    }

    [Fact]
    public void Ten_thousand_rows_scroll_through_a_fixed_set_of_cells()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        // One row more than the view holds, times the columns: (ceil(300 / 110) + 1) x 2.
        Assert.Equal(8, rig.List.GetItemCount());
        Assert.True(rig.List.IsAllItemLoaded());

        var rows = ListRig.Rows(10_000);
        rig.List.RefreshData(rows, false);
        Assert.Equal(110 * 5000, rig.Content.Size.Y);
        AssertBoundToView(rig, 2, rows.Count);

        // A frame without scrolling binds nothing again.
        int before = rig.Cells.Sum(c => c.refreshes);
        w.Frames(3);
        Assert.Equal(before, rig.Cells.Sum(c => c.refreshes));

        // Drag the content up by 1000 pixels: the list scrolls down nine lines.
        var centre = rig.View.Center;
        w.Drag(centre, centre + new Vector2(0, 1000), steps: 40);
        // The drag starts once the pointer has moved past the threshold, so the content moves a step less.
        Assert.InRange(rig.Content.AnchoredPosition.Y, 960, 1000);
        Assert.Equal(8, rig.Content.Node.ChildCount);
        AssertBoundToView(rig, 2, rows.Count);
        // What the pointer finds under the top-left of the view is the row at that depth of the content.
        float depth = rig.Content.AnchoredPosition.Y + 20;
        Assert.Equal(2 * (int)(depth / 110), rig.RowAt(w, new Vector2(rig.View.X + 20, rig.View.YMax - 20)));

        for (int i = 0; i < 5; i++)
            w.Wheel(centre, -3);
        w.Frames(30);
        AssertBoundToView(rig, 2, rows.Count);

        // To the very end: the last two rows are bound, still with eight cells.
        rig.ScrollRect.VerticalNormalizedPosition = 0;
        w.Frame();
        AssertBoundToView(rig, 2, rows.Count);
        Assert.Contains(rig.Shown, c => ((RowData)c.GetData()!).n == 9999);
        Assert.Equal(9999, rig.RowAt(w, new Vector2(rig.View.XMax - 20, rig.View.Y + 20)));
        Assert.Equal(8, rig.Content.Node.ChildCount);
        Assert.Equal(8, w.Loader.Spawned);
    }

    [Fact]
    public void Cells_are_bound_inside_RefreshData_and_RefreshItem_redraws_one_row()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        rig.List.RefreshData(ListRig.Rows(50), false);
        // Without a frame in between, each bound cell went through its Refresh and then the panel's callback: three
        // lines reach into the view.
        Assert.Equal(6, rig.Shown.Count());
        Assert.Equal(6, rig.Updated.Count);
        Assert.All(rig.Shown, c => Assert.Equal(1, c.refreshes));

        rig.Updated.Clear();
        rig.List.RefreshItem(new DynamicItemData { index = 3 }); // a bare row: only its index counts
        var redrawn = Assert.Single(rig.Updated);
        Assert.Equal(3, redrawn.DRect!.index);
        rig.List.RefreshItem(new DynamicItemData { index = 40 }); // not in view: nothing
        Assert.Single(rig.Updated);

        // Fewer rows than fit: only their slots show, the content is shorter than the view.
        rig.List.RefreshData(ListRig.Rows(3), false);
        Assert.Equal(3, rig.Shown.Count());
        Assert.Equal(220, rig.Content.Size.Y);
        rig.List.RefreshData([], false);
        Assert.Empty(rig.Shown);
        Assert.Equal(0, rig.Content.Size.Y);

        rig.List.RefreshData(null, false);
        Assert.Empty(rig.List.GetDataProvider()!);
    }

    [Fact]
    public void Rows_given_before_the_cells_arrive_are_bound_when_the_last_one_does()
    {
        using var w = new WidgetWorld();
        w.Loader.Add(ListRig.kCell, () => UINode.Create("cell"));
        var scroll = w.Box("scroll", 640, 360, 400, 300);
        scroll.AddComponent<ScrollRect>();
        var content = UINode.Create("content", scroll);
        content.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect().Pivot = new Vector2(0, 1);
        var list = content.AddComponent<DynamicList>();
        list.itemPath = ListRig.kCell;
        list.cellSize = kCell;
        list.spacingSize = kSpacing;
        var bound = new List<int>();
        list.InitRendererList(item => bound.Add(item.GetData()!.index), true);
        list.InitRendererList(item => bound.Add(item.GetData()!.index), false); // a second call while the cells are on their way spawns no second set
        list.RefreshData(ListRig.Rows(20), false);
        list.LocateItemAtIndex(5, 0);
        Assert.Empty(bound);
        w.Frame();
        Assert.Equal(4, list.GetItemCount());
        Assert.Equal(4, w.Loader.Spawned);
        // The rows are bound as the last cell arrives; then the held locate runs, and at the end of that frame the
        // content lands on row 5 and the cells follow it.
        Assert.Equal([0, 1, 2, 5, 6, 7], bound);
        Assert.Equal(110 * 5, content.Rect().AnchoredPosition.Y);
    }

    [Fact]
    public void A_centred_grid_stands_its_cells_in_the_middle_of_the_view_until_they_fill_it()
    {
        using var w = new WidgetWorld();
        // Four columns of 90 x 80 cells, 10 apart, in a 400 x 300 view.
        var rig = new ListRig(w, kView, new Vector2(90, 80), kSpacing, columns: 4, configure: l => l.centred = true);
        Vector2 At(int n) => rig.Shown.Single(c => ((RowData)c.GetData()!).n == n).Node.Rect().AnchoredPosition;

        // Two cells: a short row of 190 across and 80 down, in the middle both ways, and found there by the pointer.
        rig.List.RefreshData(ListRig.Rows(2), false);
        Assert.Equal(new Vector2(105, -110), At(0));
        Assert.Equal(new Vector2(205, -110), At(1));
        Assert.Equal(0, rig.RowAt(w, new Vector2(rig.View.X + 150, rig.View.Center.Y)));

        // Six: full rows across, the last row left under the first, the two of them in the middle down.
        rig.List.RefreshData(ListRig.Rows(6), false);
        Assert.Equal(new Vector2(5, -65), At(0));
        Assert.Equal(new Vector2(105, -155), At(5));

        // More than the view holds: the rows start at its top and scroll as any list does.
        rig.List.RefreshData(ListRig.Rows(20), false);
        Assert.Equal(new Vector2(5, 0), At(0));
        Assert.Equal(450, rig.Content.Size.Y);
        rig.ScrollRect.VerticalNormalizedPosition = 0;
        w.Frame();
        Assert.Equal(new Vector2(305, -360), At(19));
    }

    [Theory]
    [InlineData(30, 15)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)] // a bad index means the first row
    [InlineData(100, 0)] // one past the end too
    [InlineData(99, 47)] // the largest key is rows + 2 - cells = 94: line 47
    public void Locate_after_scrolling_lands_on_the_row_itself(int index, int line)
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        rig.List.RefreshData(ListRig.Rows(100), false);
        w.Drag(rig.View.Center, rig.View.Center + new Vector2(0, 500), steps: 20);
        Assert.True(rig.Content.AnchoredPosition.Y > 400);

        rig.List.LocateItemAtIndex(index, 0);
        w.Frame();
        Assert.Equal(110f * line, rig.Content.AnchoredPosition.Y);
        w.Frames(30);
        Assert.Equal(110f * line, rig.Content.AnchoredPosition.Y);
        AssertBoundToView(rig, 2, 100);
    }

    [Fact]
    public void A_new_locate_stops_the_move_still_running()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        rig.List.RefreshData(ListRig.Rows(100), false);
        rig.List.LocateItemAtIndex(80, 0.5f);
        w.Frames(10);
        float midway = rig.Content.AnchoredPosition.Y;
        Assert.InRange(midway, 1, 110 * 40 - 1);
        rig.List.LocateItemAtIndex(10, 0.2f);
        w.Frames(60);
        Assert.Equal(110f * 5, rig.Content.AnchoredPosition.Y);
        // Located twice from another place, the same row lands at the same place.
        rig.List.LocateItemAtTarget(rig.List.GetDataProvider()![10], 0);
        w.Frame();
        Assert.Equal(110f * 5, rig.Content.AnchoredPosition.Y);
    }

    static float Height(int i) =>
        i % 3 == 0 ? 250
        : i % 3 == 1 ? 40
        : 160;

    [Fact]
    public void Rows_of_their_own_height_stack_and_scroll_to_the_end()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, new Vector2(400, 100), kSpacing, variable: true);
        var rows = ListRig.Rows(1000, Height);
        rig.List.RefreshData(rows, false);
        // Heights below a block (110) count as one block.
        float Block(int i) => MathF.Max(110, Height(i));
        float Top(int k) => Enumerable.Range(0, k).Sum(Block);
        Assert.Equal(Top(1000), rig.Content.Size.Y);
        void AssertPlaced()
        {
            foreach (var cell in rig.Shown)
            {
                int k = ((RowData)cell.GetData()!).n;
                Assert.Equal(new Vector2(0, -Top(k)), cell.Node.Rect().AnchoredPosition);
            }
            // The rows reaching into the view all have cells.
            float py = rig.Content.AnchoredPosition.Y;
            var shown = rig.Shown.Select(c => ((RowData)c.GetData()!).n).ToHashSet();
            for (int k = 0; k < 1000; k++)
                if (Top(k) < py + 300 && Top(k) + Block(k) > py)
                    Assert.Contains(k, shown);
        }
        AssertPlaced();
        int cells = rig.List.GetItemCount();

        w.Drag(rig.View.Center, rig.View.Center + new Vector2(0, 700), steps: 30);
        AssertPlaced();

        rig.List.LocateItemAtIndex(500, 0);
        w.Frame();
        Assert.Equal(Top(500), rig.Content.AnchoredPosition.Y);
        AssertPlaced();

        // The last row: the content comes to rest with its end at the bottom of the view.
        rig.List.LocateItemAtIndex(999, 0);
        w.Frame();
        Assert.Equal(Top(1000) - 300, rig.Content.AnchoredPosition.Y);
        w.Frames(30);
        Assert.Equal(Top(1000) - 300, rig.Content.AnchoredPosition.Y, 2);
        AssertPlaced();
        Assert.Contains(rig.Shown, c => ((RowData)c.GetData()!).n == 999);
        Assert.Equal(cells, rig.Content.Node.ChildCount);

        // Fewer rows than fill the view: the content is the view's height and a locate does not move it.
        rig.List.RefreshData(ListRig.Rows(2, _ => 100), false);
        Assert.Equal(300, rig.Content.Size.Y);
        rig.List.LocateItemAtIndex(1, 0);
        w.Frame();
        Assert.Equal(0, rig.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Horizontal_lists_fill_columns_and_locate_leftward()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(
            w,
            new Vector2(500, 220),
            new Vector2(90, 100),
            kSpacing,
            movement: DynamicList.Movement.Horizontal,
            rows: 2
        );
        // Two rows times (ceil(500 / 100) + 1) columns.
        Assert.Equal(12, rig.List.GetItemCount());
        rig.List.RefreshData(ListRig.Rows(300), false);
        Assert.Equal(100 * 150, rig.Content.Size.X);
        foreach (var cell in rig.Shown)
        {
            int k = ((RowData)cell.GetData()!).n;
            Assert.Equal(new Vector2(100 * (k / 2), -110 * (k % 2)), cell.Node.Rect().AnchoredPosition);
        }
        w.Drag(rig.View.Center, rig.View.Center - new Vector2(800, 0), steps: 30);
        Assert.InRange(rig.Content.AnchoredPosition.X, -800, -760);
        Assert.Equal(rig.Content.AnchoredPosition.X < -750, rig.Shown.All(c => ((RowData)c.GetData()!).n >= 14));

        rig.List.LocateItemAtIndex(41, 0);
        w.Frame();
        Assert.Equal(-100 * 20, rig.Content.AnchoredPosition.X);
        w.Frame();
        Assert.Contains(rig.Shown, c => ((RowData)c.GetData()!).n == 41);
    }

    /// <summary>The largest row number among the rows the cells hold now, as a panel pinning the next milestone reads it.</summary>
    static int LastBound(DynamicList list)
    {
        int last = -1;
        for (int i = 0; i < list.GetItemCount(); i++)
            if (list.GetItemData(i) is RowData row)
                last = Math.Max(last, row.n);
        return last;
    }

    [Fact]
    public void A_track_reports_each_scroll_once_its_cells_have_followed()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(
            w,
            new Vector2(500, 100),
            new Vector2(90, 100),
            new Vector2(10, 0),
            movement: DynamicList.Movement.Horizontal
        );
        var reports = new List<(float x, int last)>();
        rig.List.OnScrollChanged.AddListener(p => reports.Add((p.X, LastBound(rig.List))));
        rig.List.RefreshData(ListRig.Rows(50), false);
        // The rows were bound inside RefreshData, and so was the report: five columns and a part of the sixth.
        Assert.Equal([(0f, 4)], reports);
        w.Frames(3);
        Assert.Single(reports); // nothing moved, nothing told

        // A drag: every report comes after the cells took their rows, so the last one bound is what the view shows.
        w.Drag(rig.View.Center, rig.View.Center - new Vector2(420, 0), steps: 12);
        Assert.True(reports.Count > 5);
        foreach (var (x, last) in reports)
            Assert.Equal((int)MathF.Ceiling((500 - x) / 100) - 1, last);

        // Jumping to a row binds at once and tells before the call returns; near the end the track stops where its
        // last column meets the view's right edge.
        reports.Clear();
        rig.List.LocateItemAtIndex(20, 0);
        Assert.Equal(-2000, rig.Content.AnchoredPosition.X);
        Assert.Equal([(-2000f, 24)], reports);
        rig.List.LocateItemAtTarget(rig.List.GetDataProvider()![48], 0);
        Assert.Equal(-(5000 - 500), rig.Content.AnchoredPosition.X);
        Assert.Equal(49, reports[^1].last);
        w.Frames(30);
        Assert.Equal(-(5000 - 500), rig.Content.AnchoredPosition.X);

        // Fewer rows than cells: the cells left without a slot hold no row, whatever they showed before.
        rig.List.RefreshData(ListRig.Rows(3), false);
        Assert.Equal(2, LastBound(rig.List));
        Assert.Equal(3, Enumerable.Range(0, rig.List.GetItemCount()).Count(i => rig.List.GetItemData(i) is not null));
        Assert.Null(rig.List.GetItemData(rig.List.GetItemCount()));
    }

    [Fact]
    public void Every_cell_hears_its_own_destruction_bound_or_not()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        rig.List.RefreshData(ListRig.Rows(3), false);
        int destroyed = 0;
        foreach (var cell in rig.Cells)
            cell.destroyed = () => destroyed++;
        Assert.Equal(3, rig.Shown.Count());
        Node.Destroy(rig.Scroll);
        w.Frame();
        Assert.Equal(8, destroyed);
    }

    [Fact]
    public void Carousel_bends_the_cells_along_the_arc()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(
            w,
            new Vector2(500, 200),
            new Vector2(90, 120),
            new Vector2(10, 0),
            movement: DynamicList.Movement.Horizontal,
            configure: l =>
            {
                l.sectorAlign = true;
                l.basePoint = new Vector2(0, -300);
                l.ellipseA = 400;
                l.ellipseB = 300;
                l.rotateDegree = 30;
            }
        );
        // A view five blocks wide holding two rows: slots 2 and 3 show rows 0 and 1, half a block left of centre.
        rig.List.RefreshData(ListRig.Rows(2), false);
        w.Frame();
        var shown = rig.Shown.OrderBy(c => c.DRect!.index).ToArray();
        Assert.Equal([2, 3], shown.Select(c => c.DRect!.index));
        Assert.Equal([0, 1], shown.Select(c => ((RowData)c.GetData()!).n));
        var centres = shown.Select(c => CentreInView(rig, c)).ToArray();
        // Each cell stands 45 into its 100-wide block, so the pair sits 5 left of the base point.
        Assert.Equal(-55, centres[0].X, 2);
        Assert.Equal(45, centres[1].X, 2);

        rig.List.RefreshData(ListRig.Rows(12), false);
        w.Frame();
        AssertOnArc(rig);
        // Moved by a locate rather than a drag, the cells still go back on the arc.
        rig.List.LocateItemAtIndex(4, 0);
        w.Frames(2);
        AssertOnArc(rig);
        Assert.Contains(rig.Shown, c => ((RowData)c.GetData()!).n == 6);
        // A flick: the cells follow the arc while the content glides, and stand on it once it rests.
        w.Drag(rig.View.Center, rig.View.Center - new Vector2(230, 0), steps: 10, settle: false);
        Assert.NotEqual(Vector2.Zero, rig.ScrollRect.Velocity);
        for (int i = 0; i < 600 && rig.ScrollRect.Velocity != Vector2.Zero; i++)
            w.Frame();
        w.Frame();
        AssertOnArc(rig);
    }

    /// <summary>A cell's centre in the scroll view's space, relative to the carousel's base point.</summary>
    static Vector2 CentreInView(ListRig rig, DynamicItem cell)
    {
        var rt = cell.Node.Rect();
        var centreLocal = new Vector3(rt.Rect.Center, 0);
        var world = Vector3.Transform(centreLocal, cell.Node.LocalToWorld);
        var inView = Vector3.Transform(world, rig.Scroll.WorldToLocal);
        return new Vector2(inView.X, inView.Y) - rig.List.basePoint;
    }

    static void AssertOnArc(ListRig rig)
    {
        foreach (var cell in rig.Shown)
        {
            var c = CentreInView(rig, cell);
            float x = Math.Clamp(c.X, -400, 400);
            Assert.Equal(300 * MathF.Sqrt(1 - x * x / (400 * 400)), c.Y, 1);
            float turn = cell.Node.LocalEulerAngles.Z;
            float expected = -(30 * c.X / 400);
            Assert.Equal(0, MathF.IEEERemainder(turn - expected, 360), 1);
        }
    }

    [Fact]
    public void Taps_select_rows_and_select_by_id_scrolls_and_chooses()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        var told = new List<int>();
        rig.List._OnItemSelected = told.Add;
        rig.List.RefreshData(ListRig.Rows(500), false);
        // The second cell of the first line.
        w.Tap(new Vector2(rig.View.X + 300, rig.View.YMax - 50));
        Assert.Equal([1], told);
        Assert.Equal(1, rig.List.selectedIndex);
        Assert.Single(rig.Shown, c => c.selected);
        Assert.Equal(1, ((RowData)rig.Shown.Single(c => c.selected).GetData()!).n);

        rig.List.JumpChoose("row321");
        w.Frames(2);
        Assert.Equal(110f * 160, rig.Content.AnchoredPosition.Y);
        Assert.Equal(321, told[^1]);
        Assert.Equal(321, ((RowData)rig.Shown.Single(c => c.selected).GetData()!).n);
        told.Clear();
        rig.List.JumpChoose("no such row");
        w.Frames(2);
        Assert.Empty(told);
    }

    [Fact]
    public void A_row_chosen_by_id_before_the_rows_come_is_chosen_when_they_do()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        var told = new List<int>();
        rig.List._OnItemSelected = told.Add;
        rig.List.RefreshData(ListRig.Rows(0), false);
        rig.List.JumpChoose("row41");
        w.Frames(2);
        Assert.Empty(told);

        rig.List.RefreshData(ListRig.Rows(60), false);
        w.Frames(2);
        Assert.All(told, n => Assert.Equal(41, n));
        Assert.NotEmpty(told);
        Assert.Equal(41, ((RowData)rig.Shown.Single(c => c.selected).GetData()!).n);
        // The choice is made once: a row the player taps afterwards stays chosen through later rows.
        w.Tap(new Vector2(rig.View.X + 100, rig.View.YMax - 50));
        int tapped = told[^1];
        Assert.NotEqual(41, tapped);
        rig.List.RefreshData(ListRig.Rows(60), false);
        w.Frames(2);
        Assert.Equal(tapped, rig.List.selectedIndex);
    }

    [Fact]
    public void A_required_selection_follows_the_recycled_cells_after_a_drag()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2);
        rig.List.InitRendererList(null, true);
        rig.List.RefreshData(ListRig.Rows(100), false);
        w.Tap(new Vector2(rig.View.X + 100, rig.View.YMax - 50));
        Assert.Equal(0, rig.List.selectedIndex);
        // Row 0 scrolls away, its cell shows another row; back again, the row's new cell is the selected one.
        w.Drag(rig.View.Center, rig.View.Center + new Vector2(0, 600), steps: 20);
        w.Frame();
        Assert.DoesNotContain(rig.Shown, c => c.selected);
        w.Drag(rig.View.Center, rig.View.Center - new Vector2(0, 700), steps: 20);
        w.Frames(30);
        Assert.Equal(0, ((RowData)rig.Shown.Single(c => c.selected).GetData()!).n);
    }

    [Fact]
    public void A_cell_outside_any_list_shows_with_a_slot_and_binds_its_row()
    {
        using var w = new WidgetWorld();
        var node = w.Box("pinned", 100, 100, 90, 90);
        node.SetActive(false);
        var cell = node.AddComponent<RowCell>();
        cell.DRect = new DynamicRect(0, 0, 0, 0, 1);
        Assert.True(node.ActiveSelf);
        var row = new RowData { n = 7 };
        cell.Refresh(row);
        Assert.Same(row, cell.GetData());
        Assert.Equal(1, row.index);
        cell.OnSelected(true); // no list: nothing to tell
        cell.DRect = null;
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void A_cell_filled_again_with_pictures_the_loader_holds_makes_nothing()
    {
        using var w = new WidgetWorld();
        var cell = w.Box("cell", 100, 100, 90, 90).AddComponent<RowCell>();
        var icon = new Sprite(Texture.White);
        w.Loader.Assets["Assets/Res/Art/icon_a.png"] = icon;
        w.Loader.Assets["Assets/Res/Art/icon_b.png"] = icon;
        Sprite? shown = null;
        Action<Sprite?> show = sprite => shown = sprite;
        void Fill(Action<string, Action<Sprite?>> load)
        {
            load("Assets/Res/Art/icon_a.png", show);
            load("Assets/Res/Art/icon_b.png", show);
        }
        Fill(cell.SpriteLoader);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill(cell.SpriteLoader);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(icon, shown);
        Assert.Same(cell.SpriteLoader, cell.SpriteLoader);
    }

    [Fact]
    public void First_show_pops_the_cells_in_one_after_another()
    {
        using var w = new WidgetWorld();
        var rig = new ListRig(w, kView, kCell, kSpacing, columns: 2, configure: l => l.isItemTweened = true);
        rig.List.RefreshData(ListRig.Rows(100), false);
        w.Frame(0.01f);
        Assert.Single(rig.Shown);
        w.Frame(0.3f);
        Assert.Equal(2, rig.Shown.Count());
        w.Frames(10, 0.3f);
        Assert.Equal(6, rig.Shown.Count());
        // Only the first refresh after the list was enabled animates.
        rig.List.RefreshData(ListRig.Rows(100), false);
        w.Frame(0.01f);
        Assert.Equal(6, rig.Shown.Count());
    }
}
