/*
 * Checks the floor graph of SimLines, the lane and seat points on it, and the SimLineManager
 * registry that holds the floors. A test places points, links them and calls InitPointList,
 * directly or through Register, which fills the distance table map and the predecessor table pre
 * that routes are read from. Links therefore have to be made before the build. RowScan computes
 * the predecessors again in a plain way, as the reference for random graphs.
 */
using System.Numerics;
using OperationSim;
using Vessa;

namespace ZephraEngine.Tests.Office;

public sealed class SimLinesTests : OfficeTest
{
    [Fact]
    public void Building_drops_empty_neighbours_and_makes_every_edge_two_way_once()
    {
        var (floor, p) = Floor(1, new(0, 0), new(1, 0), new(2, 0));
        p[0].NextPoints.AddRange([null, p[1], null]);
        p[2].NextPoints.Add(p[0]);
        // This pair is listed from both ends, while p2 to p0 is listed from one end only; the
        // build must complete the second without doubling the first.
        p[1].NextPoints.Add(p[2]);
        p[2].NextPoints.Add(p[1]); // listed both ways already

        floor.InitPointList();

        Assert.Equal([p[1], p[2]], p[0].NextPoints);
        Assert.Equal([p[2], p[0]], p[1].NextPoints); // the appended neighbour after the authored ones
        Assert.Equal([p[0], p[1]], p[2].NextPoints);
        Assert.Equal(1f, floor.map[0, 1]);
        // A point has no edge to itself, which is why a route from a point to itself has to leave
        // it and come back.
        Assert.Equal(SimLines.MAX_VALUE, floor.map[0, 0]);
    }

    [Fact]
    public void Routes_between_neighbours_to_self_and_without_a_way()
    {
        // p0 - p1 - p2 on a line, p3 alone; p1's nearest neighbour is p0.
        var (floor, p) = Floor(1, new(0, 0), new(1, 0), new(3, 0), new(9, 9));
        Link(p, (0, 1), (1, 2));
        floor.InitPointList();

        Assert.Equal([p[0], p[1]], floor.GetShortestByDijkstra(p[0], p[1]));
        Assert.Equal([p[0], p[1], p[2]], floor.GetShortestByDijkstra(p[0], p[2]));
        // Out to the nearest neighbour and back: p0 is 1 away and p2 is 2 away, so the way leads
        // through p0.
        Assert.Equal([p[1], p[0], p[1]], floor.GetShortestByDijkstra(p[1], p[1]));
        // p3 has no neighbour to step out to, so even the route to itself fails, with an error
        // line.
        Assert.Null(floor.GetShortestByDijkstra(p[3], p[3]));
        Assert.Contains("p3 ==> p3 cannot reach.", Errors);
        Assert.Null(floor.GetShortestByDijkstra(p[0], p[3]));

        // A point outside the floor's map has no index in the tables; this gives a different error
        // from an unreachable one.
        var stranger = Point(new SceneObject("elsewhere").Transform, "x", new(0, 0));
        Assert.Null(floor.GetShortestByDijkstra(p[0], stranger));
        Assert.Contains("startPoint or endPoint is not exist!", Errors);
    }

    [Fact]
    public void Of_two_equal_routes_the_one_through_the_lower_index_stays()
    {
        // A square: p0 to p3 through p1 or p2, both 2 long.
        var (floor, p) = Floor(1, new(0, 0), new(1, 0), new(0, 1), new(1, 1));
        // p2 is linked to p0 before p1, so a choice by link order would take p2 and fail the test.
        Link(p, (0, 2), (0, 1), (1, 3), (2, 3));
        floor.InitPointList();

        Assert.Equal([p[0], p[1], p[3]], floor.GetShortestByDijkstra(p[0], p[3]));
        Assert.Equal([p[3], p[1], p[0]], floor.GetShortestByDijkstra(p[3], p[0]));
    }

    [Fact]
    public void Route_tables_match_a_plain_row_scan_on_random_graphs()
    {
        // A fixed seed gives the same graphs in each run, so a failing round can be repeated.
        var random = new Random(7);
        for (var round = 0; round < 40; round++)
        {
            var n = random.Next(1, 30);
            // Whole-number positions make equal routes common, so the tie rules are exercised.
            var (floor, p) = Floor(round + 1, [.. Enumerable.Range(0, n).Select(_ => new Vector2(random.Next(0, 5), random.Next(0, 5)))]);
            // Both ends are drawn freely, so self-links, repeated links and points left alone
            // occur as well.
            for (var i = 0; i < n * 2; i++)
                Link(p, (random.Next(n), random.Next(n)));
            floor.InitPointList();

            // Compares whole predecessor tables, so a route of equal length through another point
            // also counts as a difference.
            Assert.Equal(RowScan(floor.map), floor.pre);
        }
    }

    [Fact]
    public void The_route_to_rest_goes_to_the_nearest_free_rest_point_the_earlier_among_equals()
    {
        var (floor, p) = Floor(1, new(0, 0), new(2, 0), new(4, 0));
        Link(p, (0, 1), (1, 2));
        var rests = Rests(floor, new(4, 1), new(4, -1), new(0, 1));
        floor.InitPointList();

        // From p1 all three rest points are equally far, 2 along the line and 1 aside, so the
        // first in the list wins.
        Assert.Equal([p[1], p[2], rests[0]], floor.GetRoadToRestPoint(p[1]));
        rests[0].CanRest = false;
        Assert.Equal([p[1], p[2], rests[1]], floor.GetRoadToRestPoint(p[1]));
        // p0 is itself the walk point next to this rest point, so the route to it is the one from
        // a point to itself: out to p1, back, then on to the rest point.
        Assert.Equal([p[0], p[1], p[0], rests[2]], floor.GetRoadToRestPoint(p[0]));
        foreach (var r in rests)
            r.CanRest = false;
        Assert.Null(floor.GetRoadToRestPoint(p[0]));
        Assert.DoesNotContain(rests[0], floor.Lines); // rest points are not walk points
    }

    [Fact]
    public void A_floor_without_rest_points_has_no_route_to_rest()
    {
        var (floor, p) = Floor(1, new(0, 0), new(1, 0));
        Link(p, (0, 1));
        floor.InitPointList();

        Assert.Null(floor.GetRoadToRestPoint(p[0]));
    }

    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(-1, new[] { 0, 1 })] // no remembered arrival: both, the last one included
    [InlineData(5, new[] { 0, 1 })]
    public void An_assist_point_skips_the_neighbour_it_was_entered_from(int lasePos, int[] expected)
    {
        var (floor, p) = Floor(1, new(0, 0), new(1, 0), new(-1, 0));
        Link(p, (0, 1), (0, 2));
        floor.InitPointList();
        // LasePos is an index into NextPoints, so it is set after the build has settled that list.
        p[0].IsAssist = true;
        p[0].LasePos = lasePos;

        // With 200 draws between two neighbours, an allowed one that does not turn up is
        // practically ruled out.
        var seen = Enumerable.Range(0, 200).Select(_ => p[0].NextPoints.IndexOf(SimLines.GetMovePointRand(p[0])!)).Distinct().Order();

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The radius does not rise steadily with length: 0.3 claims nothing, 0.5 a full 1, 2.4 only
    /// 0.8, and 3 and 7 again 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2.4f, 0.8f)]
    [InlineData(3f, 1f)]
    [InlineData(7f, 1f)]
    public void Claim_radius_by_segment_length(float seg, float radius) =>
        Assert.Equal(radius, StaffRunBase.ClaimRadius(seg), 5);

    /// <summary>
    /// The entry corner is the one after the exit corner, wrapping from 4 to 1. A zero counts as
    /// positive, so (0, -1) falls in the same quadrant as (1, -1) and gives 4 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1, 2)]
    [InlineData(-1f, 0f, 2, 3)]
    [InlineData(-1f, -1f, 3, 4)]
    [InlineData(0f, -1f, 4, 1)]
    [InlineData(1f, 2f, 1, 2)]
    public void Lane_corners_by_quadrant_with_borders_on_the_positive_side(float x, float y, int exit, int entry)
    {
        var point = Point(new SceneObject("m").Transform, "c", new(10, 20));
        // The first element only fills index 0, so that corner numbers can be used as indices.
        Vector3[] corners = [default, point.Corner1, point.Corner2, point.Corner3, point.Corner4];
        var d = new Vector3(x, y, 0f);

        Assert.Equal(point.Position + corners[exit], point.GetNextCornerPoint(d));
        Assert.Equal(point.Position + corners[entry], point.GetLastCornerPoint(d));
        // NaN fails every ordered comparison, so no quadrant matches and the point's own position
        // is returned.
        Assert.Equal(point.Position, point.GetNextCornerPoint(new Vector3(float.NaN, 0f, 0f)));
    }

    [Fact]
    public void Lanes_in_3D_lie_beside_the_edge_so_opposite_walkers_pass()
    {
        CompanyManager.Is3D = true;
        var parent = new SceneObject("m").Transform;
        var a = Point(parent, "a", default);
        var b = Point(parent, "b", default);
        // Point places things in x and y only, so the distance along z is set afterwards.
        b.Transform.Position = new Vector3(0, 0, 4);

        var exitA = a.GetNextMovePoint(b);
        var entryB = b.GetLastMovePoint(a);
        var exitB = b.GetNextMovePoint(a);
        var entryA = a.GetLastMovePoint(b);

        Assert.Equal(0.3f, exitA.Length(), 4);
        Assert.Equal(0f, exitA.Y);
        // A to B runs along one side of the edge, B to A along the other.
        Assert.Equal(exitA.X, entryB.X, 4);
        Assert.Equal(exitB.X, entryA.X, 4);
        // The two lanes mirror each other across the edge, which keeps walkers going opposite ways
        // apart.
        Assert.Equal(-exitA.X, exitB.X, 4);
    }

    [Fact]
    public void Seats_come_from_the_desks_the_first_with_an_index_winning_and_only_the_entered_floor_answers()
    {
        var (floor, p) = Floor(3, new(0, 0), new(1, 0));
        Link(p, (0, 1));
        // Without a SitPoint the desk's own transform is the seat. The second desk with index 4
        // has one, so returning it would show that the wrong desk won.
        var first = Desk(floor, 4, new(1, 1));
        var second = Desk(floor, 4, new(2, 2));
        var sit = new SceneObject("sit");
        sit.Transform.SetParent(second.Transform);
        second.SitPoint = sit.Transform;
        var other = Desk(floor, 5, new(3, 3));
        other.SitPoint = sit.Transform;
        Register(floor);

        Assert.Same(first.Transform, Registry.GetSeatPoint(3, 4));
        Assert.Same(sit.Transform, Registry.GetSeatPoint(3, 5));
        // Not set by the test: the floor number is written to the desk during the build.
        Assert.Equal(3, other.FloorNum);
        Assert.Null(Registry.GetSeatPoint(2, 4));

        Registry.SetFloorEnter(3, false);
        Assert.False(first.GetComponent<PolygonCollider2D>()!.Enabled);
        Registry.SetFloorEnter(3, true);
        Assert.True(first.GetComponent<PolygonCollider2D>()!.Enabled);
        Assert.Equal(3, Registry.CurFloorNum);
    }

    [Fact]
    public void The_registry_builds_again_from_empty_and_a_repeated_floor_number_fails_after_the_first()
    {
        var (one, a) = Floor(1, new(0, 0), new(1, 0));
        Link(a, (0, 1));
        var (two, _) = Floor(2, new Vector2(0, 0));
        // An empty registry answers with int.MaxValue and null instead of throwing.
        Assert.Equal(int.MaxValue, Registry.GetLowFloor());
        Assert.Null(Registry.GetMovePointRand(1));

        Register(two, one);
        // A second build over the same list must start from empty, or floor 2 would already count
        // as a repeated number.
        Registry.InitMap();

        Assert.Equal(1, Registry.GetLowFloor());
        Assert.Equal(2, Registry.FloorDic.Count);
        Assert.Null(Registry.GetMovePointRand(7));
        Assert.Contains(Registry.GetMovePointRand(1), a);

        var (again, _) = Floor(2, new Vector2(5, 5));
        Registry.FloorMap.Add(again);
        // The repeated floor comes last in the list, so the earlier floors are registered by the
        // time it throws.
        Assert.Throws<ArgumentException>(Registry.InitMap);
        Assert.Same(two, Registry.GetFloor(2));
    }

    [Fact]
    public void Floors_show_and_hide_and_the_mask_moves_to_a_height()
    {
        var (one, _) = Floor(1, new Vector2(0, 0));
        var (two, _) = Floor(2, new Vector2(0, 0));
        Register(one, two);
        var mask = new SceneObject("mask");
        mask.Transform.Position = new Vector3(1, 2, 3);
        Registry.FloorMask = mask.Transform;

        Registry.HideAllFloor();
        Registry.SetFloorActive(2, true);
        // An unknown floor number is ignored.
        Registry.SetFloorActive(9, true);
        Registry.SetMaskPosition(7.5f);

        Assert.False(one.SceneObject.ActiveSelf);
        Assert.True(two.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 7.5f, 3), mask.Transform.Position);
    }

    /// <summary>The route tables as the plain description has them: every pass scans the whole row.</summary>
    private static int[,] RowScan(float[,] map)
    {
        var n = map.GetLength(0);
        var pre = new int[n, n];
        for (var s = 0; s < n; s++)
        {
            var dist = new float[n];
            var done = new bool[n];
            for (var v = 0; v < n; v++)
            {
                // Distances start from the direct edges, not from 0 at the source. The source can
                // thus be reached again through a neighbour, which gives the route from a point to
                // itself. A predecessor of -1 means a direct edge or no way at all.
                dist[v] = map[s, v];
                pre[s, v] = -1;
            }
            for (var pass = 0; pass < n - 1; pass++)
            {
                var u = -1;
                for (var v = 0; v < n; v++)
                {
                    // The strict comparison keeps the lower index among equal distances, and
                    // points still at MAX_VALUE are not reachable yet.
                    if (!done[v] && dist[v] < SimLines.MAX_VALUE && (u < 0 || dist[v] < dist[u]))
                        u = v;
                }
                if (u < 0)
                    continue;
                done[u] = true;
                for (var v = 0; v < n; v++)
                {
                    // Strict again, so an equally long route does not replace the first one found.
                    // In the square, p1 sets p3 to 2 with predecessor 1; p2 then offers 2 as well
                    // and changes nothing.
                    if (!done[v] && dist[u] + map[u, v] < dist[v])
                    {
                        dist[v] = dist[u] + map[u, v];
                        pre[s, v] = u;
                    }
                }
            }
        }
        return pre;
    }
}
