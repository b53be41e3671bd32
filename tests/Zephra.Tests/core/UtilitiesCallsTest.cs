/*
 * Tests the delay, callback, bit, array and vector helpers of Utilities. Delays run as routines on
 * a Holder behaviour while Host.Step advances frames, and Record notes the frame number of each
 * callback, so timing is checked as exact frame lists. Callbacks that throw are expected in the
 * log rather than in the caller, and ConsoleCapture collects those lines. LogWrapper is static and
 * is reset before and after each test.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Core;

public sealed class UtilitiesCallsTest : EngineTest
{
    private sealed class Holder : Behaviour
    {
    }

    private readonly ConsoleCapture _console = new();
    private readonly Holder _holder;
    /// <summary>
    /// Frame numbers at which Record ran; both the count and the order matter to the assertions.
    /// </summary>
    private readonly List<int> _calledAt = [];

    public UtilitiesCallsTest()
    {
        LogWrapper.Reset();
        _holder = new SceneObject("holder", typeof(Holder)).GetComponent<Holder>()!;
        Host.Step();
    }

    private void Record() => _calledAt.Add(Time.FrameCount);

    public override void Dispose()
    {
        _console.Dispose();
        LogWrapper.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Zero and negative counts call back inside the start call itself; 3 calls back at started +
    /// 3. Stepping 5 frames also shows that no second call follows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-2, 0)]
    public void WaitForFrames_calls_back_after_that_many_frames(int frames, int framesLater)
    {
        var started = Time.FrameCount;

        var routine = Utilities.StartWaitForFrames(_holder, frames, Record);
        var calledAtOnce = _calledAt.Count;
        Host.Step(5);

        Assert.NotNull(routine);
        Assert.Equal(framesLater == 0 ? 1 : 0, calledAtOnce);
        Assert.Equal([started + framesLater], _calledAt);
    }

    [Fact]
    public void WaitForFrames_with_0_calls_in_its_first_step()
    {
        var body = Utilities.WaitForFrames(0, Record);

        // False from the first MoveNext means the routine ended without yielding, so the callback
        // ran with no frame in between.
        Assert.False(body.MoveNext());
        Assert.Single(_calledAt);
    }

    [Fact]
    public void Starting_on_no_behaviour_gives_none_and_never_calls()
    {
        Assert.Null(Utilities.StartWaitForFrames(null, 1, Record));
        Assert.Null(Utilities.StartWaitForSeconds(null, 0.1f, Record));
        Host.Step(3);

        Assert.Empty(_calledAt);
    }

    [Fact]
    public void DelayCall_waits_game_seconds_and_calls_at_once_for_no_duration()
    {
        // With 0.1 s frames, a delay of 0.05 s is over after one frame, and 0.25 s needs three,
        // since 0.2 is too short and 0.3 is enough.
        Host.FrameSeconds = 0.1f;
        var started = Time.FrameCount;

        // For no duration the callback has already run on return, so there is no routine to hand
        // back.
        Assert.Null(Utilities.DelayCall(_holder, 0f, Record));
        Assert.Equal([started], _calledAt);
        var routine = Utilities.DelayCall(_holder, 0.25f, Record);
        Utilities.Delay(_holder, 0.05f, Record);
        Host.Step(5);

        Assert.NotNull(routine);
        Assert.True(routine.IsDone);
        Assert.Equal([started, started + 1, started + 3], _calledAt);
    }

    [Fact]
    public void A_positive_delay_without_a_behaviour_is_logged_instead_of_throwing()
    {
        // Unlike the StartWaitFor methods, which return null silently, DelayCall and Delay log an
        // error for a missing behaviour.
        Assert.Null(Utilities.DelayCall(null, 1f, Record));
        Utilities.Delay(null, 1f, Record);

        Assert.Empty(_calledAt);
        Assert.Equal(2, _console.Texts.Count(t => t.Contains("[Error] - [Utilities][DelayCall]")));
    }

    [Fact]
    public void WaitForSeconds_in_real_time_runs_while_game_time_stands_still()
    {
        Time.TimeScale = 0f;
        var started = Time.FrameCount;

        // Game time is frozen, so this wait must not end. It would record a negative frame number,
        // which tells it apart from the real-time callback.
        Utilities.StartWaitForSeconds(_holder, 0.03f, () => _calledAt.Add(-Time.FrameCount), realTime: false);
        Utilities.StartWaitForSeconds(_holder, 0.03f, Record, realTime: true);
        Host.Step(4);

        Assert.Equal([started + 2], _calledAt);
    }

    [Fact]
    public void Delayed_callbacks_that_throw_are_logged_and_the_frame_goes_on()
    {
        Utilities.StartWaitForFrames(_holder, 1, () => throw new InvalidOperationException("late failure"));
        // Started after the throwing routine and due in the same frame, so it shows that the
        // exception did not stop the others.
        Utilities.StartWaitForFrames(_holder, 1, Record);

        Host.Step();

        Assert.Single(_calledAt);
        Assert.Contains(_console.Texts, t => t.Contains("[Exception] - System.InvalidOperationException: late failure"));
    }

    [Fact]
    public void SafeInvoke_calls_with_its_values_and_logs_what_the_callback_throws()
    {
        var seen = new List<string>();

        // Null callbacks are skipped without a log line; the exact list of four messages below
        // confirms it.
        Utilities.SafeInvoke(null);
        Utilities.SafeInvoke<int>(null, 1);
        Utilities.SafeInvoke(() => seen.Add("none"));
        Utilities.SafeInvoke(t => seen.Add("one " + t), 1);
        Utilities.SafeInvoke((a, b) => seen.Add($"two {a} {b}"), 1, "b");
        Utilities.SafeInvoke((a, b, c) => seen.Add($"three {a} {b} {c}"), 1, "b", 'c');
        Utilities.SafeInvoke(() => throw new InvalidOperationException("zero"));
        Utilities.SafeInvoke(_ => throw new InvalidOperationException("one"), 1);
        Utilities.SafeInvoke((_, _) => throw new InvalidOperationException("two"), 1, 2);
        Utilities.SafeInvoke((_, _, _) => throw new InvalidOperationException("three"), 1, 2, 3);

        Assert.Equal(["none", "one 1", "two 1 b", "three 1 b c"], seen);
        // Cuts each logged text to its message: 27 is the length of "InvalidOperationException: ",
        // and the split drops the stack trace lines.
        Assert.Equal(
            ["zero", "one", "two", "three"],
            _console.Texts.Select(t => t[(t.IndexOf("InvalidOperationException: ", StringComparison.Ordinal) + 27)..].Split(Environment.NewLine)[0]));
    }

    [Fact]
    public void MakeAction_casts_or_converts_and_guards_the_callback()
    {
        var seen = new List<int>();

        Utilities.MakeAction<int>(v => seen.Add(v))(5);
        // The boxed argument is cast to int unless a converter is given, as here, where the string
        // "7" is parsed.
        Utilities.MakeAction(v => seen.Add(v), o => int.Parse((string)o!))("7");
        Utilities.MakeAction<int>(_ => throw new InvalidOperationException("inside"))(1);
        // A null callback still yields an action that can be called and does nothing.
        Utilities.MakeAction<int>(null)(1);

        Assert.Equal([5, 7], seen);
        Assert.Contains(_console.Texts, t => t.Contains("InvalidOperationException: inside"));
    }

    /// <summary>
    /// The second value is the mask. 1011 contains 0011 but lacks 0100; an empty mask is always
    /// satisfied; -1 has all bits set, including the lone sign bit of int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0b1011, 0b0011, true)]
    [InlineData(0b1011, 0b0100, false)]
    [InlineData(0, 0, true)]
    [InlineData(-1, int.MinValue, true)]
    public void BitAnd_tells_whether_every_bit_is_set(int v0, int v1, bool expected)
    {
        Assert.Equal(expected, Utilities.BitAnd(v0, v1));
        // The overload with several masks requires each of them; the extra 0 asks for nothing, so
        // the result is unchanged.
        Assert.Equal(expected, Utilities.BitAnd(v0, 0, v1));
    }

    [Fact]
    public void Array_helpers_find_compare_and_convert()
    {
        string?[] names = ["a", null, "b", "a"];

        Assert.Equal(0, Utilities.FindIndex(names, "a"));
        // Null is a searchable value, whereas a null array gives -1.
        Assert.Equal(1, Utilities.FindIndex(names, null));
        Assert.Equal(-1, Utilities.FindIndex(names, "z"));
        Assert.Equal(-1, Utilities.FindIndex(null, "a"));
        Assert.True(Utilities.Constains(names, "b"));
        Assert.False(Utilities.Constains(null, "b"));
        Assert.Equal([1, 2], Utilities.ConvertObjects<int>([1, 2])!);
        Assert.Equal(["1", "2"], Utilities.ConvertObjects<string>([1, 2], o => o!.ToString()!)!);
        Assert.Null(Utilities.ConvertObjects<int>(null));
        // Mask 1 is present but 2 is not, so the whole test fails; a null mask list demands
        // nothing and passes.
        Assert.False(Utilities.BitAnd(1, 1, 2));
        Assert.True(Utilities.BitAnd(1, null));
    }

    [Fact]
    public void GetOffsetFromDestination_goes_on_past_the_destination()
    {
        // The direction is (3,4,0)/5; 5 more units beyond (3,4,0) give (6,8,0). Equal points have
        // no direction, so the destination comes back unchanged.
        var moved = Utilities.GetOffsetFromDestination(new Vector3(0, 0, 0), new Vector3(3, 4, 0), 5f);
        var same = Utilities.GetOffsetFromDestination(Vector3.One, Vector3.One, 2f);

        Assert.Equal(new Vector3(6, 8, 0), moved);
        Assert.Equal(Vector3.One, same);
    }
}
