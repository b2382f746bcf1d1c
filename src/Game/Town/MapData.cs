using System.Numerics;

namespace Dustwell.Game.Town;

/// <summary>
/// The town's building grid: which cells the ground allows building on, how many footprints cover each cell, and
/// the zones; it answers whether a footprint may stand somewhere and where the nearest free place is. A position is
/// (row, column); a footprint or size is (columns, rows), the axes reversed.
/// </summary>
public sealed class MapData
{
    public const int kUnreachableDistance = 9999999;
    public const int kMaxEdgeStepCount = 32;

    readonly uint _gridWidth;
    readonly uint _gridHeight;
    readonly uint[,] _staticBlocks;
    readonly uint[,] _dynamicBlocks;
    readonly OrderedDictionary<int, GridArea> _dicArea = [];

    public MapData(uint width, uint height)
    {
        _gridWidth = width;
        _gridHeight = height;
        _staticBlocks = new uint[height, width];
        _dynamicBlocks = new uint[height, width];
    }

    /// <summary>Number of columns.</summary>
    public uint width => _gridWidth;

    /// <summary>Number of rows.</summary>
    public uint height => _gridHeight;

    /// <summary>How many registered footprints cover a cell; 0 outside the grid.</summary>
    public uint GetCount(int row, int column) => InGrid(row, column) ? _dynamicBlocks[row, column] : 0;

    /// <summary>The ground's verdict on a cell: 1 forbids building, 0 allows it; 0 outside the grid.</summary>
    public uint GetStatic(int row, int column) => InGrid(row, column) ? _staticBlocks[row, column] : 0;

    bool InGrid(int row, int column) => row >= 0 && column >= 0 && row < _gridHeight && column < _gridWidth;

    public void SetStaticBlock(uint row, uint column, uint value)
    {
        if (row >= _gridHeight || column >= _gridWidth)
            return;
        _staticBlocks[row, column] = value != 0 ? 1u : 0u;
    }

    /// <summary>Whether the footprint lies wholly inside the grid.</summary>
    bool IsInside(Vector2 gridPos, Vector2 region, out int r, out int c)
    {
        r = (int)gridPos.X;
        c = (int)gridPos.Y;
        return r >= 0
            && c >= 0
            && c < _gridWidth
            && r < _gridHeight
            && c + (int)region.X <= _gridWidth
            && r + (int)region.Y <= _gridHeight;
    }

    public void AddRegionBlock(Vector2 gridPos, Vector2 region) => AddRegionBlock(gridPos, region, 1);

    public void RemoveRegionBlock(Vector2 gridPos, Vector2 region) => AddRegionBlock(gridPos, region, -1);

    /// <summary>Adds one footprint to the covered counts (or takes one away for a negative delta); never below 0.</summary>
    public void AddRegionBlock(Vector2 gridPos, Vector2 region, int delta)
    {
        if (!IsInside(gridPos, region, out int r, out int c))
            return;
        int rows = (int)region.Y,
            columns = (int)region.X;
        for (int i = r; i < r + rows; i++)
        for (int j = c; j < c + columns; j++)
        {
            if (delta < 0)
                _dynamicBlocks[i, j] = _dynamicBlocks[i, j] == 0 ? 0 : _dynamicBlocks[i, j] - 1;
            else
                _dynamicBlocks[i, j]++;
        }
    }

    /// <summary>Inside the grid, beside the edge when asked, and every covered cell free of ground (and, with
    /// <paramref name="dynamic"/>, of footprints).</summary>
    public bool IsRegionValid(Vector2 gridPos, Vector2 region, bool besideEdge, bool dynamic)
    {
        if (!IsInside(gridPos, region, out int r, out int c))
            return false;
        if (besideEdge && !IsBesideEdge(gridPos, region))
            return false;
        int rows = (int)region.Y,
            columns = (int)region.X;
        for (int i = r; i < r + rows; i++)
        for (int j = c; j < c + columns; j++)
        {
            uint sum = _staticBlocks[i, j] + (dynamic ? _dynamicBlocks[i, j] : 0);
            if (sum != 0)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Only the diagonal neighbours of the footprint's first and last cells count: beside the edge when either lies
    /// outside the grid or on blocked ground.
    /// </summary>
    public bool IsBesideEdge(Vector2 gridPos, Vector2 region)
    {
        int ar = (int)gridPos.X - 1,
            ac = (int)gridPos.Y - 1;
        int br = (int)gridPos.X + (int)region.Y,
            bc = (int)gridPos.Y + (int)region.X;
        return EdgeCell(ar, ac) || EdgeCell(br, bc);
    }

    bool EdgeCell(int row, int column) => !InGrid(row, column) || _staticBlocks[row, column] == 1;

    bool IsFree(int row, int column) => _staticBlocks[row, column] + _dynamicBlocks[row, column] == 0;

    /// <summary>
    /// The free place for a footprint nearest a reference cell, found in one pass over the grid with a table of
    /// the largest free square ending at each cell and a run counter per column: (row, column, mark) with mark 0 for
    /// the requested orientation and 3 for the turned one. The requested orientation always wins; among equal marks
    /// the nearer wins, and on equal distance the one met first stays. Without any place, or with the reference
    /// outside the grid, the middle of the grid with mark 0.
    /// </summary>
    public Vector3 FindFirstValidPos(Vector2 gridPos, Vector2 size, bool besideEdge)
    {
        var result = new Vector3(_gridWidth / 2, _gridHeight / 2, 0);
        float best = kUnreachableDistance;
        int r0 = (int)gridPos.X,
            c0 = (int)gridPos.Y;
        if (c0 < 0 || c0 >= _gridWidth || r0 < 0 || r0 >= _gridHeight)
            return result;
        uint sx = (uint)size.X,
            sy = (uint)size.Y;
        int s = (int)Math.Min(sx, sy),
            l = (int)Math.Max(sx, sy),
            d = l - s;
        int rowsN = (int)_gridHeight,
            colsN = (int)_gridWidth;
        var q = new int[rowsN, colsN];
        var k = new int[colsN];
        for (int r = 0; r < rowsN; r++)
        {
            int a = -1;
            for (int c = 0; c < colsN; c++)
            {
                if (!IsFree(r, c))
                    q[r, c] = 0;
                else if (r == 0 || c == 0)
                    q[r, c] = 1;
                else
                    q[r, c] = 1 + Math.Min(q[r, c - 1], Math.Min(q[r - 1, c], q[r - 1, c - 1]));
                if (q[r, c] < s)
                {
                    k[c] = 0;
                    a = -1;
                    continue;
                }
                if (a < 0)
                    a = c;
                if (c - a >= d)
                    Offer(r, c, l, s);
                if (d != 0)
                {
                    k[c]++;
                    if (k[c] > d)
                        Offer(r, c, s, l);
                }
            }
        }
        return result;

        void Offer(int r, int c, int w, int h)
        {
            var first = new Vector2(r - h + 1, c - w + 1);
            if (besideEdge && !IsBesideEdge(first, new Vector2(w, h)))
                return;
            float dx = c0 - (c - w / 2f);
            float dy = r0 - (r - h / 2f);
            float distance = dx * dx + dy * dy;
            int mark = w == (int)size.X ? 0 : 3;
            bool take = best == kUnreachableDistance || mark < result.Z || (mark == result.Z && distance < best);
            if (!take)
                return;
            best = distance;
            result = new Vector3(first.X, first.Y, mark);
        }
    }

    /// <summary>
    /// The side of the nearest blocked ground from a free footprint: 0 towards lower rows, 3 past its last column,
    /// 1 before its first column, 2 past its last row; -1 for a footprint that is not free or nothing within reach.
    /// Probes outside the grid are skipped.
    /// </summary>
    public int GetNearestEdgeDir(Vector2 gridPos, Vector2 gridSize)
    {
        if (!IsRegionValid(gridPos, gridSize, false, true))
            return -1;
        int row = (int)gridPos.X,
            column = (int)gridPos.Y;
        int rr = (int)gridSize.Y - 1,
            cc = (int)gridSize.X - 1;
        for (int i = 1; i <= kMaxEdgeStepCount; i++)
        {
            if (StaticAt(row - i, column))
                return 0;
            if (StaticAt(row, column + cc + i))
                return 3;
            if (StaticAt(row + rr, column - i))
                return 1;
            if (StaticAt(row + rr + i, column + cc))
                return 2;
        }
        return -1;
    }

    /// <summary>The same for a position that carries its direction in z; a direction of 1 swaps the size.</summary>
    public int GetNearestEdgeDir(Vector3 pos, Vector2 size)
    {
        if (size.X == size.Y)
            return GetNearestEdgeDir(new Vector2(pos.X, pos.Y), size);
        int dir = (int)pos.Z;
        if (dir == 1)
            size = new Vector2(size.Y, size.X);
        int row = (int)pos.X,
            column = (int)pos.Y;
        int rEnd = (int)(size.Y + row - 1) + 1;
        int cEnd = (int)(size.X + column - 1) + 1;
        for (int i = 0; i < kMaxEdgeStepCount; i++)
        {
            int k = i + 1;
            if (dir != 0)
            {
                if (StaticAt(row, cEnd + i))
                    return 3;
                if (StaticAt(row, column - k))
                    return 1;
            }
            else
            {
                if (StaticAt(row - k, column))
                    return 0;
                if (StaticAt(rEnd + i, column))
                    return 2;
            }
        }
        return 0;
    }

    bool StaticAt(int row, int column) => InGrid(row, column) && _staticBlocks[row, column] == 1;

    /// <summary>Adds a zone; a key given twice is an error of the zone table, reported, and the first zone stays.</summary>
    public bool AddArea(int key, Vector2 pos, Vector2 size)
    {
        if (_dicArea.TryAdd(key, new GridArea(pos, size)))
            return true;
        Dustwell.Engine.Core.Log.Error($"zone {key} is given twice; the first one stays");
        return false;
    }

    /// <summary>The key of the first zone, in the order they were added, that holds a grid position; -1 for none.</summary>
    public int GetAreaId(Vector2 pos)
    {
        foreach (var (key, area) in _dicArea)
            if (area.Contains(pos))
                return key;
        return -1;
    }

    /// <summary>One zone: its first and last (inclusive) row and column.</summary>
    public sealed class GridArea
    {
        public Vector2 leftBottom;
        public Vector2 rightTop;

        /// <summary>A zone from its first cell and its size (columns, rows).</summary>
        public GridArea(Vector2 pos, Vector2 size)
        {
            leftBottom = pos;
            rightTop = new Vector2(pos.X + size.Y - 1, pos.Y + size.X - 1);
        }

        public bool Contains(Vector2 pos) =>
            leftBottom.X <= pos.X && pos.X <= rightTop.X && leftBottom.Y <= pos.Y && pos.Y <= rightTop.Y;

        public bool Overlap(Vector2 pos, Vector2 size) =>
            !(
                pos.Y > rightTop.Y
                || pos.X > rightTop.X
                || pos.Y + size.X - 1 < leftBottom.Y
                || pos.X + size.Y - 1 < leftBottom.X
            );
    }
}
