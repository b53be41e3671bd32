/*
 * Checks the staff state machine on the floor that the base class builds. A test hires one staff
 * member, sends it into a state with GoState, GoStateEx, SwitchState or ToRest, and then reads
 * StateMachine, Data and Transform. Entering a state takes effect within the call, while
 * animations and walks need Frames or Host.StepUntil to move time on. Frame counts are therefore
 * chosen around clip lengths, at 60 frames a second.
 */
using System.Numerics;
using OperationSim;
using Vessa;

namespace ZephraEngine.Tests.Office;

public sealed class StaffStateTests : StaffTest
{
    /// <summary>
    /// Run and Work turn into Run1 and Work1 when Is3D is true; StaffBuff has no such twin and
    /// stays the same.
    /// </summary>
    public static TheoryData<string, bool, StaffStateEnum> Requests => new()
    {
        { "Run", false, StaffStateEnum.Run },
        { "Run", true, StaffStateEnum.Run1 },
        { "Work", true, StaffStateEnum.Work1 },
        { "StaffRest", false, StaffStateEnum.StaffRest },
        { "StaffBuff", true, StaffStateEnum.StaffBuff },
        { "StaffMove", false, StaffStateEnum.StaffMove },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_script_request_enters_the_state_with_the_3D_mapping(string requested, bool is3D, StaffStateEnum entered)
    {
        var ctrl = Hire("a", 1);
        // Set before the request, because the state that GoState enters depends on this flag.
        CompanyManager.Is3D = is3D;

        ctrl.GoState(Enum.Parse<StaffStateEnum>(requested));

        Assert.Equal(entered, ctrl.StateMachine!.GetCurState());
        Assert.True(StaffStateBase.IsState(ctrl.StateMachine.curState, entered));
    }

    [Fact]
    public void None_the_current_state_and_a_number_without_a_class_change_nothing()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        // The object is kept, not just its number: entering Run afresh would give the same number
        // and go unnoticed.
        var running = ctrl.StateMachine!.curState;

        ctrl.GoState(StaffStateEnum.None);
        ctrl.GoState(StaffStateEnum.Run);
        Assert.Same(running, ctrl.StateMachine.curState);

        // Idle has no class, so the request throws. That has to happen before the running state is
        // dropped, or the machine would be left without one.
        Assert.ThrowsAny<Exception>(() => ctrl.GoState(StaffStateEnum.Idle));
        Assert.Same(running, ctrl.StateMachine.curState);
        Assert.Equal(StaffStateEnum.Run, ctrl.StateMachine.GetCurState());
        Assert.False(StaffStateBase.IsState(running, StaffStateEnum.None));
        Assert.False(StaffStateBase.IsState(null, StaffStateEnum.Run));
    }

    [Fact]
    public void Sitting_down_plays_work_start_to_its_end_then_works_at_the_same_seat()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        ctrl.SwitchState(StaffEnum.Work, 3);

        Assert.Equal(StaffStateEnum.StaffWorkStart, ctrl.StateMachine!.GetCurState());
        Assert.Equal(3, ctrl.Data.SeatIndex);
        // Seats count from 1 and the array from 0, so seat 3 is Desks[2], at (3, 5). The move is
        // immediate; no frame has run yet.
        Assert.Equal(Desks[2].Transform.Position, ctrl.Transform.Position);
        Frames(20); // "work_start" lasts half a second
        Assert.Equal(StaffStateEnum.StaffWorkStart, ctrl.StateMachine.GetCurState());
        // Now 40 frames, or 0.67 s, have passed since sitting down, which is beyond the clip's
        // half second.
        Frames(20);
        Assert.Equal(StaffStateEnum.Work, ctrl.StateMachine.GetCurState());
        // The current clip can be without a name during a change of clips; the next one is read
        // then.
        Assert.Equal("work", ctrl.StaffAnimator!.GetCurrentAnimatorStateInfo(0).Name ?? ctrl.StaffAnimator.GetNextAnimatorStateInfo(0).Name);

        // Leaving the seat goes back to Run and sets SeatIndex to -1, the mark for no seat.
        ctrl.SwitchState(StaffEnum.Idle, 0);
        Assert.Equal(StaffStateEnum.Run, ctrl.StateMachine.GetCurState());
        Assert.Equal(-1, ctrl.Data.SeatIndex);
    }

    [Fact]
    public void A_missing_seat_is_logged_and_changes_nothing()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        // Set by hand, so that a refused request which cleared or overwrote the seat would show.
        // Seat 7 is one past the six desks.
        ctrl.Data.SeatIndex = 2;

        ctrl.SwitchState(StaffEnum.Work, 7);

        Assert.Contains("Can't Find SeatPos 7", Errors);
        Assert.Equal(StaffStateEnum.Run, ctrl.StateMachine!.GetCurState());
        Assert.Equal(2, ctrl.Data.SeatIndex);
    }

    [Fact]
    public void A_seat_parameter_of_zero_or_none_picks_a_seat_from_one_to_six()
    {
        var ctrl = Hire("a", 1);
        var seats = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            // Going back to Run makes the next request a real change of state, so a new seat is
            // picked.
            ctrl.GoState(StaffStateEnum.Run);
            ctrl.GoStateEx(StaffStateEnum.StaffWorkStart, i % 2 == 0 ? 0 : null);
            seats.Add(((StaffWorkStart)ctrl.StateMachine!.curState!).Seat);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6], seats.Order());
    }

    [Fact]
    public void Run_start_returns_to_running_only_after_its_animation()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.StaffRunStart);

        Assert.NotNull(ctrl.LastSimPoint);
        Assert.Equal(ctrl.LookAt(new Vector2(0, -1)), ctrl.Transform.Rotation);
        // The clip has to end between frame 25 (0.42 s) and frame 35 (0.58 s).
        Frames(25);
        Assert.Equal(StaffStateEnum.StaffRunStart, ctrl.StateMachine!.GetCurState());
        Frames(10);
        Assert.Equal(StaffStateEnum.Run, ctrl.StateMachine.GetCurState());
    }

    [Fact]
    public void An_action_without_a_name_plays_nothing_and_one_with_a_name_plays_it()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.StaffBuff);
        Frames(5); // past the cross-fade

        // A number is not an action name, so the buff clip keeps playing and no warning is logged.
        ctrl.GoStateEx(StaffStateEnum.StaffPlayAction, 5);
        Assert.Equal("buff", ctrl.StaffAnimator!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.DoesNotContain(Console.Lines, l => l.Channel == ConsoleChannel.Warning);

        ctrl.GoState(StaffStateEnum.StaffBuff);
        ctrl.GoStateEx(StaffStateEnum.StaffPlayAction, "wave");
        Assert.Equal("wave", ctrl.StaffAnimator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Resting_and_leaving_the_rest_frees_the_point_and_puts_the_staff_member_back()
    {
        var ctrl = Hire("a", 1);
        ctrl.GoState(StaffStateEnum.Run);
        Frames(5);
        // The rest point is claimed when the walk begins, not on arrival, so CanRest is false
        // already.
        Assert.True(ctrl.ToRest());
        var rest = ctrl.SitPoint!;
        Assert.False(rest.CanRest);
        Assert.True(Host.StepUntil(() => ctrl.Destination is null, 5000));

        // Resting moves the staff member onto the rest point; this is the place GoIdle must bring
        // it back to.
        var stood = ctrl.Transform.Position;
        ctrl.GoState(StaffStateEnum.StaffRest);
        Assert.False(rest.CanRest);
        Assert.Equal(rest.Position, ctrl.Transform.Position);
        Assert.False(ctrl.ToRest());

        ctrl.GoIdle();
        Assert.True(rest.CanRest);
        Assert.Equal(stood, ctrl.Transform.Position);
    }

    [Fact]
    public void Asking_for_a_rest_without_a_destination_does_nothing()
    {
        var ctrl = Hire("a", 1);
        // Nobody has sent this one walking, so it has no destination and its state is still None.
        Assert.False(ctrl.ToRest());
        Assert.Equal(StaffStateEnum.None, ctrl.StateMachine!.GetCurState());
    }
}
