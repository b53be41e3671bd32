using System.Numerics;
using Vessa;

namespace OperationSim;

/// <summary>
/// One floor of the office: its walk points (the graph), its desks' seats and its rest points, with the
/// shortest-route tables built once at set-up.
/// </summary>
public sealed partial class SimLines : Behaviour
{
    /// <summary>The distance that means no edge, or no route.</summary>
    public const float MAX_VALUE = 1000000f;

    public int FloorNum = 1;
    public Transform? MapParent;
    public Transform? SeatParent;
    public Transform? RestParent;

    /// <summary>Staff placed with the floor in the scene: the front desk.</summary>
    public List<CharacterController?> SpecialCtrls = [];

    /// <summary>Edge weights: the XY distance between neighbours, <see cref="MAX_VALUE"/> elsewhere (the diagonal too).</summary>
    [NotPersisted] public float[,] map = new float[0, 0];

    /// <summary><c>pre[s, v]</c>: the point before v on the shortest route from s, or -1.</summary>
    [NotPersisted] public int[,] pre = new int[0, 0];

    private readonly List<SimPoint> _lines = [];
    private readonly Dictionary<int, Transform> _seatPos = [];
    private readonly List<SimPoint> _restList = [];

    /// <summary>The walk points in hierarchy order; a point's index here is its index in the tables.</summary>
    public IReadOnlyList<SimPoint> Lines => _lines;

    public IReadOnlyList<SimPoint> RestList => _restList;

    public IReadOnlyDictionary<int, Transform> SeatPos => _seatPos;

    /// <summary>Builds the floor's graph and route tables from the points, desks and rest points active now.</summary>
    public void InitPointList()
    {
        _lines.Clear();
        _seatPos.Clear();
        _restList.Clear();
        (MapParent ?? Transform).SceneObject.GetComponentsInChildren(false, _lines);
        foreach (var point in _lines)
        {
            for (var i = point.NextPoints.Count - 1; i >= 0; i--)
            {
                if (point.NextPoints[i] is not { IsAlive: true })
                    point.NextPoints.RemoveAt(i);
            }
        }
        foreach (var point in _lines)
        {
            foreach (var next in point.NextPoints)
            {
                if (!next!.NextPoints.Contains(point))
                    next.NextPoints.Add(point);
            }
        }
        if (SeatParent is not null)
        {
            foreach (var desk in SeatParent.SceneObject.GetComponentsInChildren<DeskObject>())
            {
                desk.FloorNum = FloorNum;
                _seatPos.TryAdd(desk.DeskIndex, desk.SitPoint);
            }
        }
        if (RestParent is not null)
            RestParent.SceneObject.GetComponentsInChildren(false, _restList);
        InitMap();
        CalAllShortestPathByDijkstra();
    }

    /// <summary>A walk point chosen uniformly, or none when the floor has none.</summary>
    public SimPoint? GetMovePointRand() => _lines.Count == 0 ? null : _lines[SimRandom.Range(0, _lines.Count)];

    /// <summary>
    /// A random neighbour of <paramref name="pos"/>. An assist point doesn't send a walker back to the
    /// neighbour it came from while it has another; with no valid remembered arrival every neighbour can come.
    /// </summary>
    public static SimPoint? GetMovePointRand(SimPoint? pos)
    {
        if (pos is null || pos.NextPoints.Count == 0)
            return null;
        var count = pos.NextPoints.Count;
        var a = SimRandom.Range(0, count);
        if (pos.IsAssist && count > 1 && pos.LasePos >= 0 && pos.LasePos < count)
        {
            var b = SimRandom.Range(0, count - 1);
            a = b < pos.LasePos ? b : b + 1;
        }
        return pos.NextPoints[a];
    }

    public Transform? GetSeatPoint(int index) => _seatPos.GetValueOrDefault(index);

    public List<DeskObject> GetSeats() =>
        SeatParent is null ? [] : SeatParent.SceneObject.GetComponentsInChildren<DeskObject>();

    /// <summary>Only the seats of the entered floor answer touches.</summary>
    public void SetSeatBoxCollider(bool active)
    {
        foreach (var seat in _seatPos.Values)
        {
            if (seat.IsAlive && seat.GetComponent<PolygonCollider2D>() is { } collider)
                collider.Enabled = active;
        }
    }

    /// <summary>The free rest point nearest to <paramref name="curPos"/> in the XY plane; the earlier one among equals.</summary>
    public SimPoint? GetRestPointNear(Vector3 curPos)
    {
        SimPoint? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var point in _restList)
        {
            if (!point.CanRest)
                continue;
            var d = UtilVector.DistanceXY(point.Position, curPos);
            if (best is null || d < bestDistance)
            {
                best = point;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The walk point nearest to <paramref name="curPos"/> in the XY plane; the earlier one among equals.</summary>
    public SimPoint? GetSimPointNear(Vector3 curPos)
    {
        SimPoint? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var point in _lines)
        {
            var d = UtilVector.DistanceXY(point.Position, curPos);
            if (best is null || d < bestDistance)
            {
                best = point;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The route to the nearest free rest point, that point last; none when there is none or no way there.</summary>
    public List<SimPoint>? GetRoadToRestPoint(SimPoint startPoint)
    {
        var rest = GetRestPointNear(startPoint.Position);
        if (rest is null)
            return null;
        var near = GetSimPointNear(rest.Position);
        if (near is null)
            return null;
        var route = GetShortestByDijkstra(startPoint, near);
        route?.Add(rest);
        return route;
    }
}
