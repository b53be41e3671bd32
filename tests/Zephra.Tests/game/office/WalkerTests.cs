/*
 * Checks how walkers follow the linked walk points, claim points through OccupyId, wait for one
 * another and reach a rest point. Tests either let Run choose the way or overwrite LastSimPoint,
 * Destination and MoveNextState to get a known lane. OnLane does the latter, and WithBody adds the
 * collider by which walkers notice each other. Waiting rules are checked just before and just
 * after their ten seconds, and arrivals with a capped Host.StepUntil.
 */
using System.Numerics;
using OperationSim;
using Vessa;

namespace ZephraEngine.Tests.Office;

public sealed class WalkerTests : StaffTest
{
    [Fact]
    public void Walkers_stay_on_the_graph_and_move_at_the_fixed_step()
    {
        var staff = Enumerable.Range(0, 6).Select(i => Hire("s" + i, 1)).ToList();
        foreach (var s in staff)
            s.GoState(StaffStateEnum.Run);

        // 1200 frames are 20 seconds, with six walkers sharing a ring of six points.
        for (var frame = 0; frame < 1200; frame++)
        {
            // ToList copies the positions now. A lazy query would read them after the frame, and
            // the measured steps would be zero.
            var before = staff.Select(s => s.Transform.Position).ToList();
            Frames(1);
            for (var i = 0; i < staff.Count; i++)
            {
                Assert.True(OnGraph(staff[i]), $"{staff[i].Name} left the graph at frame {frame}");
                // The step is path length in the XY plane; lanes also slope in z between corners.
                var step = UtilVector.DistanceXY(before[i], staff[i].Transform.Position);
                // The limit is about 0.3 a second. Standing still passes too, since walkers may
                // wait, but a jump to another place fails.
                Assert.True(step <= 0.0051f, $"{staff[i].Name} moved {step} at frame {frame}");
            }
        }
        Assert.DoesNotContain(Errors, e => e.StartsWith("[GetNextPoint]"));
    }

    [Fact]
    public void A_walker_added_before_the_floor_exists_waits_and_then_walks()
    {
        // Only floor 1 is registered so far, so this walker enters Run with no point to stand on.
        var ctrl = Hire("late", 2);
        ctrl.GoState(StaffStateEnum.Run);
        Frames(10);
        Assert.Null(ctrl.LastSimPoint);

        var (floor2, p) = Floor(2, new(0, 0), new(3, 0));
        Link(p, (0, 1));
        Register(floor2);
        Frames(2);

        Assert.NotNull(ctrl.LastSimPoint);
        var at = ctrl.Transform.Position;
        Frames(10);
        Assert.NotEqual(at, ctrl.Transform.Position);
        Assert.True(OnGraph(ctrl));
    }

    [Fact]
    public void A_walker_on_a_point_without_neighbours_lets_go_and_starts_over()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        // The point is linked to nothing, and with Destination null the walker has to look for a
        // next point and finds none.
        var stray = Point(Floor1.Transform, "stray", new(9, 9));
        stray.OccupyId = "a";
        ctrl.LastSimPoint = stray;
        ctrl.Destination = null;

        Frames(2);

        // An empty OccupyId means free: the walker must drop its claim before it starts again on
        // the ring.
        Assert.Equal("", stray.OccupyId);
        Assert.Contains(ctrl.LastSimPoint, Points);
        Assert.NotNull(ctrl.Destination);
    }

    [Fact]
    public void A_destination_held_by_another_for_ten_seconds_sends_the_waiting_walker_elsewhere()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        ctrl.LastSimPoint = Points[0];
        ctrl.Destination = Points[1];
        ctrl.MoveNextState = true;
        // The lane from point 0 to point 1 runs along x, so this is 0.1 short of the entry to
        // point 1.
        ctrl.Transform.Position = Points[1].GetLastMovePoint(Points[0]) - new Vector3(0.1f, 0, 0);
        // No staff member has this name, so the claim is not released during the test.
        Points[1].OccupyId = "someone";
        Points[0].OccupyId = "a";

        Frames(60 * 9);
        Assert.Same(Points[1], ctrl.Destination);
        // This makes 11 seconds in all, past the ten-second wait; after nine the destination was
        // still the same.
        Frames(60 * 2);

        Assert.Equal("someone", Points[1].OccupyId);
        // After starting over, the walker may hold only the point it left and the one it heads
        // for. An older claim would block that point for others.
        Assert.DoesNotContain(Points, p => p.OccupyId == "a" && p != ctrl.LastSimPoint && p != ctrl.Destination);
        Assert.True(OnGraph(ctrl));
    }

    [Fact]
    public void A_rest_asked_twice_gives_the_first_point_back()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        Frames(2);
        Assert.True(ctrl.ToRest());
        var first = ctrl.SitPoint!;
        // The nearest free one is now the other point.
        Assert.True(ctrl.ToRest());

        Assert.NotSame(first, ctrl.SitPoint);
        // The first claim must be given back when the second is made. With two rest points on the
        // floor, a kept claim would soon leave none.
        Assert.True(first.CanRest);
        Assert.False(ctrl.SitPoint!.CanRest);
    }

    [Fact]
    public void A_rest_point_comes_back_when_the_walk_to_it_is_cut_short()
    {
        var seated = Hire("seated", 1);
        seated.GoState(StaffStateEnum.Run);
        Frames(2);
        Assert.True(seated.ToRest());
        // Sitting down ends the walk before arrival, so the claimed rest point has to be released
        // here and not by the rest state.
        seated.SwitchState(StaffEnum.Work, 2);

        var removed = Hire("removed", 1);
        removed.GoState(StaffStateEnum.Run);
        Frames(2);
        Assert.True(removed.ToRest());
        Staff.RemoveStaff("removed");
        Frames(1);

        // Checked once for both ways of cutting a walk short: taking a seat and being removed.
        Assert.All(RestPoints, r => Assert.True(r.CanRest));
        Assert.DoesNotContain(Points, p => p.OccupyId == "removed");
        Assert.Null(Staff.GetStaff("removed"));
    }

    [Fact]
    public void A_seated_staff_member_sent_to_rest_frees_its_desk_seat()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        Frames(2);
        ctrl.SwitchState(StaffEnum.Work, 4);

        // A seated staff member keeps the Destination of its earlier walk, so ToRest accepts the
        // request and clears the seat.
        Assert.True(ctrl.ToRest());
        Assert.Equal(-1, ctrl.Data.SeatIndex);
    }

    [Fact]
    public void The_walk_to_rest_reports_arrival_after_the_last_route_point()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        Frames(2);
        Assert.True(ctrl.ToRest());
        // Noted before the walk starts, to compare with the point where it ends.
        var last = ctrl.RoadList[^1];

        Assert.True(Host.StepUntil(() => ctrl.Destination is null, 5000));
        Assert.Same(last, ctrl.LastSimPoint);
        // Destination becomes null on arrival; one more frame lets the state take note and stop
        // running.
        Frames(1);
        Assert.False(((StaffRunBase)ctrl.StateMachine!.curState!).IsRunning);
    }
    [Fact]
    public void Two_walkers_facing_each_other_on_one_lane_pass_in_turn_instead_of_waiting_for_good()
    {
        // One short of the lane's end, one past it (as one up from a desk comes onto it): each sees the other ahead.
        var near = OnLane(WithBody(Hire("near", 1)), 1.0f);
        // Point 1 is at x = 2, so one stands 1.0 before it and the other 0.3 beyond, both heading
        // for it.
        var past = OnLane(WithBody(Hire("past", 1)), 2.3f);

        // 600 frames are ten seconds, for a lane that takes a few seconds to walk; two walkers
        // waiting for each other would run into the limit.
        Assert.True(Host.StepUntil(() => near.LastSimPoint == Points[1], 600), "the one nearer the end goes first");
        Assert.True(Host.StepUntil(() => past.LastSimPoint == Points[1], 600), "then the other");
    }

    [Fact]
    public void A_staff_member_who_sits_down_keeps_no_claims_and_holds_up_nobody_on_the_lane_beside_it()
    {
        var walker = OnLane(WithBody(Hire("walker", 1)), 0.6f);
        var sitter = OnLane(WithBody(Hire("sitter", 1)), 1.4f);
        // Claimed by hand, so that sitting down has something to release.
        Points[1].OccupyId = "sitter";
        sitter.SwitchState(StaffEnum.Work, 3);
        Frames(1);
        // Its desk stands by the lane, just ahead of the walker; its walk data still names this lane.
        sitter.Transform.Position = new Vector3(1.3f, 0f, -0.2f);

        Assert.Equal("", Points[1].OccupyId);
        // The old destination stays in the data after sitting down. Whether someone blocks a lane
        // can therefore not be judged by Destination alone.
        Assert.Same(Points[1], sitter.Destination);
        Assert.True(Host.StepUntil(() => walker.LastSimPoint == Points[1], 600), "the walker passes the desk");
    }

    [Fact]
    public void A_walker_held_up_behind_one_who_never_moves_starts_over_after_ten_seconds()
    {
        var ahead = OnLane(WithBody(Hire("ahead", 1)), 1.3f);
        // A disabled state machine stops the walker for good, while its body stays on the lane for
        // the casts to hit.
        ahead.StateMachine!.Enabled = false;
        var behind = OnLane(WithBody(Hire("behind", 1)), 0.6f);
        var at = behind.Transform.Position;

        Frames(60 * 9);
        // Exact equality: the walker must stand still behind the other and not creep closer.
        Assert.Equal(at, behind.Transform.Position);
        Frames(60 * 2);

        Assert.NotEqual(at, behind.Transform.Position);
        Assert.True(OnGraph(behind));
    }

    [Fact]
    public void A_walker_to_rest_placed_anew_after_a_long_wait_takes_the_way_from_there_to_its_rest_point()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        Frames(2);
        Assert.True(ctrl.ToRest());
        var rest = ctrl.SitPoint!;
        // Every walk point is taken by someone else: the walker waits at the first one it meets, then starts over.
        foreach (var p in Points)
            p.OccupyId = "someone";

        var at = ctrl.Transform.Position;
        // A normal step is about 0.005, so a move above 0.1 in one frame can only be a new
        // placement. The limit of 25 seconds covers the walk to the first taken point and the
        // ten-second wait.
        Assert.True(Host.StepUntil(() =>
        {
            var jumped = Vector3.Distance(at, ctrl.Transform.Position) > 0.1f;
            at = ctrl.Transform.Position;
            return jumped;
        }, 60 * 25), "placed anew");
        // The route must be built again from the new place: it starts at the current destination,
        // ends at the point nearest the rest point, and links neighbour to neighbour.
        Assert.Same(ctrl.Destination, ctrl.RoadList[0]);
        Assert.Same(Floor1.GetSimPointNear(rest.Position), ctrl.RoadList[^1]);
        for (var i = 1; i < ctrl.RoadList.Count; i++)
            Assert.Contains(ctrl.RoadList[i - 1], ctrl.RoadList[i].NextPoints);
        foreach (var p in Points)
            p.OccupyId = "";
        Assert.True(Host.StepUntil(() => ctrl.Destination is null, 60 * 60), "it arrives");
        Assert.Same(Floor1.GetSimPointNear(rest.Position), ctrl.LastSimPoint);
    }

    /// <summary>Puts the staff member walking from point 0 toward point 1, at <paramref name="x"/> on their lane.</summary>
    private CharacterController OnLane(CharacterController ctrl, float x)
    {
        // Run is entered first, so that the values below replace whatever it has set for the walk.
        ctrl.GoState(StaffStateEnum.Run);
        ctrl.LastSimPoint = Points[0];
        ctrl.Destination = Points[1];
        ctrl.MoveNextState = true;
        ctrl.Transform.Position = new Vector3(x, 0f, -0.2f);
        return ctrl;
    }

    /// <summary>Gives the staff member a body box on the staff layer, as the templates have, for the walkers' casts.</summary>
    private static CharacterController WithBody(CharacterController ctrl)
    {
        var hit = new SceneObject("Hit") { Layer = Layers.NameToLayer("character") };
        hit.Transform.SetParent(ctrl.ActorBody!);
        var box = hit.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 1f, 0.4f);
        // With a height of 1, a centre at 0.5 puts the bottom of the box at the feet.
        box.center = new Vector3(0f, 0.5f, 0f);
        return ctrl;
    }
}
