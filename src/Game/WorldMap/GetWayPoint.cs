namespace Dustwell.Game.WorldMap;

/// <summary>
/// The shortest route between two nodes of the world map's road network, every road of length 1; among routes of one
/// length each node's predecessor is the first candidate in the order of the listed nodes. One search at a time: the
/// vertex ids and the result of the last search are kept class-wide.
/// </summary>
public static class GetWayPoint
{
    public const int MAXV = 1000;
    public const int INF = 32767;

    /// <summary>A road graph: the weights between the first <see cref="n"/> vertices.</summary>
    public readonly struct MGraph(int[,] edges, int n)
    {
        public int[,] edges { get; } = edges;
        public int n { get; } = n;
    }

    static readonly List<int> _ids = [];
    static readonly List<int> _passIds = [];

    /// <summary>The node ids of the last graph built, by vertex index.</summary>
    public static IReadOnlyList<int> ids => _ids;

    /// <summary>The graph of the listed nodes: 0 to itself, 1 along a road, <see cref="INF"/> otherwise.</summary>
    public static MGraph Initdata(IReadOnlyList<int> ids, IReadOnlyDictionary<int, List<int>> linkNodes)
    {
        if (ids.Count > MAXV)
            throw new ArgumentException($"a route graph holds at most {MAXV} nodes, not {ids.Count}", nameof(ids));
        _ids.Clear();
        _ids.AddRange(ids);
        int n = ids.Count;
        var edges = new int[n, n];
        for (int i = 0; i < n; i++)
        {
            var links = linkNodes.GetValueOrDefault(ids[i]);
            for (int j = 0; j < n; j++)
                edges[i, j] =
                    i == j ? 0
                    : links is not null && links.Contains(ids[j]) ? 1
                    : INF;
        }
        return new MGraph(edges, n);
    }

    /// <summary>The node ids after the start up to and including the end, in travel order; empty when the end cannot be reached.</summary>
    public static List<int> Dijkstra(MGraph g, int startIndex, int endIndex)
    {
        _passIds.Clear();
        int n = g.n;
        var dist = new int[n];
        var path = new int[n];
        var s = new bool[n];
        for (int i = 0; i < n; i++)
        {
            dist[i] = g.edges[startIndex, i];
            path[i] = dist[i] < INF ? startIndex : -1;
        }
        s[startIndex] = true;
        path[startIndex] = 0;
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            int min = INF;
            for (int j = 0; j < n; j++)
                if (!s[j] && dist[j] < min)
                {
                    min = dist[j];
                    u = j;
                }
            if (u < 0)
                break;
            s[u] = true;
            for (int j = 0; j < n; j++)
            {
                int w = g.edges[u, j];
                if (!s[j] && w < INF && dist[u] + w < dist[j])
                {
                    dist[j] = dist[u] + w;
                    path[j] = u;
                }
            }
        }
        Dispath(dist, path, s, endIndex, startIndex);
        return [.. _passIds];
    }

    /// <summary>Appends the route to the end when the end was reached.</summary>
    public static void Dispath(int[] dist, int[] path, bool[] s, int endIndex, int startIndex)
    {
        if (!s[endIndex] || endIndex == startIndex)
            return;
        var walk = new List<int>();
        if (!Ppath(path, endIndex, startIndex, walk))
            return;
        _passIds.AddRange(walk);
        _passIds.Add(_ids[endIndex]);
    }

    /// <summary>The predecessors of a vertex back to the start, in travel order; false when a vertex has none.</summary>
    public static bool Ppath(int[] path, int i, int v, List<int> into)
    {
        int k = path[i];
        if (k == v)
            return true;
        if (k < 0)
            return false;
        if (!Ppath(path, k, v, into))
            return false;
        into.Add(_ids[k]);
        return true;
    }
}
