/*
 * Exercises CompanyManager and the staff it directs: seating, speech bubbles, facing, which floors
 * are shown, and the front desk. Staff come from Hire, or from Talker when a test needs a bubble
 * to read, and BubbleText reads the text back by the same child path that Talker builds. Calls go
 * through the manager by uid or floor number, or straight to the controller, and the results are
 * read from its state machine, its data and its bubble. Timed behaviour is driven by Frames, so
 * the order of calls and frame counts in a test matters.
 */
using System.Numerics;
using OperationSim;
using Vessa;
using Vessa.UI;

namespace ZephraEngine.Tests.Office;

public sealed class CompanyTests : StaffTest
{
    private static CompanyManager Company => CompanyManager.Instance!;

    [Fact]
    public void Seating_someone_where_another_sits_sends_that_one_back_to_running_first()
    {
        var a = Hire("a", 1);
        var b = Hire("b", 1);
        // Both start out running, so that the work state seen later can only come from SetStaff.
        a.GoState(StaffStateEnum.Run);
        b.GoState(StaffStateEnum.Run);
        Company.SetStaff("a", true, 4);
        // Held by reference: seating someone again in the same seat must leave this very state
        // object in place.
        var aState = a.StateMachine!.curState;

        Company.SetStaff("a", true, 4);
        Assert.Same(aState, a.StateMachine.curState); // already sits there

        Company.SetStaff("b", true, 4);
        Assert.Equal(StaffStateEnum.Run, a.StateMachine.GetCurState());
        // The displaced one also loses the seat in the data, where -1 means no seat.
        Assert.Equal(-1, a.Data.SeatIndex);
        Assert.Equal(StaffStateEnum.StaffWorkStart, b.StateMachine!.GetCurState());
        Assert.Equal(4, b.Data.SeatIndex);

        Company.SetStaff("b", false, 0);
        Assert.Equal(StaffStateEnum.Run, b.StateMachine.GetCurState());
        // An unknown uid is reported as a console error and does not throw.
        Company.SetStaff("nobody", false, 0);
        Assert.Contains("ctrl is null nobody", Errors);
    }

    [Fact]
    public void A_dialog_closes_on_the_next_line_and_its_callback_may_open_the_next_dialog()
    {
        var ctrl = Talker("a");
        var calls = new List<string>();
        ctrl.SayDialog("first", uid =>
        {
            calls.Add(uid);
            // Opens a dialog from inside the first one's closing, so clearing the old callback
            // after running it would wipe out the new one.
            ctrl.SayDialog("second", uid2 => calls.Add("second " + uid2));
        });
        Assert.Equal("first", BubbleText(ctrl));

        // The line only closes the dialog: "x" is not shown, and the callback receives the
        // speaker's uid.
        ctrl.Say("x", 1);
        Assert.Equal(["a"], calls);
        Assert.Equal("second", BubbleText(ctrl));
        Assert.True(ctrl.TalkObject!.ActiveSelf);

        ctrl.Say("y", 1); // the second dialog's callback survived the first one's
        Assert.Equal(["a", "second a"], calls);
        Assert.False(ctrl.TalkObject.ActiveSelf);
        Assert.NotEqual("y", BubbleText(ctrl));
    }

    [Fact]
    public void A_line_over_a_kept_text_shows_for_three_seconds_then_the_kept_text_returns()
    {
        var ctrl = Talker("a");
        ctrl.SayDialog("a");
        ctrl.Say("b", 0);
        Assert.Equal("b", BubbleText(ctrl));

        // 170 and then 190 frames lie on either side of 180, which is three seconds at sixty
        // frames a second.
        Frames(170);
        Assert.Equal("b", BubbleText(ctrl));
        Frames(20);
        Assert.Equal("a", BubbleText(ctrl));
        Assert.True(ctrl.TalkObject!.ActiveSelf);

        ctrl.RemoveSayDialog();
        Assert.False(ctrl.TalkObject.ActiveSelf);
    }

    [Fact]
    public void The_company_speaks_for_staff_by_uid_but_not_in_3D()
    {
        var ctrl = Talker("a");
        Company.StaffSay("a", "hello", null);
        Assert.Equal("hello", BubbleText(ctrl));
        Company.RemoveStaffSay("a");
        Assert.False(ctrl.TalkObject!.ActiveSelf);

        // Switched on once the bubble is closed, so a bubble that stays closed shows that the 3D
        // call did nothing to it.
        CompanyManager.Is3D = true;
        Company.StaffSay("a", "3d", null);
        Assert.False(ctrl.TalkObject.ActiveSelf);
    }

    /// <summary>
    /// Straight down is a turn of 0. The expected turns fit a direction whose y is doubled first:
    /// (2, -1) becomes (2, -2), which lies 45° from straight down, and (-2, 1) becomes (-2, 2),
    /// which lies 135° from it.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(2f, -1f, -45f)] // along a grid axis: atan 2 from straight down
    [InlineData(-2f, 1f, 135f)]
    [InlineData(0f, 1f, 180f)]
    public void Facing_maps_screen_directions_to_model_turns(float x, float y, float turn)
    {
        var ctrl = Hire("a", 1);
        var baseRotation = Rotations.Euler(23.283f, -182.255f, -0.895f);

        // The turn is the right-hand factor. The base is tilted, so swapping the two would in
        // general give another rotation.
        var expected = baseRotation * Rotations.AngleAxis(turn, Vector3.UnitY);

        Assert.True(Rotations.Angle(expected, ctrl.LookAt(new Vector2(x, y))) < 0.1f);
    }

    [Fact]
    public void Opening_the_company_shows_exactly_the_open_floors_and_a_closed_one_when_asked()
    {
        var (two, _) = Floor(2, new Vector2(0, 0));
        var (three, _) = Floor(3, new Vector2(0, 0));
        Registry.FloorMap.AddRange([two, three]);
        Registry.InitMap();
        using var lua = new Vessa.Lua.LuaState();

        // With isClose false the close entry has no effect, and floor 2 stays hidden.
        Company.InitCompany((Vessa.Lua.LuaTable)lua.DoString("return { openList = { { level = 1 }, { level = 3 } }, isClose = false, close = 2 }")![0]!);
        Assert.Equal([true, false, true], new[] { Floor1, two, three }.Select(f => f.SceneObject.ActiveSelf));

        // Now floor 2 is shown although it is not in openList, and floor 3, visible after the
        // previous call, must be hidden again.
        Company.InitCompany((Vessa.Lua.LuaTable)lua.DoString("return { openList = { { level = 1 } }, isClose = true, close = 2 }")![0]!);
        Assert.Equal([true, true, false], new[] { Floor1, two, three }.Select(f => f.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_front_desk_takes_orders_on_its_floor()
    {
        var desk = Talker("desk");
        Floor1.SpecialCtrls.Add(desk);
        Company.FrontDeskOrder(1, "next please");
        Assert.Equal("next please", BubbleText(desk));
        // Longer than the three seconds a passing line lasts, so the order is a kept text.
        Frames(200);
        Assert.Equal("next please", BubbleText(desk)); // kept

        Company.FrontDeskOrderClose(1);
        Assert.False(desk.TalkObject!.ActiveSelf);
        // Floor 2 was not registered here; the call only has to return without throwing.
        Company.FrontDeskOrder(2, "nobody here");
    }

    /// <summary>A staff member whose bubble is already made.</summary>
    private CharacterController Talker(string uid)
    {
        // The child names must match the path in BubbleText. The bubble starts inactive, so a
        // later active state comes from the code under test.
        var ctrl = Hire(uid, 1);
        var bubble = new SceneObject("StaffTalk");
        var canvas = new SceneObject("TalkCanvas");
        canvas.Transform.SetParent(bubble.Transform);
        var text = new SceneObject("Text", typeof(RectTransform));
        text.Transform.SetParent(canvas.Transform);
        text.AddComponent<Text>();
        bubble.Transform.SetParent(ctrl.Transform);
        bubble.SetActive(false);
        ctrl.TalkObject = bubble;
        return ctrl;
    }

    private static string BubbleText(CharacterController ctrl) => ctrl.TalkObject!.Find("TalkCanvas/Text")!.GetComponent<Text>()!.text;
}
