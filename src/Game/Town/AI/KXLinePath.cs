/*
 * Models the town's roads as three lines of constant x and three of constant z, each with a width,
 * and builds walking routes from them. FindPath loads the lines on first use, snaps both ends to a
 * road with FindNearRoadPoint, and joins them with one or two corners chosen by which kind of road
 * each end lies on. Unless the walker keeps to the middle, WalkAlongRight then passes the later
 * legs to WalkSide, which moves them to a road edge. The line arrays are shared state, and each
 * must run in ascending order.
 */
using System.Numerics;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.AI;

/// <summary>
/// Routes a walker along the town's main road lines (three along z, three along x): onto the nearest road, along at
/// most two legs with right-angle turns, to the road point nearest the destination and on to it, keeping to the
/// right-hand side of the road unless told to walk in the middle.
/// </summary>
public sealed class KXLinePath : Singleton<KXLinePath>
{
    public const string kRoadTable = "Assets/Config/Scene/road.asset";

    float[] _xCoord = new float[3];
    float[] _zCoord = new float[3];
    int[] _xLines = [0, 0, 0];
    int[] _zLines = [0, 0, 0];
    ExcelConfigData? _RoadInfo;

    public bool isInit { get; private set; }

    /// <summary>Reads the road table once.</summary>
    public void Init()
    {
        // The overload below also sets this flag, so roads given directly are not replaced by the
        // table when FindPath calls Init.
        if (isInit)
            return;
        _RoadInfo = AppContext.instance.configMgr.LoadConfig(kRoadTable);
        Init(
            _RoadInfo?.Item(1, "xCoord") as int[] ?? [],
            _RoadInfo?.Item(1, "zCoord") as int[] ?? [],
            _RoadInfo?.Item(1, "xLines") as int[] ?? [],
            _RoadInfo?.Item(1, "zLines") as int[] ?? []
        );
    }

    /// <summary>Sets the roads directly: coordinates times 1000 and widths in world units.</summary>
    public void Init(int[] xCoord, int[] zCoord, int[] xLines, int[] zLines)
    {
        // Exactly three lines are kept per axis: a missing entry becomes 0 and a fourth is
        // ignored. A stored coordinate of 12500 becomes 12.5.
        for (int i = 0; i < 3; i++)
        {
            _xCoord[i] = i < xCoord.Length ? xCoord[i] / 1000f : 0;
            _zCoord[i] = i < zCoord.Length ? zCoord[i] / 1000f : 0;
        }
        _xLines = [.. Enumerable.Range(0, 3).Select(i => i < xLines.Length ? xLines[i] : 0)];
        _zLines = [.. Enumerable.Range(0, 3).Select(i => i < zLines.Length ? zLines[i] : 0)];
        isInit = true;
    }

    /// <summary>
    /// On a tie the lower index wins, because only a strictly smaller distance replaces the best.
    /// </summary>
    static int Nearest(float[] coords, float v, out float distance)
    {
        int best = 0;
        distance = MathF.Abs(v - coords[0]);
        for (int i = 1; i < coords.Length; i++)
        {
            float d = MathF.Abs(v - coords[i]);
            if (d < distance)
            {
                distance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The nearest road and the one after it (further by more than 0.001), or the nearest twice.</summary>
    static (int, int) NearestTwo(float[] coords, float v)
    {
        int i0 = Nearest(coords, v, out float d0);
        int i1 = i0;
        float best = float.MaxValue;
        for (int i = 0; i < coords.Length; i++)
        {
            float d = MathF.Abs(v - coords[i]);
            if (d - d0 > 0.001f && d < best)
            {
                best = d;
                i1 = i;
            }
        }
        return (i0, i1);
    }

    /// <summary>
    /// True within half a width of a line of constant x, that is, on a road running along z. The
    /// edge counts, since FindNearRoadPoint returns edge points; a crossing counts too.
    /// </summary>
    bool OnXRoad(Vector3 p)
    {
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(p.X - _xCoord[i]) <= _xLines[i] / 2f)
                return true;
        return false;
    }

    public Vector3 FindNearRoadPoint(Vector3 pos, bool isWalkMiddle)
    {
        float px = pos.X,
            pz = pos.Z;
        // Math.Clamp throws when its minimum exceeds its maximum, hence the need for ascending
        // lines. Only one axis is clamped: z is left alone when x was outside.
        if (px < _xCoord[0] || px > _xCoord[2])
            px = Math.Clamp(px, _xCoord[0], _xCoord[2]);
        else if (pz < _zCoord[0] || pz > _zCoord[2])
            pz = Math.Clamp(pz, _zCoord[0], _zCoord[2]);
        int i = Nearest(_xCoord, px, out float a);
        int j = Nearest(_zCoord, pz, out float b);
        if (isWalkMiddle)
        {
            // Already within 0.1 of a centre line, so the point is kept instead of being pulled
            // onto it.
            if (a <= 0.1f || b <= 0.1f)
                return new Vector3(px, pos.Y, pz);
            return a < b ? new Vector3(_xCoord[i], pos.Y, pz) : new Vector3(px, pos.Y, _zCoord[j]);
        }
        if (a < b)
        {
            // The walker joins the edge on its own side. With a line at x = 10, width 2 and no
            // nearer z line, x = 12 gives 11 and x = 7 gives 9. A value exactly on the line takes
            // the higher edge.
            float x = px < _xCoord[i] ? _xCoord[i] - _xLines[i] / 2f : _xCoord[i] + _xLines[i] / 2f;
            return new Vector3(x, pos.Y, pz);
        }
        float z = pz < _zCoord[j] ? _zCoord[j] - _zLines[j] / 2f : _zCoord[j] + _zLines[j] / 2f;
        return new Vector3(px, pos.Y, z);
    }

    public List<Vector3> FindPath(Vector3 startPos, Vector3 endPos, bool isWalkMiddle)
    {
        // The longest route has seven points, so the list does not grow.
        var route = new List<Vector3>(8);
        FindPath(startPos, endPos, isWalkMiddle, route);
        return route;
    }

    /// <summary>Fills <paramref name="route"/> with the path <see cref="FindPath(Vector3, Vector3, bool)"/> answers.</summary>
    public void FindPath(Vector3 startPos, Vector3 endPos, bool isWalkMiddle, List<Vector3> route)
    {
        Init();
        route.Clear();
        route.Add(startPos);
        var s = FindNearRoadPoint(startPos, isWalkMiddle);
        var e = FindNearRoadPoint(endPos, isWalkMiddle);
        route.Add(s);
        bool sOnX = OnXRoad(s),
            eOnX = OnXRoad(e);
        var (i0, i1) = NearestTwo(_xCoord, s.X);
        var (j0, j1) = NearestTwo(_zCoord, s.Z);
        if (!sOnX && !eOnX)
        {
            float x0 = _xCoord[i0],
                x1 = _xCoord[i1];
            float x = MathF.Abs(s.X - x0) + MathF.Abs(e.X - x0) > MathF.Abs(s.X - x1) + MathF.Abs(e.X - x1) ? x1 : x0;
            route.Add(new Vector3(x, 0, s.Z));
            route.Add(new Vector3(x, 0, e.Z));
        }
        else if (!sOnX)
            route.Add(new Vector3(e.X, 0, s.Z));
        else if (!eOnX)
            route.Add(new Vector3(s.X, 0, e.Z));
        else
        {
            float z0 = _zCoord[j0],
                z1 = _zCoord[j1];
            // The same choice with the axes swapped, for two ends on roads along z.
            float z = MathF.Abs(s.Z - z0) + MathF.Abs(e.Z - z0) > MathF.Abs(s.Z - z1) + MathF.Abs(e.Z - z1) ? z1 : z0;
            route.Add(new Vector3(s.X, 0, z));
            route.Add(new Vector3(e.X, 0, z));
        }
        route.Add(e);
        if (!isWalkMiddle)
            WalkAlongRight(route);
        route.Add(endPos);
    }

    /// <summary>Moves the legs of a route to their right-hand edges, in place; the start and first road point stay.</summary>
    public void WalkAlongRight(List<Vector3> route)
    {
        if (route.Count == 0)
            return;
        // The repeated last point lets the loop reach the leg ending at the road point, while the
        // copy stays unshifted. For start, s, c1, c2, e, e the loop shifts c1-c2 and then c2-e, so
        // c2 gets its x from one leg and its z from the other.
        route.Add(route[^1]);
        int n = route.Count;
        for (int k = 2; k < n - 2; k++)
        {
            var (a, b) = WalkSide(route[k], route[k + 1]);
            route[k] = a;
            route[k + 1] = b;
        }
    }

    public (Vector3, Vector3) WalkSide(Vector3 first, Vector3 next)
    {
        // The longer axis tells which way the leg runs. The offset is taken from the road's centre
        // line, not from the point, so repeated shifts do not add up: a leg towards +z on a line
        // at x = 10, width 2, gets x = 11 at both ends.
        if (MathF.Abs(next.Z - first.Z) > MathF.Abs(next.X - first.X))
        {
            int i = Nearest(_xCoord, first.X, out _);
            float x = first.Z < next.Z ? _xCoord[i] + _xLines[i] / 2f : _xCoord[i] - _xLines[i] / 2f;
            return (first with { X = x }, next with { X = x });
        }
        int j = Nearest(_zCoord, first.Z, out _);
        float z = first.X < next.X ? _zCoord[j] - _zLines[j] / 2f : _zCoord[j] + _zLines[j] / 2f;
        return (first with { Z = z }, next with { Z = z });
    }
}
