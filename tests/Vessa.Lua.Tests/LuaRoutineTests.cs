/*
 * Runs Lua functions and coroutines as engine routines on a RoutineHost and steps frames by hand
 * to see when they continue. The constructor fixes the frame length, exposes the host component to
 * scripts and starts collecting error messages from the console; Dispose undoes the subscription.
 * Timing is checked against HostSteps, a C# routine with the same waits that runs beside the
 * script. Other tests cover coroutine objects, routines created by the host, errors, and a Lua
 * state disposed while its routine is waiting.
 */
using System.Collections;
using Vessa.Lua.Tests.Fixtures;
using Vessa.Tests.Support;

namespace Vessa.Lua.Tests;

public sealed class LuaRoutineTests : EngineTest
{
    private readonly LuaState _lua = new();
    private readonly RoutineHost _host;
    private readonly List<string> _errors = [];

    public LuaRoutineTests()
    {
        // Registered without a name of their own, these types are reached by scripts as Vessa.Time
        // and Vessa.WaitFrames.
        LuaBridge.Register(typeof(Time));
        LuaBridge.Register(typeof(WaitFrames));
        // A fixed 0.1 seconds per frame makes waits given in seconds end on a predictable frame:
        // 0.25 seconds takes more than two frames.
        Host.FrameSeconds = 0.1f;
        _host = new SceneObject("routines").AddComponent<RoutineHost>();
        _lua.SetGlobal("host", _host);
        EngineConsole.Logged += OnLogged;
    }

    [Fact]
    public void A_script_function_runs_across_frames_like_a_host_routine()
    {
        var expected = new List<int>();
        _host.StartRoutine(HostSteps(expected));
        // The yields mirror HostSteps one for one: nothing waits a frame, a WaitFrames object
        // waits its count, a number waits that many seconds, and a function runs as a nested
        // routine. Changing a wait here means changing HostSteps too.
        _lua.DoString("""
            frames = {}
            local function mark() frames[#frames + 1] = Vessa.Time.FrameCount end
            host:StartRoutine(function()
              mark()
              coroutine.yield()
              mark()
              coroutine.yield(Vessa.WaitFrames(3))
              mark()
              coroutine.yield(0.25)
              mark()
              coroutine.yield(function() coroutine.yield() coroutine.yield(nil) end)
              mark()
            end)
            """);

        // Fifteen frames leave room for all the waits, so both routines reach their fifth mark.
        Host.Step(15);

        using var frames = (LuaTable)_lua.GetGlobal("frames")!;
        var seen = Enumerable.Range(1, (int)frames.Length).Select(i => frames.Get<int>(i)).ToList();
        Assert.Equal(expected, seen);
        // Equal lists could both be cut short, so the count proves that both ran to the end.
        Assert.Equal(5, seen.Count);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_coroutine_object_and_a_host_made_routine_with_arguments()
    {
        _lua.DoString("""
            log = {}
            local co = coroutine.create(function() log[#log + 1] = 'a' coroutine.yield() log[#log + 1] = 'b' end)
            host:StartRoutine(co)
            function Counted(n) for i = 1, n do log[#log + 1] = i coroutine.yield() end end
            """);
        using var counted = _lua.GetFunction("Counted")!;
        // The 2 is passed to Counted as n when the routine runs, so it logs 1 and 2.
        var routine = _lua.CreateRoutine(counted, 2);
        _host.StartRoutine(routine);

        Host.Step(4);

        Assert.True(routine.IsFinished);
        // The two routines take turns in starting order, a frame at a time: a and 1, then b and 2.
        // The final 4 is the log length, so nothing ran twice.
        Assert.Equal(["a", 1, "b", 2, 4], _lua.DoString("return log[1], log[2], log[3], log[4], #log"));
    }

    [Fact]
    public void An_error_inside_a_routine_is_logged_with_its_traceback_and_only_that_routine_ends()
    {
        _lua.DoString("""
            ticks = 0
            host:StartRoutine(function() while true do ticks = ticks + 1 coroutine.yield() end end)
            host:StartRoutine(function()
              coroutine.yield()
              local function explode() error('routine exploded') end
              explode()
            end)
            """, "Routines.lua");

        Host.Step(5);

        var error = Assert.Single(_errors);
        Assert.Contains("Routines.lua:5: routine exploded", error);
        Assert.Contains("stack traceback:", error);
        Assert.Contains("explode", error);
        // The looping routine started first and must keep ticking after the other one has failed.
        Assert.True(_lua.GetGlobal("ticks") is >= 5);
    }

    [Fact]
    public void Routines_of_a_disposed_state_simply_end()
    {
        // A coroutine returned to the host arrives as a LuaRoutine. Its loop has no end, so it can
        // finish only because the state is disposed.
        var routine = (LuaRoutine)_lua.DoString("return coroutine.create(function() while true do coroutine.yield() end end)")[0]!;
        _host.StartRoutine(routine);
        Host.Step(2);

        _lua.Dispose();
        Host.Step(2);

        Assert.True(routine.IsFinished);
        Assert.Empty(_errors);
    }

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLogged;
        // One test has already disposed the state by this point, so disposing it a second time
        // must be harmless.
        _lua.Dispose();
        base.Dispose();
    }

    private static IEnumerator HostSteps(List<int> frames)
    {
        frames.Add(Time.FrameCount);
        yield return null;
        frames.Add(Time.FrameCount);
        yield return new WaitFrames(3);
        frames.Add(Time.FrameCount);
        yield return new WaitSeconds(0.25f);
        frames.Add(Time.FrameCount);
        yield return Nested();
        frames.Add(Time.FrameCount);
    }

    private static IEnumerator Nested()
    {
        // Two yields match the two in the nested Lua function; the outer routine resumes once this
        // one has ended.
        yield return null;
        yield return null;
    }

    private void OnLogged(ConsoleChannel channel, string message)
    {
        // Messages on other channels are ignored, so ordinary logging can't break the tests that
        // expect no errors.
        if (channel == ConsoleChannel.Error)
            _errors.Add(message);
    }
}
