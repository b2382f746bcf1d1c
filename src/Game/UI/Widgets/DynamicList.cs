using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The recycling list behind every scrolling list of the game. It sits on the content of a scroll view, makes a
/// fixed number of cells from one template (what fits in the view plus one row or column) and re-binds them to rows
/// as the content scrolls, so that thousands of rows never cost more than a screenful of cells. Rows are laid out as
/// a vertical grid (fixed or variable row heights) or horizontally (columns of rows), optionally bent along an
/// elliptic arc (a carousel). Content and cells are anchored at their parent's top-left: the content's position grows
/// downward as a vertical list scrolls, cells stand at their slot's top-left corner.
/// </summary>
public sealed class DynamicList
    : Component,
        IInitializePotentialDragHandler,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler
{
    public enum Movement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Fills a cell that was just bound to a row.</summary>
    public delegate void OnUpdateData(DynamicItem item);

    Vector2 _cellSize;
    Vector2 _spacingSize;
    int _columnCount = 1;
    int _rowCount = 1;
    string _itemPath = "";
    Vector2 _offset;
    bool _isDynamicRect;
    bool _centred;
    Vector2 _centring;
    Movement _moveType = Movement.Vertical;
    bool _isItemTweened;
    float _tweenTime = 0.3f;
    bool _sectorAlign;
    Vector2 _basePoint;
    float _ellipseA;
    float _ellipseB;
    float _rotateDegree;

    int _gridCount;
    Vector2 _maskSize;
    RectF _rectMask;
    ScrollRect? _scrollRect;
    RectTransform? _rectTransform;
    readonly List<DynamicItem> _listItems = [];
    readonly List<DynamicRect> _dictRect = []; // slots by key: the key is the position
    IList<DynamicItemData>? _dataProviders;
    readonly List<DynamicRect> _inOverlaps = [];
    bool _hasInited;
    bool _spawning;
    bool _waitingForSize;
    OnUpdateData? _onUpdate;
    int _selectedIndex = -1;
    bool _mustHasSelected;
    bool _isFirstShow = true;
    bool _needLocate;
    int _locateIndex;
    float _locateDelay;
    bool _needJumpChoose;
    string? _jumpChooseId;
    Routine? _moveRoutine;
    bool _refreshPosition = true;
    Vector3 _placedAt = new(float.NaN);

    /// <summary>Told the row <c>index</c> of every selection; set directly by the owning panel.</summary>
    public Action<int>? _OnItemSelected;

    readonly UIEvent<Vector2> _onScrollChanged = new();
    Vector2 _reportedAt = new(float.NaN);
    bool _bindingsChanged;

    /// <summary>
    /// Told the content's position whenever it moved or the cells took other rows, once the cells have followed it,
    /// so that what a panel reads of the rows bound is already where the content stands.
    /// </summary>
    public UIEvent<Vector2> OnScrollChanged => _onScrollChanged;

    // ---- settings (from the interface template) --------------------------------------------------------------------

    public Vector2 cellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public Vector2 spacingSize
    {
        get => _spacingSize;
        set => _spacingSize = value;
    }

    public int columnCount
    {
        get => _columnCount;
        set => _columnCount = Math.Max(1, value);
    }

    public int rowCount
    {
        get => _rowCount;
        set => _rowCount = Math.Max(1, value);
    }

    /// <summary>Asset path of the cell template.</summary>
    public string itemPath
    {
        get => _itemPath;
        set => _itemPath = value ?? "";
    }

    /// <summary>Added to x and subtracted from y of every fixed-grid cell position.</summary>
    public Vector2 offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Variable row heights (vertical lists); set before <see cref="InitRendererList"/>.</summary>
    public bool isDynamicRect
    {
        get => _isDynamicRect;
        set => _isDynamicRect = value;
    }

    /// <summary>
    /// A fixed vertical grid whose cells take less room than the view stands them in its middle: a short row across,
    /// and rows that do not fill the view's height down, so that a few cells are not left in a corner of an empty well.
    /// </summary>
    public bool centred
    {
        get => _centred;
        set => _centred = value;
    }

    public Movement moveType
    {
        get => _moveType;
        set => _moveType = value;
    }

    /// <summary>Pop the cells in one after another on first show, <see cref="tweenTime"/> apart.</summary>
    public bool isItemTweened
    {
        get => _isItemTweened;
        set => _isItemTweened = value;
    }

    public float tweenTime
    {
        get => _tweenTime;
        set => _tweenTime = value;
    }

    /// <summary>Bends a horizontal list along the upper half of an ellipse around <see cref="basePoint"/>.</summary>
    public bool sectorAlign
    {
        get => _sectorAlign;
        set => _sectorAlign = value;
    }

    /// <summary>Centre of the carousel's ellipse in the scroll view's space.</summary>
    public Vector2 basePoint
    {
        get => _basePoint;
        set => _basePoint = value;
    }

    public float ellipseA
    {
        get => _ellipseA;
        set => _ellipseA = value;
    }

    public float ellipseB
    {
        get => _ellipseB;
        set => _ellipseB = value;
    }

    /// <summary>Degrees a carousel cell turns at the ends of the arc.</summary>
    public float rotateDegree
    {
        get => _rotateDegree;
        set => _rotateDegree = value;
    }

    /// <summary>Re-place the carousel cells on the next frame.</summary>
    public bool refreshPosition
    {
        get => _refreshPosition;
        set => _refreshPosition = value;
    }

    // ---- queries ---------------------------------------------------------------------------------------------------

    public float GetBlockSizeX() => _cellSize.X + _spacingSize.X;

    public float GetBlockSizeY() => _cellSize.Y + _spacingSize.Y;

    public IList<DynamicItemData>? GetDataProvider() => _dataProviders;

    /// <summary>The number of cells (not rows).</summary>
    public int GetItemCount() => _listItems.Count;

    /// <summary>Cell <paramref name="i"/> in the order the cells arrived, or none.</summary>
    public DynamicItem? GetItem(int i) => i >= 0 && i < _listItems.Count ? _listItems[i] : null;

    /// <summary>The row bound to cell <paramref name="i"/> now, or none: a cell out of range or standing in no slot.</summary>
    public DynamicItemData? GetItemData(int i) => GetItem(i) is { DRect: not null } item ? item.GetData() : null;

    public bool IsAllItemLoaded() => _listItems.Count == _gridCount;

    public int selectedIndex => _selectedIndex;

    int RowTotal => _dataProviders?.Count ?? 0;

    bool Vertical => _moveType == Movement.Vertical;

    // ---- set-up --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Resets the selection and stores the must-have-selection flag; the first call also keeps the cell callback,
    /// takes the scroll view, builds the slots and spawns the cells.
    /// </summary>
    public void InitRendererList(OnUpdateData? onUpdate, bool mustHasSelected)
    {
        _selectedIndex = -1;
        _mustHasSelected = mustHasSelected;
        if (_hasInited)
            return;
        _onUpdate = onUpdate;
        // A second call while the cells are on their way keeps the callback but spawns no second set.
        if (_spawning)
            return;
        _rectTransform = Node.Rect();
        _scrollRect = Node.Parent?.GetComponent<ScrollRect>();
        var viewRect = _scrollRect?.Node.Rect().Rect ?? default;
        if (_scrollRect is not null)
        {
            _scrollRect.Content ??= _rectTransform;
            _scrollRect.Vertical = Vertical;
            _scrollRect.Horizontal = !Vertical;
            // A list whose view has no size yet (its panel not placed under a parent) measures once it has one.
            if (viewRect.Width <= 0 || viewRect.Height <= 0)
            {
                _waitingForSize = true;
                return;
            }
        }
        SpawnCells(viewRect);
    }

    /// <summary>Lays out the slots that the view can show at once and spawns a cell for each.</summary>
    void SpawnCells(RectF viewRect)
    {
        _waitingForSize = false;
        _rectMask = viewRect;
        _maskSize = new Vector2(viewRect.Width, viewRect.Height);
        float bw = GetBlockSizeX(),
            bh = GetBlockSizeY();
        _gridCount = Vertical
            ? (CeilDiv(_maskSize.Y, bh) + 1) * _columnCount
            : _rowCount * (CeilDiv(_maskSize.X, bw) + 1);
        UpdateDynmicRects(_gridCount);
        _spawning = true;
        if (_gridCount <= 0)
        {
            FinishInit();
            return;
        }
        for (int i = 0; i < _gridCount; i++)
            WidgetLoader.current.SpawnObjectAsync(_itemPath, OnCellArrived, false);
    }

    static int CeilDiv(float size, float block) => block > 0 ? (int)MathF.Ceiling(size / block) : 0;

    bool OnCellArrived(Node cell)
    {
        if (!this.IsAlive() || _listItems.Count >= _gridCount)
            return false;
        cell.SetParent(Node, worldPositionStays: false);
        cell.LocalRotation = Quaternion.Identity;
        cell.LocalScale = Vector3.One;
        foreach (var n in cell.DescendantsAndSelf())
            n.Layer = Node.Layer;
        var rt = cell.GetOrAddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        var item = cell.GetComponent<DynamicItem>() ?? cell.AddComponent<DynamicItem>();
        int k = _listItems.Count;
        _listItems.Add(item);
        if (k < _dictRect.Count)
            item.DRect = _dictRect[k];
        item.SetList(this);
        cell.SetActive(false);
        Place(item, FixedGridPosition(k));
        if (k >= _gridCount - 1)
            FinishInit();
        return true;
    }

    void FinishInit()
    {
        _hasInited = true;
        _spawning = false;
        if (_dataProviders is null)
            return;
        Rebuild();
        if (_needLocate)
        {
            _needLocate = false;
            LocateItemAtIndex(_locateIndex, _locateDelay);
        }
        if (_needJumpChoose)
        {
            _needJumpChoose = false;
            JumpChoose(_jumpChooseId);
        }
    }

    // ---- rows ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes new rows (kept by reference; none is ignored), lays the slots out again, puts the content back at its
    /// start and binds the cells in view at once, each through its <see cref="DynamicItem.Refresh"/> and then the
    /// cell callback. With <paramref name="isRefreshSelected"/> the first cell is selected on the next frame.
    /// </summary>
    public void RefreshData(IList<DynamicItemData>? rows, bool isRefreshSelected = false)
    {
        if (rows is null)
            return;
        _dataProviders = rows;
        if (_hasInited)
            Rebuild();
        if (!IsActiveAndEnabled)
            return;
        // A row chosen by id before the list had rows (a jump into a panel whose list was still on its way) is
        // chosen once they come.
        if (_needJumpChoose && _hasInited && RowTotal > 0)
        {
            _needJumpChoose = false;
            JumpChoose(_jumpChooseId);
        }
        if (_isItemTweened && _isFirstShow)
        {
            _isFirstShow = false;
            StartRoutine(ItemWaitShow());
        }
        if (isRefreshSelected)
            StartRoutine(SelectFirstNextFrame());
    }

    /// <summary>
    /// Hands <paramref name="rows"/> to the list on the frame after every cell of it exists, then scrolls to row
    /// <paramref name="locate"/> when there is one; the panel that owns the list runs it as a task of its own.
    /// </summary>
    public IEnumerator<object?> RefreshOnceLoaded(List<DynamicItemData> rows, int locate)
    {
        while (!IsAllItemLoaded())
            yield return null;
        yield return null;
        RefreshData(rows, false);
        if (locate >= 0 && locate < rows.Count)
            LocateItemAtTarget(rows[locate], 0);
    }

    void Rebuild()
    {
        int n = RowTotal;
        _centring = Centring(n);
        UpdateDynmicRects(n);
        SetListRenderSize(n);
        foreach (var item in _listItems)
            item.DRect = null;
        _refreshPosition = true;
        _bindingsChanged = true;
        // Cells are bound now rather than by the next frame step, so that what a panel draws from the cell callback
        // is there when RefreshData returns.
        FrameStep();
    }

    IEnumerator<object?> SelectFirstNextFrame()
    {
        yield return null;
        var first = GetItem(0);
        if (first is not null && first.GetData() is not null)
            first.OnSelected(true);
    }

    /// <summary>Redraws every shown cell that holds a row with the same index as <paramref name="row"/>.</summary>
    public void RefreshItem(DynamicItemData? row)
    {
        if (row is null)
            return;
        foreach (var item in _listItems)
        {
            var data = item.GetData();
            if (data is null || data.index != row.index || !item.Node.ActiveSelf)
                continue;
            item.Refresh(row);
            _onUpdate?.Invoke(item);
        }
    }

    // ---- slots and sizes -------------------------------------------------------------------------------------------

    void UpdateDynmicRects(int count)
    {
        foreach (var slot in _dictRect)
            slot.visable = false;
        float bw = GetBlockSizeX(),
            bh = GetBlockSizeY();
        if (Vertical && _isDynamicRect)
            GenerateDynamicRect();
        else
            for (int k = _dictRect.Count; k < count; k++)
                _dictRect.Add(
                    Vertical
                        ? new DynamicRect(
                            bw * (k % _columnCount),
                            -bh * (k / _columnCount),
                            _cellSize.X,
                            _cellSize.Y,
                            k
                        )
                        : new DynamicRect(bw * (k / _rowCount), -bh * (k % _rowCount), _cellSize.X, _cellSize.Y, k)
                );
        int a = CeilDiv(_maskSize.X, bw);
        int from = 0,
            to = count - 1;
        if (_sectorAlign && count < a)
        {
            to = a / 2 + count / 2;
            from = to - count + 1;
        }
        for (int k = Math.Max(from, 0); k <= to && k < _dictRect.Count; k++)
            _dictRect[k].visable = true;
    }

    void GenerateDynamicRect()
    {
        _dictRect.Clear();
        int n = RowTotal;
        float bw = GetBlockSizeX(),
            bh = GetBlockSizeY();
        float sum = 0;
        for (int k = 0; k < n; k++)
        {
            float h = RowHeight(_dataProviders![k], bh);
            _dictRect.Add(new DynamicRect(0, -sum, bw, h, k));
            sum += h;
        }
    }

    static float RowHeight(DynamicItemData? row, float block) => row is null || row.height < block ? block : row.height;

    /// <summary>The sum of the variable rows' heights.</summary>
    float RowsHeight()
    {
        if (_dictRect.Count == 0)
            return 0;
        var last = _dictRect[^1];
        return last.rect.Height - last.rect.Y;
    }

    void SetListRenderSize(int n)
    {
        if (_rectTransform is null)
            return;
        var pos = _rectTransform.AnchoredPosition;
        if (Vertical)
        {
            float h = _isDynamicRect
                ? MathF.Max(_maskSize.Y, RowsHeight())
                : GetBlockSizeY() * (int)Math.Ceiling(n / (double)_columnCount);
            _rectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, h);
            pos.Y = 0;
        }
        else
        {
            _rectTransform.SetSizeWithCurrentAnchors(
                Axis.Horizontal,
                GetBlockSizeX() * (int)Math.Ceiling(n / (double)_rowCount)
            );
            pos.X = 0;
        }
        _rectMask = new RectF(0, 0, _maskSize.X, _maskSize.Y);
        if (_scrollRect is not null)
        {
            _scrollRect.StopMovement();
            _scrollRect.ContentPosition = pos;
        }
        else
            _rectTransform.AnchoredPosition = pos;
    }

    /// <summary>What a centred grid of <paramref name="n"/> cells moves them by, right and down, to stand in the view's middle.</summary>
    Vector2 Centring(int n)
    {
        if (!_centred || !Vertical || _isDynamicRect || n <= 0)
            return Vector2.Zero;
        int columns = Math.Min(n, _columnCount);
        int rows = (n + _columnCount - 1) / _columnCount;
        float width = GetBlockSizeX() * columns - _spacingSize.X;
        float height = GetBlockSizeY() * rows - _spacingSize.Y;
        return new Vector2(MathF.Max(0, (_maskSize.X - width) / 2), MathF.Max(0, (_maskSize.Y - height) / 2));
    }

    Vector2 FixedGridPosition(int k)
    {
        float bw = GetBlockSizeX(),
            bh = GetBlockSizeY();
        return Vertical
            ? new Vector2(
                bw * (k % _columnCount) + _offset.X + _centring.X,
                -bh * (k / _columnCount) - _offset.Y - _centring.Y
            )
            : new Vector2(bw * (k / _rowCount) + _offset.X, -bh * (k % _rowCount) - _offset.Y);
    }

    static void Place(DynamicItem item, Vector2 topLeft)
    {
        var rt = item.Node.Rect();
        rt.AnchoredPosition = topLeft;
    }

    int RectIndex2DataIndex(int key)
    {
        int n = RowTotal;
        int a = CeilDiv(_maskSize.X, GetBlockSizeX());
        return _sectorAlign && n < a ? key + n - n / 2 - a / 2 - 1 : key;
    }

    // ---- the frame step --------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _isFirstShow = true;
    }

    protected override void OnUpdate()
    {
        if (
            _waitingForSize
            && _scrollRect.IsAlive()
            && _scrollRect.Node.Rect().Rect is { Width: > 0, Height: > 0 } view
        )
            SpawnCells(view);
        if (_hasInited)
            FrameStep();
    }

    void FrameStep()
    {
        if (_rectTransform is null)
            return;
        UpdateWindow();
        FindShownSlots();
        BindCells();
        ReportScroll();
        if (_sectorAlign)
        {
            // The arc depends on where the content stands: a content moved by a locate (not only by a drag or a
            // glide) puts its cells back on the arc too.
            var q = _rectTransform.Node.LocalPosition;
            if (_refreshPosition || q != _placedAt)
            {
                UpdateItemPosition();
                _placedAt = q;
            }
            _refreshPosition = _scrollRect is not null && _scrollRect.Velocity.X != 0;
        }
    }

    void ReportScroll()
    {
        var at = _rectTransform!.AnchoredPosition;
        if (at == _reportedAt && !_bindingsChanged)
            return;
        _reportedAt = at;
        _bindingsChanged = false;
        _onScrollChanged.Invoke(at);
    }

    void UpdateWindow()
    {
        var p = _rectTransform!.AnchoredPosition;
        if (Vertical)
        {
            // The view itself in the content's space: rows are tested where they are drawn, from their top edge
            // down by their height, so that every row reaching into the view has a cell and no row below it takes one.
            _rectMask = new RectF(-p.X, -p.Y - _maskSize.Y, _maskSize.X, _maskSize.Y);
            return;
        }
        float y = -p.Y - (_cellSize.Y + 2 * _spacingSize.Y) * (_rowCount - 1);
        _rectMask = new RectF(-p.X, y, _maskSize.X, _maskSize.Y);
    }

    void FindShownSlots()
    {
        _inOverlaps.Clear();
        bool vertical = Vertical;
        foreach (var slot in _dictRect)
        {
            var r = slot.rect;
            bool overlaps = vertical
                ? _rectMask.Overlaps(new RectF(r.X, r.Y - r.Height, r.Width, r.Height))
                : slot.Overlaps(_rectMask);
            if (slot.visable && overlaps)
                _inOverlaps.Add(slot);
            else if (_inOverlaps.Count > 0)
                break;
        }
    }

    void BindCells()
    {
        foreach (var item in _listItems)
            if (item.DRect is { } held && !_inOverlaps.Contains(held))
            {
                item.DRect = null;
                _bindingsChanged = true;
            }
        int n = RowTotal;
        foreach (var slot in _inOverlaps)
        {
            bool taken = false;
            foreach (var item in _listItems)
                if (item.DRect?.index == slot.index)
                {
                    taken = true;
                    break;
                }
            if (taken)
                continue;
            DynamicItem? free = null;
            foreach (var item in _listItems)
                if (item.DRect is null)
                {
                    free = item;
                    break;
                }
            if (free is null)
                continue;
            free.DRect = slot;
            _bindingsChanged = true;
            Place(
                free,
                _isDynamicRect && Vertical ? new Vector2(slot.rect.X, slot.rect.Y) : FixedGridPosition(slot.index)
            );
            int row = RectIndex2DataIndex(slot.index);
            if (_dataProviders is not null && row >= 0 && row < n)
            {
                free.Refresh(_dataProviders[row]);
                _onUpdate?.Invoke(free);
            }
        }
    }

    void UpdateItemPosition()
    {
        int n = RowTotal;
        float bw = GetBlockSizeX();
        int a = CeilDiv(_maskSize.X, bw);
        float o = n < a && (a % 2 == 1) != (n % 2 == 1) ? -bw / 2 : 0;
        var q = _rectTransform!.Node.LocalPosition;
        foreach (var item in _listItems)
        {
            var slot = item.DRect;
            if (slot is null || !_inOverlaps.Contains(slot))
                continue;
            float l = _offset.X + bw * slot.index + q.X + o + _cellSize.X / 2 - _basePoint.X;
            var centre = new Vector2(l + _basePoint.X - q.X, EllipseY(l) + _basePoint.Y - q.Y);
            float degrees = _ellipseA != 0 ? -(_rotateDegree * l / _ellipseA) : 0;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            // The cell turns about its top-left corner, so that corner moves to keep the cell's centre on the arc.
            var halfCell = Vector3.Transform(new Vector3(_cellSize.X / 2, -_cellSize.Y / 2, 0), turn);
            item.Node.Rect().AnchoredPosition = centre - new Vector2(halfCell.X, halfCell.Y);
            item.Node.LocalRotation = turn;
        }
    }

    /// <summary>The upper half of the ellipse: its height over the base point at <paramref name="x"/>.</summary>
    float EllipseY(float x)
    {
        if (_ellipseA == 0)
            return 0;
        x = Math.Clamp(x, -MathF.Abs(_ellipseA), MathF.Abs(_ellipseA));
        return MathF.Sqrt(MathF.Max(0, _ellipseB * _ellipseB * (1 - x * x / (_ellipseA * _ellipseA))));
    }

    // ---- scrolling to a row ----------------------------------------------------------------------------------------

    /// <summary>
    /// Scrolls so that row <paramref name="index"/> comes to the start of the view (a fixed grid stops where its end
    /// meets the view's), moving over <paramref name="delay"/> seconds; 0 jumps at once, the cells bound to the new
    /// place before the call returns. A bad index means row 0. The target does not depend on where the content
    /// stands, and a new move replaces one still running.
    /// </summary>
    public void LocateItemAtIndex(int index, float delay)
    {
        int n = RowTotal;
        if (index < 0 || index > n - 1)
            index = 0;
        if (!_hasInited)
        {
            _needLocate = true;
            _locateIndex = index;
            _locateDelay = delay;
            return;
        }
        if (!IsActiveAndEnabled || _rectTransform is null)
            return;
        int key = _isDynamicRect
            ? Math.Max(Math.Min(index, n - 1), 0)
            : Math.Max(Math.Min(index, n + 2 - _gridCount), 0);
        var p = _rectTransform.AnchoredPosition;
        Vector2 target;
        if (!Vertical)
            target = new Vector2(-GetBlockSizeX() * (key / _rowCount), p.Y);
        else if (!_isDynamicRect)
            target = new Vector2(p.X, GetBlockSizeY() * (key / _columnCount));
        else
        {
            float total = RowsHeight();
            if (total <= _maskSize.Y || key >= _dictRect.Count)
                return;
            var slot = _dictRect[key];
            target = new Vector2(p.X, MathF.Min(-slot.rect.Y, total - _maskSize.Y));
        }
        if (!_isDynamicRect && !_sectorAlign)
            target = ClampToEnd(target, n);
        _moveRoutine?.Stop();
        _moveRoutine = null;
        if (delay <= 0)
        {
            SetContent(target);
            return;
        }
        _moveRoutine = StartRoutine(TweenMoveToPos(target, delay));
    }

    /// <summary>A fixed grid goes no further than its last line at the far edge of the view.</summary>
    Vector2 ClampToEnd(Vector2 target, int n)
    {
        if (Vertical)
        {
            float end = GetBlockSizeY() * (int)Math.Ceiling(n / (double)_columnCount) - _maskSize.Y;
            return target with { Y = Math.Clamp(target.Y, 0, MathF.Max(0, end)) };
        }
        float width = GetBlockSizeX() * (int)Math.Ceiling(n / (double)_rowCount) - _maskSize.X;
        return target with { X = Math.Clamp(target.X, -MathF.Max(0, width), 0) };
    }

    /// <summary>Scrolls to the row's position among the rows (a row not in the list means row 0).</summary>
    public void LocateItemAtTarget(DynamicItemData? row, float delay) =>
        LocateItemAtIndex(row is null || _dataProviders is null ? -1 : _dataProviders.IndexOf(row), delay);

    IEnumerator<object?> TweenMoveToPos(Vector2 target, float delay)
    {
        yield return Wait.EndOfFrame;
        var start = _rectTransform!.AnchoredPosition;
        float elapsed = 0;
        while (true)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed < delay)
            {
                SetContent(start + (target - start) * (elapsed / delay));
                yield return Wait.EndOfFrame;
                continue;
            }
            SetContent(target);
            _moveRoutine = null;
            yield break;
        }
    }

    void SetContent(Vector2 position)
    {
        if (_scrollRect is not null)
        {
            _scrollRect.StopMovement();
            _scrollRect.ContentPosition = position;
        }
        else
            _rectTransform!.AnchoredPosition = position;
        // The cells follow at once, so that the rows bound match the content wherever it was moved to.
        FrameStep();
    }

    /// <summary>Scrolls to the first row with this id and, on the next frame, selects its cell through its button.</summary>
    public void JumpChoose(string? id)
    {
        _jumpChooseId = id;
        if (!_hasInited || RowTotal == 0)
        {
            _needJumpChoose = true;
            return;
        }
        DynamicItemData? found = null;
        foreach (var row in _dataProviders!)
            if (row is not null && row.id == id)
            {
                found = row;
                break;
            }
        if (found is null || !IsActiveAndEnabled)
            return;
        LocateItemAtTarget(found, 0);
        StartRoutine(ChooseNextFrame(id));
    }

    IEnumerator<object?> ChooseNextFrame(string? id)
    {
        // The cells are bound in the frame after the move has landed.
        yield return null;
        while (_moveRoutine is { IsDone: false })
            yield return null;
        foreach (var item in _listItems)
        {
            if (item.GetData()?.id != id)
                continue;
            item.itemBtn?.OnClick.Invoke();
            item.OnSelected(true);
            yield break;
        }
    }

    // ---- selection -------------------------------------------------------------------------------------------------

    /// <summary>Makes a row the selected one: its cell is told so, the others are unselected, the panel is told.</summary>
    public void OnItemSelected(DynamicItemData? row)
    {
        if (row is null)
        {
            _selectedIndex = -1;
            return;
        }
        _selectedIndex = row.index;
        foreach (var item in _listItems)
        {
            var data = item.GetData();
            if (data is null)
                continue;
            if (data.index == _selectedIndex)
                item.OnSelected(false);
            else
                item.OnUnSelected();
        }
        _OnItemSelected?.Invoke(_selectedIndex);
    }

    // ---- drags -----------------------------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData e) => _scrollRect?.OnInitializePotentialDrag(e);

    public void OnBeginDrag(PointerEventData e) => _scrollRect?.OnBeginDrag(e);

    public void OnDrag(PointerEventData e) => _scrollRect?.OnDrag(e);

    public void OnEndDrag(PointerEventData e)
    {
        _scrollRect?.OnEndDrag(e);
        if (_mustHasSelected && IsActiveAndEnabled)
            StartRoutine(ReselectNextFrame());
    }

    IEnumerator<object?> ReselectNextFrame()
    {
        yield return null;
        if (_dataProviders is null)
            yield break;
        foreach (var row in _dataProviders)
            if (row is not null && row.index == _selectedIndex)
            {
                OnItemSelected(row);
                yield break;
            }
    }

    // ---- first show ------------------------------------------------------------------------------------------------

    IEnumerator<object?> ItemWaitShow()
    {
        yield return null;
        foreach (var item in _listItems)
            item.Node.SetActive(false);
        int count = Math.Min(_listItems.Count, RowTotal);
        for (int i = 0; i < count; i++)
        {
            var item = _listItems[i];
            if (item.DRect is not null)
                item.Node.SetActive(true);
            item.PlayShowTween();
            yield return Wait.Seconds(_tweenTime);
        }
    }
}
