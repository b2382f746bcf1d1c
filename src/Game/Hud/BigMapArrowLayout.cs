using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Hud;

/// <summary>
/// Where the world map's arrows stand, so that none covers a control of the screen or another arrow: each point of
/// the arrow path gets a spot that keeps a whole arrow, tip included, a margin inside the safe area and a margin off
/// every rectangle of the screen's controls, moved inwards past a control that lies on the path; arrows that would
/// crowd one another spread along the path around their own places. All places are in the arrow frame's space (y up,
/// the frame's centre at the origin).
/// </summary>
public sealed class BigMapArrowLayout
{
    /// <summary>Room kept between an arrow and the screen's edge, a control, or another arrow: one grid step.</summary>
    public const float kMargin = 8;

    const int kMaxArrows = 8;
    const int kNone = int.MinValue;

    readonly List<RectF> _obstacles = [];
    readonly List<RectF> _candidates = [];
    Vector2[] _path = [];
    Vector2[] _spots = [];
    bool[] _usable = [];
    int _count;
    RectF _safe;
    float _reach;
    float _body;
    bool _dirty = true;

    readonly int[] _order = new int[kMaxArrows];
    readonly float[] _want = new float[kMaxArrows];
    readonly float[] _poolSum = new float[kMaxArrows];
    readonly int[] _poolSize = new int[kMaxArrows];

    /// <summary>The least distance between two arrows' centres: one's tip never reaches the other's body.</summary>
    public float gap => _reach + _body + kMargin;

    /// <summary>Path points with a spot.</summary>
    public int count => _count;

    /// <summary>Where an arrow placed at path point <paramref name="index"/> stands.</summary>
    public Vector2 Spot(int index) => _spots[index];

    /// <summary>Whether path point <paramref name="index"/> has a spot; false when no place inwards is clear.</summary>
    public bool IsUsable(int index) => _usable[index];

    /// <summary>Takes the arrow path; its spots are worked out on the next <see cref="Update"/>.</summary>
    public void SetPath(IReadOnlyList<Vector3> path)
    {
        _count = path.Count;
        if (_spots.Length != _count)
        {
            _spots = new Vector2[_count];
            _usable = new bool[_count];
        }
        if (_path.Length != _count)
            _path = new Vector2[_count];
        for (int i = 0; i < _count; i++)
            _path[i] = _spots[i] = new Vector2(path[i].X, path[i].Y);
        _dirty = true;
    }

    /// <summary>Opens a new set of control rectangles; add them, then call <see cref="Update"/>.</summary>
    public void BeginObstacles() => _candidates.Clear();

    /// <summary>Adds a control's rectangle; one that lies inside a rectangle added before adds nothing.</summary>
    public void AddObstacle(RectF rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        foreach (var r in _candidates)
            if (rect.X >= r.X && rect.Y >= r.Y && rect.XMax <= r.XMax && rect.YMax <= r.YMax)
                return;
        _candidates.Add(rect);
    }

    /// <summary>
    /// Works the spots out again when the safe area, the arrow's size or the controls changed since the last time
    /// (by more than half a unit); <paramref name="reach"/> is the farthest an arrow's tip reaches from its centre,
    /// <paramref name="body"/> the half-width of its round button.
    /// </summary>
    public void Update(RectF safe, float reach, float body)
    {
        if (!_dirty && Near(safe, _safe) && MathF.Abs(reach - _reach) < 0.5f && MathF.Abs(body - _body) < 0.5f)
        {
            bool same = _candidates.Count == _obstacles.Count;
            for (int i = 0; same && i < _candidates.Count; i++)
                same = Near(_candidates[i], _obstacles[i]);
            if (same)
                return;
        }
        _obstacles.Clear();
        _obstacles.AddRange(_candidates);
        (_safe, _reach, _body, _dirty) = (safe, reach, body, false);
        for (int i = 0; i < _count; i++)
            _usable[i] = FindSpot(_path[i], out _spots[i]);
    }

    static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < 0.5f
        && MathF.Abs(a.Y - b.Y) < 0.5f
        && MathF.Abs(a.Width - b.Width) < 0.5f
        && MathF.Abs(a.Height - b.Height) < 0.5f;

    /// <summary>
    /// The path point held inside the safe area, then, while a control is in the way, moved towards the centre across
    /// the nearer edge: left or right edges move along x, top and bottom along y. False when it would pass the centre.
    /// </summary>
    bool FindSpot(Vector2 point, out Vector2 spot)
    {
        float room = _reach + kMargin;
        var centre = _safe.Center;
        float x0 = _safe.X + room,
            x1 = _safe.XMax - room,
            y0 = _safe.Y + room,
            y1 = _safe.YMax - room;
        var p = new Vector2(
            x0 <= x1 ? Math.Clamp(point.X, x0, x1) : centre.X,
            y0 <= y1 ? Math.Clamp(point.Y, y0, y1) : centre.Y
        );
        bool alongX = MathF.Abs(p.X - centre.X) * _safe.Height >= MathF.Abs(p.Y - centre.Y) * _safe.Width;
        float along = alongX ? p.X : p.Y;
        float across = alongX ? p.Y : p.X;
        float limit = alongX ? centre.X : centre.Y;
        float step = along > limit ? -1 : 1;
        // Each control blocks one stretch of the line; hop over the blocking stretch until none is left.
        for (int round = 0; round <= _obstacles.Count; round++)
        {
            bool moved = false;
            foreach (var r in _obstacles)
            {
                if (!Blocks(r, alongX, across, room, out float lo, out float hi) || along <= lo || along >= hi)
                    continue;
                along = step < 0 ? lo : hi;
                moved = true;
            }
            if (!moved)
                break;
        }
        spot = alongX ? new Vector2(along, across) : new Vector2(across, along);
        if ((along - limit) * step > 0 || Blocked(spot, room))
        {
            spot = p;
            return false;
        }
        return true;
    }

    /// <summary>The stretch of the line (at <paramref name="across"/>) where a circle of radius <paramref name="room"/> touches the rectangle.</summary>
    static bool Blocks(RectF r, bool alongX, float across, float room, out float lo, out float hi)
    {
        float a0 = alongX ? r.Y : r.X,
            a1 = alongX ? r.YMax : r.XMax;
        float d = MathF.Max(0, MathF.Max(a0 - across, across - a1));
        lo = hi = 0;
        if (d >= room)
            return false;
        float half = MathF.Sqrt(room * room - d * d);
        lo = (alongX ? r.X : r.Y) - half;
        hi = (alongX ? r.XMax : r.YMax) + half;
        return true;
    }

    bool Blocked(Vector2 c, float room)
    {
        foreach (var r in _obstacles)
        {
            float dx = MathF.Max(0, MathF.Max(r.X - c.X, c.X - r.XMax));
            float dy = MathF.Max(0, MathF.Max(r.Y - c.Y, c.Y - r.YMax));
            if (dx * dx + dy * dy < room * room - 0.01f)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Turns the path points where the arrows would stand by their angles (−1 for an arrow not shown) into the points
    /// where they stand: each on a usable spot, in the same order round the path, at least <see cref="gap"/> from one
    /// another, and as near their own places as that allows (a crowd spreads evenly around where it wanted to be).
    /// </summary>
    public void Place(ReadOnlySpan<int> wanted, Span<int> placed)
    {
        int n = 0;
        for (int i = 0; i < wanted.Length; i++)
        {
            placed[i] = -1;
            if (wanted[i] >= 0 && _count > 0 && n < kMaxArrows)
                _order[n++] = i;
        }
        if (n == 0)
            return;
        // Round the path in order, starting after the widest free stretch, so that a crowd never wraps onto itself.
        var order = _order.AsSpan(0, n);
        for (int a = 1; a < n; a++)
        for (int b = a; b > 0 && Before(wanted, order[b], order[b - 1]); b--)
            (order[b], order[b - 1]) = (order[b - 1], order[b]);
        int start = 0,
            widest = -1;
        for (int k = 0; k < n; k++)
        {
            int prev = wanted[order[(k + n - 1) % n]];
            int free = (wanted[order[k]] - prev + _count) % _count;
            if (n == 1 || (k == 0 && free == 0 && prev == wanted[order[0]]))
                free = _count;
            if (free > widest)
                (widest, start) = (free, k);
        }
        // Least squares with the gap kept: shift by k gaps, pool neighbours that break the order, shift back.
        int first = wanted[order[start]];
        int pools = 0;
        for (int k = 0; k < n; k++)
        {
            int at = wanted[order[(start + k) % n]];
            float unwrapped = at < first ? at + _count : at;
            _poolSum[pools] = unwrapped - k * gap;
            _poolSize[pools] = 1;
            pools++;
            while (pools > 1 && _poolSum[pools - 1] / _poolSize[pools - 1] < _poolSum[pools - 2] / _poolSize[pools - 2])
            {
                _poolSum[pools - 2] += _poolSum[pools - 1];
                _poolSize[pools - 2] += _poolSize[pools - 1];
                pools--;
            }
        }
        for (int p = 0, k = 0; p < pools; p++)
        for (int j = 0; j < _poolSize[p]; j++, k++)
            _want[k] = _poolSum[p] / _poolSize[p] + k * gap;
        int low = int.MinValue;
        for (int k = 0; k < n; k++)
        {
            int i = order[(start + k) % n];
            int at = Nearest(_want[k], low, placed, order, start, k);
            if (at == kNone)
                continue;
            placed[i] = Wrap(at);
            low = at + 1;
        }
    }

    static bool Before(ReadOnlySpan<int> wanted, int a, int b) =>
        wanted[a] < wanted[b] || (wanted[a] == wanted[b] && a < b);

    int Wrap(int i) => ((i % _count) + _count) % _count;

    /// <summary>
    /// The usable path point nearest to <paramref name="want"/> (unwrapped) past <paramref name="low"/> that keeps the
    /// gap to every arrow placed so far; without one, the nearest usable point; <see cref="kNone"/> when the path
    /// has none.
    /// </summary>
    int Nearest(float want, int low, Span<int> placed, ReadOnlySpan<int> order, int start, int k)
    {
        int centre = (int)MathF.Round(want);
        int fallback = kNone;
        for (int d = 0; d <= _count; d++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (d == 0 && sign > 0)
                    continue;
                int at = centre + sign * d;
                if (!_usable[Wrap(at)])
                    continue;
                if (fallback == kNone)
                    fallback = at;
                if (at < low || !Clear(_spots[Wrap(at)], placed, order, start, k))
                    continue;
                return at;
            }
        }
        return fallback;
    }

    bool Clear(Vector2 spot, Span<int> placed, ReadOnlySpan<int> order, int start, int k)
    {
        float g = gap - 0.01f;
        for (int j = 0; j < k; j++)
            if (
                placed[order[(start + j) % order.Length]] is int at
                && at >= 0
                && Vector2.DistanceSquared(spot, _spots[at]) < g * g
            )
                return false;
        return true;
    }
}
