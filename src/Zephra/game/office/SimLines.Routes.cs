using ZephraEngine;

namespace OperationSim;

public sealed partial class SimLines
{
    /// <summary>Edge weights from the neighbour lists; a neighbour that is not a point of this floor adds no edge.</summary>
    public void InitMap()
    {
        var n = _lines.Count;
        map = new float[n, n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
                map[i, j] = MAX_VALUE;
        }
        for (var i = 0; i < n; i++)
        {
            var point = _lines[i];
            foreach (var next in point.NextPoints)
            {
                var k = _lines.IndexOf(next!);
                if (k >= 0)
                    map[i, k] = UtilVector.DistanceXY(point.Position, next!.Position);
            }
        }
    }

    /// <summary>
    /// Fills <see cref="pre"/> with a shortest-route tree from every point. A source starts unreached (its own
    /// distance is no edge, not 0), so it can be reached back through its nearest neighbour; points are settled
    /// nearest first, the lower index among equals, and only a strictly shorter way replaces a found one.
    /// Edges are few, so each source walks neighbour lists with a heap instead of scanning whole rows; the
    /// order of settling, and so every entry, is the same as a row scan gives.
    /// </summary>
    public void CalAllShortestPathByDijkstra()
    {
        var n = _lines.Count;
        pre = new int[n, n];
        var neighbours = Neighbours(n);
        var dist = new float[n];
        var done = new bool[n];
        var queue = new PriorityQueue<int, (float Distance, int Index)>(n);
        for (var s = 0; s < n; s++)
        {
            Array.Clear(done);
            queue.Clear();
            for (var v = 0; v < n; v++)
            {
                pre[s, v] = -1;
                dist[v] = map[s, v];
                if (dist[v] < MAX_VALUE)
                    queue.Enqueue(v, (dist[v], v));
            }
            for (var pass = 0; pass < n - 1 && queue.TryDequeue(out var u, out var key); )
            {
                if (done[u] || key.Distance != dist[u])
                    continue; // a stale entry: the point was settled or found nearer since
                done[u] = true;
                pass++;
                foreach (var v in neighbours[u])
                {
                    var through = dist[u] + map[u, v];
                    if (!done[v] && through < dist[v])
                    {
                        dist[v] = through;
                        pre[s, v] = u;
                        queue.Enqueue(v, (through, v));
                    }
                }
            }
        }
    }

    /// <summary>The points from <paramref name="startPoint"/> to <paramref name="endPoint"/>, both included, or none.</summary>
    public List<SimPoint>? GetShortestByDijkstra(SimPoint startPoint, SimPoint endPoint)
    {
        var s = -1;
        var e = -1;
        for (var i = 0; i < _lines.Count; i++)
        {
            if (_lines[i] == startPoint)
                s = i;
            if (_lines[i] == endPoint)
                e = i;
        }
        if (s < 0 || e < 0)
        {
            GameLogger.LogError("startPoint or endPoint is not exist!");
            return null;
        }
        if (pre[s, e] == -1 && map[s, e] >= MAX_VALUE)
        {
            GameLogger.LogError(string.Format("{0} ==> {1} cannot reach.", startPoint.Name, endPoint.Name));
            return null;
        }
        var route = new List<SimPoint>();
        for (var v = e; v != -1; v = pre[s, v])
            route.Add(_lines[v]);
        route.Add(startPoint);
        route.Reverse();
        return route;
    }

    private List<int>[] Neighbours(int n)
    {
        var neighbours = new List<int>[n];
        for (var u = 0; u < n; u++)
        {
            neighbours[u] = [];
            for (var v = 0; v < n; v++)
            {
                if (map[u, v] < MAX_VALUE)
                    neighbours[u].Add(v);
            }
        }
        return neighbours;
    }
}
