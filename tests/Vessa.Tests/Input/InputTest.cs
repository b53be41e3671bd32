/*
 * Feeds mouse, key and scroll events into Host.Input, advances the engine with Host.Step, and
 * checks what the static Input class then reports. Host.Input is the write side and Input the read
 * side, so the tests act, step and read in that order. The two table tests run their rows on one
 * continuing state, so what a row expects depends on the rows before it. DescribeMouse and
 * DescribeKey flatten a frame into one line of text for those tables, while ClickCounter reads the
 * same state from inside a behaviour's update.
 */
using System.Numerics;
using Vessa.Tests.Support;

namespace Vessa.Tests.Input;

using Input = Vessa.Input;

public sealed class InputTest : EngineTest
{
    private sealed class ClickCounter : Behaviour
    {
        public int Downs { get; private set; }
        public int Ups { get; private set; }

        /// <summary>
        /// Counts frames on which the flag is set, not clicks, so a flag that stayed up for a
        /// second frame would push the total past the number of presses.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (Input.GetMouseButtonDown(0))
                Downs++;
            if (Input.GetMouseButtonUp(0))
                Ups++;
        }
    }

    /// <summary>One row per frame: what the player does before it, then what the frame reports.</summary>
    [Fact]
    public void Mouse_buttons_and_the_mouse_as_touch_0_over_frames()
    {
        // Deltas run from the position of the frame before: (10, 20) to (15, 20) gives (5, 0). A
        // touch that has just begun reports (0, 0) even where the mouse jumped, as from (15, 30)
        // to (1, 1). The last row presses button 1, which makes no touch.
        var input = Host.Input;
        (Action Act, string Expected)[] frames =
        [
            (() => { }, "down=False held=False up=False touches=0"),
            (() => { input.MoveMouse(10, 20); input.PressMouse(); }, "down=True held=True up=False touches=1 Began at (10 20) by (0 0)"),
            (() => { }, "down=False held=True up=False touches=1 Stationary at (10 20) by (0 0)"),
            (() => input.MoveMouse(15, 20), "down=False held=True up=False touches=1 Moved at (15 20) by (5 0)"),
            (() => input.MoveMouse(15, 30), "down=False held=True up=False touches=1 Moved at (15 30) by (0 10)"),
            (() => { }, "down=False held=True up=False touches=1 Stationary at (15 30) by (0 0)"),
            (() => input.ReleaseMouse(), "down=False held=False up=True touches=1 Ended at (15 30) by (0 0)"),
            (() => { }, "down=False held=False up=False touches=0"),
            (() => { input.MoveMouse(1, 1); input.PressMouse(); }, "down=True held=True up=False touches=1 Began at (1 1) by (0 0)"),
            (() => { input.MoveMouse(2, 2); input.ReleaseMouse(); }, "down=False held=False up=True touches=1 Ended at (2 2) by (1 1)"),
            (() => input.PressMouse(1), "down=False held=False up=False touches=0"),
        ];

        var actual = new List<string>();
        foreach (var (act, _) in frames)
        {
            act();
            // The step has to come between the act and the description, because input set by the
            // act is not visible until a frame begins.
            Host.Step();
            actual.Add(DescribeMouse());
        }

        Assert.Equal(frames.Select(f => f.Expected), actual);
        // Reads the frame left by the last row, the press of button 1, so a row added after it
        // would change what these two asserts see.
        Assert.True(Input.GetMouseButton(1));
        Assert.True(Input.GetMouseButtonDown(1));
    }

    [Fact]
    public void Input_set_between_frames_shows_only_when_the_next_frame_begins()
    {
        Host.Input.PressMouse();
        Host.Input.PressKey(Key.Space);

        // Both are pressed by now, but no frame has begun since, so the held state still reads
        // false.
        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.GetKey(Key.Space));
        Host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void A_behaviour_sees_each_press_and_release_on_one_frame_only()
    {
        var counter = new SceneObject("counter", typeof(ClickCounter)).GetComponent<ClickCounter>()!;

        Host.Input.PressMouse();
        // The first press is held over five frames and counts once; the release is followed by
        // three frames and counts once. The second press brings the totals to 2 downs and 1 up.
        Host.Step(5);
        Host.Input.ReleaseMouse();
        Host.Step(3);
        Host.Input.PressMouse();
        Host.Step();

        Assert.Equal((2, 1), (counter.Downs, counter.Ups));
    }

    [Fact]
    public void Keys_over_frames()
    {
        // The three places stand for down, held and up, so "DH-" is the frame of a press and "--U"
        // the frame of a release. AnyKey follows held keys only: after ReleaseAll, A still shows
        // its release while any is already False.
        var input = Host.Input;
        (Action Act, string Expected)[] frames =
        [
            (() => { }, "A=--- B=--- any=False"),
            (() => input.PressKey(Key.A), "A=DH- B=--- any=True"),
            (() => { }, "A=-H- B=--- any=True"),
            (() => input.PressKey(Key.B), "A=-H- B=DH- any=True"),
            (() => input.ReleaseKey(Key.A), "A=--U B=-H- any=True"),
            (() => { input.ReleaseKey(Key.B); input.PressKey(Key.A); }, "A=DH- B=--U any=True"),
            (() => input.ReleaseAll(), "A=--U B=--- any=False"),
            (() => { }, "A=--- B=--- any=False"),
        ];

        var actual = new List<string>();
        foreach (var (act, _) in frames)
        {
            act();
            Host.Step();
            actual.Add($"A={DescribeKey(Key.A)} B={DescribeKey(Key.B)} any={Input.AnyKey}");
        }

        Assert.Equal(frames.Select(f => f.Expected), actual);
    }

    [Fact]
    public void Scroll_lasts_one_frame()
    {
        Host.Input.Scroll(0, 2);
        Host.Step();
        // Read before the second step, since that step sets the delta back to zero.
        var first = Input.MouseScrollDelta;
        Host.Step();
        var second = Input.MouseScrollDelta;

        Assert.Equal((new Vector2(0, 2), Vector2.Zero), (first, second));
    }

    [Fact]
    public void There_is_no_touch_to_get_when_the_mouse_is_up()
    {
        Host.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));

        Host.Input.PressMouse();
        Host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        // One held button gives exactly one touch, so index 1 is out of range even while index 0
        // is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    private static string DescribeMouse()
    {
        var text = $"down={Input.GetMouseButtonDown(0)} held={Input.GetMouseButton(0)} up={Input.GetMouseButtonUp(0)} touches={Input.TouchCount}";
        // Has to return before GetTouch(0), which throws when there is no touch.
        if (Input.TouchCount == 0)
            return text;
        var touch = Input.GetTouch(0);
        // The invariant culture keeps the decimal separator of the coordinates the same on every
        // machine, so the text can be compared with fixed strings.
        return FormattableString.Invariant($"{text} {touch.Phase} at ({touch.Position.X} {touch.Position.Y}) by ({touch.DeltaPosition.X} {touch.DeltaPosition.Y})");
    }

    /// <summary>
    /// Each flag keeps its own place and shows a dash when unset, so a missing flag cannot be
    /// mistaken for another one.
    /// </summary>
    private static string DescribeKey(Key key) =>
        $"{(Input.GetKeyDown(key) ? "D" : "-")}{(Input.GetKey(key) ? "H" : "-")}{(Input.GetKeyUp(key) ? "U" : "-")}";
}
