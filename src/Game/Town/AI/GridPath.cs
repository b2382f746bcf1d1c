using System.Numerics;
using Dustwell.Game.App;

namespace Dustwell.Game.Town.AI;

public enum GridType
{
    Normal = 0,
    Obstacle = 1,
    Start = 2,
    End = 3,
}

/// <summary>One cell of a grid search; cells compare by their total cost.</summary>
public sealed class GridData(int x, int y) : IComparable<GridData>
{
    public int _x = x;
    public int _y = y;
    public int _f;
    public int _g;
    public int _h;
    public GridType _type;
    public GridData? _parent;

    public void Init()
    {
        _g = 0;
        _parent = null;
    }

    public int CompareTo(GridData? other) => other is null ? 1 : _f.CompareTo(other._f);
}

/// <summary>
/// An 8-connected A* over free and blocked cells: straight steps cost 10, diagonal ones 14 (taken across blocked
/// corners too, only the target cell of a step is tested). The result list is reused by every search.
/// </summary>
public class AStar
{
    protected GridData[,] _grids = new GridData[0, 0];
    protected int _row;
    protected int _colomn;
    readonly List<GridData> _openList = [];
    readonly List<GridData> _closeList = [];
    int _targetX;
    int _targetY;
    readonly List<int[]> _parentList = [];
    readonly Queue<int[]> _intArray = new();

    public void Init(GridData[,] grid)
    {
        _grids = grid;
        _row = grid.GetLength(0);
        _colomn = grid.GetLength(1);
    }

    /// <summary>The cells after the start up to and including the end; null when either is not free or none is found.</summary>
    public List<int[]>? FindGridPath(int[] startPos, int[] endPos)
    {
        _openList.Clear();
        _closeList.Clear();
        if (!Inside(startPos[0], startPos[1]) || !Inside(endPos[0], endPos[1]))
            return null;
        var start = _grids[startPos[0], startPos[1]];
        if (start._type != GridType.Normal)
            return null;
        start._type = GridType.Start;
        _openList.Add(start);
        var end = _grids[endPos[0], endPos[1]];
        if (end._type != GridType.Normal)
        {
            start._type = GridType.Normal;
            return null;
        }
        end._type = GridType.End;
        _targetX = endPos[0];
        _targetY = endPos[1];
        while (_openList.Count > 0)
        {
            var cur = _openList[0];
            if (cur._type == GridType.End)
            {
                foreach (var pair in _parentList)
                    _intArray.Enqueue(pair);
                _parentList.Clear();
                GenerateResult(cur);
                start._type = GridType.Normal;
                end._type = GridType.Normal;
                _parentList.Reverse();
                return _parentList;
            }
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0)
                    continue;
                int x = cur._x + dx,
                    y = cur._y + dy;
                if (!Inside(x, y))
                    continue;
                var n = _grids[x, y];
                if (n._type == GridType.Obstacle || _closeList.Contains(n))
                    continue;
                int step = dx != 0 && dy != 0 ? 14 : 10;
                if (n._g == 0 || cur._g + step < n._g)
                {
                    n._g = cur._g + step;
                    n._parent = cur;
                }
                n._h = Manhattan(x, y);
                n._f = n._g + n._h;
                if (!_openList.Contains(n))
                    _openList.Add(n);
                _openList.Sort();
            }
            _openList.Remove(cur);
            _closeList.Add(cur);
        }
        start._type = GridType.Normal;
        end._type = GridType.Normal;
        return null;
    }

    bool Inside(int x, int y) => x >= 0 && y >= 0 && x < _row && y < _colomn;

    public int Manhattan(int x, int y) => 10 * (Math.Abs(_targetX - x) + Math.Abs(_targetY - y));

    public void GenerateResult(GridData cell)
    {
        for (var c = cell; c._parent is not null; c = c._parent)
        {
            var pair = GetPoolIntArray();
            pair[0] = c._x;
            pair[1] = c._y;
            _parentList.Add(pair);
        }
    }

    public int[] GetPoolIntArray() => _intArray.Count > 0 ? _intArray.Dequeue() : new int[2];
}

/// <summary>
/// A grid path finder over a type grid whose cell [x + 20, z + 20] covers the world unit at (x, z); the result is
/// one ground point per cell, taken from a reserve of points that callers hand back.
/// </summary>
public sealed class KXGridPath : AStar
{
    const int kOffset = 20;

    static KXGridPath? s_instance;

    uint[,] _mapData = new uint[0, 0];
    readonly List<Vector3> _reserve = [];

    public static KXGridPath instance => s_instance ??= new KXGridPath();

    public void Init(uint[,] types)
    {
        _mapData = types;
        int rows = types.GetLength(0),
            cols = types.GetLength(1);
        var grid = new GridData[rows, cols];
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
            grid[r, c] = new GridData(r, c);
        Init(grid);
    }

    public List<Vector3>? FindPath(Vector3 startPos, Vector3 endPos)
    {
        for (int r = 0; r < _row; r++)
        for (int c = 0; c < _colomn; c++)
        {
            var cell = _grids[r, c];
            cell._type = (GridType)_mapData[r, c];
            cell.Init();
        }
        if (World2Grid(startPos) is not { } s || World2Grid(endPos) is not { } e)
            return null;
        var result = FindGridPath(s, e);
        if (result is null)
            return null;
        var list = new List<Vector3>(result.Count);
        foreach (var pair in result)
        {
            var p = _reserve.Count > 0 ? _reserve[^1] : Vector3.Zero;
            if (_reserve.Count > 0)
                _reserve.RemoveAt(_reserve.Count - 1);
            p = new Vector3(pair[0] - kOffset, 0, pair[1] - kOffset);
            list.Add(p);
        }
        return list;
    }

    /// <summary>The cell of a world point; null when it lies outside the grid.</summary>
    public int[]? World2Grid(Vector3 pos)
    {
        int x = (int)pos.X + kOffset,
            y = (int)pos.Z + kOffset;
        if (x < 0 || y < 0 || x >= _row || y >= _colomn)
            return null;
        return [x, y];
    }

    public void RecyclePath(List<Vector3> path)
    {
        _reserve.AddRange(path);
        path.Clear();
    }
}
