using System.Numerics;
using OperationSim;
using Vessa;
using Zephra.EndToEnd.Tests.Support;
using ZephraEngine;

namespace Zephra.EndToEnd.Tests;

/// <summary>
/// The sample's company scene on the headless host: reached from home, its seats tapped, staff hired, the
/// building scrolled, and a long run of a full office in which every walker stays on its floor's graph.
/// </summary>
public sealed class CompanySceneTests : IDisposable
{
    private const string Window = "SimGameWindow";
    private const int FirstTeam = 8;
    private readonly GameDriver _game = new();
    private int _logAtEntry;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void From_home_the_player_opens_the_company_scrolls_it_taps_a_seat_hires_and_goes_back_home()
    {
        EnterCompany();
        var camera = SimCamera.Instance!;
        var bottom = camera.Transform.LocalPosition.Y;

        // A drag down the screen scrolls the building up; the camera glides on and stays within its limits.
        Drag(new Vector2(270, 300), new Vector2(0, -400), 12);
        _game.Flow.RunFrames(120);
        var scrolled = camera.Transform.LocalPosition.Y;
        Assert.True(scrolled > bottom + 2f, $"the camera moved from {bottom} to {scrolled} only");
        Assert.InRange(scrolled, camera.bottom, camera.top);

        // Back down and past the bottom, where the drag stops 3 below the limit; on release the camera bounces
        // back onto the limit itself.
        Drag(new Vector2(270, 100), new Vector2(0, 700), 12);
        _game.Flow.RunFrames(120);
        Drag(new Vector2(270, 100), new Vector2(0, 700), 12, release: false);
        Assert.Equal(camera.bottom - camera.extendHeight, camera.Transform.LocalPosition.Y, 3);
        _game.Host.Input.ReleaseMouse();
        _game.WaitFor("the bounce back to the bottom", () => !camera.IsRoutineRunning && MathF.Abs(camera.Transform.LocalPosition.Y - camera.bottom) < 0.01f, 10f);

        // A tap on a free desk of the first floor fetches a colleague of that floor to it.
        var seat = GameObjectAt("Building/Floor1/Seats/Desk3/Seat1_3");
        _game.WaitFor("nobody at desk 3 of the first floor and someone wandering there", () => SittingAt(1, 3) is null
            && Staffs.Any(s => s.FloorNum == 1 && s.StateMachine!.GetCurState() == StaffStateEnum.Run), 60f);
        Tap(seat.Position + new Vector3(0.4f, 0.5f, 0f));
        _game.WaitFor("a worker at desk 3", () => SittingAt(1, 3) is { } worker && worker.StateMachine!.GetCurState() is StaffStateEnum.Work or StaffStateEnum.StaffWorkStart, 30f);
        Assert.Contains("座位 Seat 1-3", _game.Flow.TextOf(Window + "/Info"));

        // The hire button brings one more staff member, who greets the office.
        var team = Staffs.Count;
        _game.Press(Window, "HireButton");
        _game.WaitFor("the new staff member", () => Staffs.Count == team + 1);
        var newcomer = Staffs[^1];
        _game.WaitFor("the newcomer's hello", () => newcomer.TalkObject is { ActiveInHierarchy: true } bubble
            && bubble.Transform.Find("TalkCanvas/Text")!.GetComponent<Vessa.UI.Text>()!.text == "你好! Hello!", 30f);
        Assert.NotNull(newcomer.LastSimPoint);

        _game.Press(Window, "BackButton");
        _game.WaitForScene("MainScene");
        _game.WaitForWindow("MainWindow");
        Assert.DoesNotContain(_game.Log.Skip(_logAtEntry), l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void A_uid_hired_again_while_its_template_loads_makes_one_staff_member()
    {
        EnterCompany();
        var manager = StaffManager.Instance!;
        manager.AddStaff("twin", "P_staff_001", 1, null);
        manager.AddStaff("twin", "P_staff_001", 1, null);
        _game.WaitFor("the hired staff member", () => manager.GetStaff("twin") is not null);
        _game.Flow.RunFrames(30);

        Assert.Single(Staffs, s => s.Data.UID == "twin");
    }

    [Fact]
    public void A_line_said_while_the_bubble_still_loads_is_the_one_shown()
    {
        EnterCompany();
        var manager = StaffManager.Instance!;
        manager.AddStaff("talker", "P_staff_001", 1, ctrl =>
        {
            ctrl.Say("one", 3f);
            ctrl.Say("two", 3f);
        });
        _game.WaitFor("the talker's bubble", () => manager.GetStaff("talker")?.TalkObject is { ActiveInHierarchy: true });

        var bubble = manager.GetStaff("talker")!.TalkObject!;
        Assert.Equal("two", bubble.Transform.Find("TalkCanvas/Text")!.GetComponent<Vessa.UI.Text>()!.text);
    }

    [Fact]
    public void A_hundred_staff_wander_rest_and_sit_for_ten_thousand_frames_and_none_is_ever_stuck_or_off_the_graph()
    {
        EnterCompany();
        while (Staffs.Count < 100)
        {
            var before = Staffs.Count;
            _game.Press(Window, "HireButton");
            _game.WaitFor("staff member " + (before + 1), () => Staffs.Count > before);
        }

        var watch = new Dictionary<CharacterController, (Vector3 Position, int Frame)>();
        var joining = new Dictionary<CharacterController, (float Distance, int Since)>();
        var seen = new HashSet<StaffStateEnum>();
        var previous = new Dictionary<CharacterController, StaffStateEnum>();
        var restArrivals = 0;
        for (var frame = 0; frame < 10_000; frame++)
        {
            _game.Flow.RunFrames(1);
            foreach (var staff in Staffs)
            {
                var state = staff.StateMachine!.GetCurState();
                seen.Add(state);
                // An arrival is the walk to rest turning into the rest itself.
                if (state == StaffStateEnum.StaffRest && previous.GetValueOrDefault(staff) == StaffStateEnum.StaffToRest)
                    restArrivals++;
                previous[staff] = state;
                var position = staff.Transform.Position;
                Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y), $"{staff.Name} at {position} in frame {frame}");
                if (state is not (StaffStateEnum.Run or StaffStateEnum.StaffToRest))
                {
                    watch.Remove(staff);
                    joining[staff] = (float.PositiveInfinity, -1);
                    continue;
                }
                var off = OffTheWay(staff, frame);
                if (joining.TryGetValue(staff, out var join))
                {
                    // Up from a desk, a walker heads straight back to its lane; on it, it stays there.
                    var since = join.Since < 0 ? frame : join.Since;
                    Assert.True(off <= join.Distance + 0.01f, $"{staff.Name} strays from its lane on the way back to it: {off:0.00} after {join.Distance:0.00} (frame {frame})");
                    Assert.True(frame - since < JoinFrames, $"{staff.Name} is still {off:0.00} from its lane {(frame - since) / 60f:0.0} s after leaving its seat (frame {frame}): {Describe(staff)}; last errors: {string.Join(" | ", _game.Log.Skip(_logAtEntry).Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).TakeLast(3))}");
                    if (off < OnTheWay)
                        joining.Remove(staff);
                    else
                        joining[staff] = (off, since);
                }
                else
                {
                    Assert.True(off < OnTheWay, $"{staff.Name} is {off:0.00} off the way from {staff.LastSimPoint!.Name} to {staff.Destination?.Name} (frame {frame})");
                }
                if (!watch.TryGetValue(staff, out var last) || Vector3.Distance(last.Position, position) > 0.001f)
                    watch[staff] = (position, frame);
                else if (frame - last.Frame > StuckFrames)
                    Assert.Fail($"{staff.Name} has not moved for {(frame - last.Frame) / 60f:0.0} s in {state} at {position} (frame {frame}): {Describe(staff)}; last errors: {string.Join(" | ", _game.Log.Skip(_logAtEntry).Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).TakeLast(3))}");
            }
        }

        Assert.Contains(StaffStateEnum.Run, seen);
        Assert.Contains(StaffStateEnum.StaffToRest, seen);
        Assert.Contains(StaffStateEnum.StaffRest, seen);
        Assert.Contains(StaffStateEnum.Work, seen);
        Assert.True(restArrivals > 0);
        Assert.DoesNotContain(_game.Log.Skip(_logAtEntry), l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// A walker waits at most 10 s for a taken point and at most 10 s behind someone on its lane before it is
    /// placed anew; a walker still for longer than both is stuck.
    /// </summary>
    private const int StuckFrames = 21 * 60;

    private static List<CharacterController> Staffs => StaffManager.Instance!.Staffs;

    private void EnterCompany()
    {
        _game.BootToHome();
        _logAtEntry = _game.Log.Count;
        _game.Press("MainWindow", "CompanyButton");
        _game.WaitForScene("SimGameScene");
        _game.WaitForWindow(Window);
        _game.WaitFor("the first team", () => StaffManager.Instance is { } m && m.Staffs.Count == FirstTeam);
    }

    /// <summary>How far from the line between its two points a walker on its lane may be: the lanes and their corners lie within half a unit of it.</summary>
    private const float OnTheWay = 1f;

    /// <summary>How long a walker up from a desk may take to reach its lane: a walk across the floor and a queue at its end.</summary>
    private const int JoinFrames = 30 * 60;

    /// <summary>How far a walker is from the line between the point it left and the one it heads for, both on its own floor.</summary>
    private static float OffTheWay(CharacterController staff, int frame)
    {
        var floor = SimLineManager.Instance!.GetFloor(staff.FloorNum);
        Assert.NotNull(floor);
        var last = staff.LastSimPoint;
        Assert.True(last is not null && floor.Lines.Contains(last), $"{staff.Name} left no point of floor {staff.FloorNum} (frame {frame})");
        var next = staff.Destination;
        Assert.True(next is null || floor.Lines.Contains(next) || floor.RestList.Contains(next), $"{staff.Name} heads off floor {staff.FloorNum} (frame {frame})");
        var p = new Vector2(staff.Transform.Position.X, staff.Transform.Position.Y);
        var a = new Vector2(last.Position.X, last.Position.Y);
        var b = next is null ? a : new Vector2(next.Position.X, next.Position.Y);
        return DistanceToSegment(p, a, b);
    }

    private static string Describe(CharacterController s) => Describe1(s) + " / holder: " +
        (StaffManager.Instance!.GetStaff(s.Destination?.OccupyId ?? "") is { } h ? h.Name + " " + Describe1(h) : "none") +
        " / hit: " + (Physics.Raycast(s.Transform.Position + new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3((s.Destination?.Position.X ?? 0) - s.Transform.Position.X, 0, 0.0001f)), out var hit, 2f, StaffRunBase.BlockMask, s.Transform)
            ? hit.Transform!.Parent!.Parent!.Name + " " + Describe1(hit.Transform.Parent.Parent.GetComponent<CharacterController>()!) : "nothing");

    private static string Describe1(CharacterController s) =>
        $"scripts: {LuaManager.GetCurrent()?.GetEnv()?.DoString("local r = StaffManager:GetInstance():GetAi('" + s.Data.UID + "'); return r and (r.mode .. ' ' .. r.timer) or 'none'")?[0]}, at {s.Transform.Position}, from {s.LastSimPoint?.Name} ({s.LastSimPoint?.Position}, held by '{s.LastSimPoint?.OccupyId}') to {s.Destination?.Name} ({s.Destination?.Position}, held by '{s.Destination?.OccupyId}'), on the lane {s.MoveNextState}, state {s.StateMachine!.GetCurState()}, seat {s.Data.SeatIndex}, running {(s.StateMachine.curState as StaffRunBase)?.IsRunning}";

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }

    private static CharacterController? SittingAt(int floor, int seat) =>
        Staffs.FirstOrDefault(s => s.FloorNum == floor && s.Data.SeatIndex == seat);

    private static Transform GameObjectAt(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneManager.ActiveScene.RootObjects.First(r => r.Name == path[..slash]);
        return root.Transform.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException(path + " is not in the scene");
    }

    /// <summary>A short tap with the mouse on a point of the world.</summary>
    private void Tap(Vector3 world)
    {
        var screen = CameraManager.MainCamera!.WorldToScreenPoint(world);
        var input = _game.Host.Input;
        input.MoveMouse(screen.X, screen.Y);
        _game.Flow.RunFrames(1);
        input.PressMouse();
        _game.Flow.RunFrames(2);
        input.ReleaseMouse();
        _game.Flow.RunFrames(1);
    }

    /// <summary>A drag with the mouse from a screen point by <paramref name="by"/> pixels, over some frames.</summary>
    private void Drag(Vector2 from, Vector2 by, int frames, bool release = true)
    {
        var input = _game.Host.Input;
        input.MoveMouse(from.X, from.Y);
        _game.Flow.RunFrames(1);
        input.PressMouse();
        _game.Flow.RunFrames(1);
        for (var i = 1; i <= frames; i++)
        {
            var p = from + by * i / frames;
            input.MoveMouse(p.X, p.Y);
            _game.Flow.RunFrames(1);
        }
        if (!release)
            return;
        input.ReleaseMouse();
        _game.Flow.RunFrames(1);
    }
}
