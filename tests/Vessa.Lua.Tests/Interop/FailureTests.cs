/*
 * Provokes failures in host calls made by scripts and checks both the error the script sees and
 * the state of Lua afterwards. ErrorOf runs a failing statement and gives its message, while other
 * tests use pcall inside the script or let the error escape as a LuaScriptException. After a
 * failure the tests typically force a garbage collection, compare StackTop with its earlier value,
 * or make a plain Probe.Add call to show that the state still works. The nested Pressure class
 * lets a script trigger collections itself, while its own frames are still running.
 */
using Vessa.Lua.Tests.Fixtures;

namespace Vessa.Lua.Tests.Interop;

/// <summary>
/// Host failures reach scripts as ordinary Lua errors raised at the script's call site. None crosses as a
/// Lua error raised from C#, so a .NET collection right after (with Lua frames on the native stack) is safe.
/// </summary>
public sealed class FailureTests : LuaTest
{
    public FailureTests()
    {
        // Registered under a Fixtures name so that scripts can reach the nested class beside the
        // other fixtures.
        LuaBridge.Register(typeof(Pressure), "Fixtures.Pressure");
        Lua.SetGlobal("g", new Gadget("g"));
    }

    /// <summary>
    /// In the overflow row, 2^40 is a float and stays one after // 1; the | 0 turns it into the
    /// integer 1099511627776, which is too large for an Int32. 1.5 fails earlier, as it has no
    /// integer form at all. The table row counts from 1 as Lua does, so element 1 is the inner
    /// table.
    /// </summary>
    [Theory]
    [InlineData("Fixtures.Probe.Throw('boom')", "System.InvalidOperationException: boom")]
    [InlineData("Fixtures.Probe.Add(1, 'x')", "bad argument #2 to 'Probe.Add' (Int32 expected, got string)")]
    [InlineData("Fixtures.Probe.Add(1)", "bad argument #2 to 'Probe.Add' (Int32 expected, got nil)")]
    [InlineData("Fixtures.Probe.Defaults()", "'Probe.Defaults' takes 1 to 4 argument(s), got 0")]
    [InlineData("Fixtures.Probe.Add(1.5, 2)", "number has no integer representation")]
    [InlineData("Fixtures.Probe.Add(2^40 // 1 | 0, 1)", "System.OverflowException")]
    [InlineData("Fixtures.Probe.Defaults(1, 2, 'x', 'Purple')", "'Purple' is not a name of Shade")]
    [InlineData("Fixtures.Probe.Count({ {}, 2 })", "element 1: String expected, got table")]
    [InlineData("Fixtures.Probe.Pick(g, g)", "no overload of 'Probe.Pick' takes (Gadget, Gadget)")]
    [InlineData("Fixtures.Probe.Nope()", "no member 'Nope' in Probe")]
    [InlineData("local x = g.Nope", "no member 'Nope' in Gadget")]
    [InlineData("g.Nope = 1", "no member 'Nope' in Gadget")]
    [InlineData("g.Fixed = 1", "member 'Fixed' of Gadget can't be assigned")]
    [InlineData("Fixtures.Gadget.Made = 1", "member 'Made' of Gadget can't be assigned")]
    [InlineData("g.Size = 'big'", "bad argument #1 to 'Gadget.Size' (Int32 expected, got string)")]
    [InlineData("local x = g.Broken", "System.InvalidOperationException: broken getter")]
    [InlineData("g.Grow()", "bad self for 'Gadget.Grow' (Gadget expected, got no value; call it with ':')")]
    [InlineData("local x = g.Items[7]", "index 7 out of range (count 3)")]
    [InlineData("g.Items[0] = 'x'", "Int32 expected, got string")]
    [InlineData("Fixtures.Gadget.New(1, 2, 3)", "no overload of 'Gadget.New' takes (number, number, number)")]
    public void A_failed_host_call_is_an_ordinary_Lua_error_at_the_call_site(string statement, string expected)
    {
        var top = StackTop;

        var e = ErrorOf(statement);
        // Collecting and running finalizers straight after the error brings out damage that might
        // otherwise stay hidden until a later collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Contains(expected, e);
        Assert.StartsWith("chunk:2: ", e);
        Assert.Equal(top, StackTop);
        Assert.Equal([3], Lua.DoString("return Fixtures.Probe.Add(1, 2)"));
    }

    /// <summary>
    /// Here pcall calls the host function itself, so no line of Lua code makes the call and the
    /// message has no position in front.
    /// </summary>
    [Fact]
    public void Host_functions_called_directly_by_pcall_fail_without_a_position()
    {
        var results = Lua.DoString("return pcall(Fixtures.Probe.Throw, 'direct')");

        Assert.Equal([false, "System.InvalidOperationException: direct"], results);
    }

    [Fact]
    public void A_failure_uncaught_by_the_script_reaches_the_host_as_a_script_exception()
    {
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("local function f() Fixtures.Probe.Throw('up') end\nf()", "Up.lua"));

        Assert.Equal("Up.lua:1: System.InvalidOperationException: up", e.LuaMessage);
        Assert.Contains("Up.lua:2:", e.LuaTraceback);
    }

    /// <summary>
    /// The error crosses two borders: the Lua function fails inside Transform, passes through the
    /// C# method Apply, and returns to the outer script as a Lua error.
    /// </summary>
    [Fact]
    public void A_script_error_inside_a_host_callback_unwinds_as_a_Lua_error_in_the_outer_script()
    {
        Lua.DoString("g.Transform = function(x) error('inner ' .. x) end");

        var e = ErrorOf("g:Apply(5)");
        GC.Collect();

        Assert.Contains("inner 5", e);
        Assert.Equal([3], Lua.DoString("return Fixtures.Probe.Add(1, 2)"));
    }

    [Fact]
    public void Host_calls_failures_and_callbacks_work_inside_coroutines()
    {
        var top = StackTop;

        // The first co() yields 3, false, the message, 2 from Apply(1), and true, because the same
        // host object is the same Lua value each time. The second resume runs into error, which
        // coroutine.wrap raises in its caller, hence the pcall around co.
        var results = Lua.DoString("""
            local co = coroutine.wrap(function()
              local sum = Fixtures.Probe.Add(1, 2)
              local ok, e = pcall(Fixtures.Probe.Throw, 'in coroutine')
              Fixtures.Pressure.Collect()
              g.Transform = function(x) return x + 1 end
              coroutine.yield(sum, ok, e, g:Apply(1), rawequal(g, g:Self()))
              error('after yield')
            end)
            local first = table.pack(co())
            local ok, e = pcall(co)
            return first[1], first[2], first[3], first[4], first[5], ok, e
            """);

        // The first six results are fixed values; the seventh is the error text, which carries a
        // position and so is only searched.
        Assert.Equal([3, false, "System.InvalidOperationException: in coroutine", 2, true, false], results[..6]);
        Assert.Contains("after yield", (string)results[6]!);
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void A_hundred_thousand_failures_under_collection_pressure_leave_the_process_and_stack_sound()
    {
        var top = StackTop;

        // i % 4 rotates through a host exception, a bad argument, a missing member and a call with
        // no fitting overload, 25,000 times each. All must fail, so caught ends at 100000.
        // Collecting at each multiple of 500 makes 200 collections while the loop is running.
        var results = Lua.DoString("""
            local P, pressure, caught = Fixtures.Probe, Fixtures.Pressure, 0
            for i = 1, 100000 do
              local ok
              local kind = i % 4
              if kind == 0 then ok = pcall(P.Throw, 'x')
              elseif kind == 1 then ok = pcall(P.Add, 1, 'x')
              elseif kind == 2 then ok = pcall(function() return g.Missing end)
              else ok = pcall(P.Pick, g, g) end
              if not ok then caught = caught + 1 end
              if i % 500 == 0 then pressure.Collect() end
            end
            return caught
            """);

        Assert.Equal([100000], results);
        Assert.Equal(top, StackTop);
        // The counter is static and not reset, so collections made by another test may add to the
        // 200 from this loop.
        Assert.True(Pressure.Collections >= 200);
        Assert.Equal([3], Lua.DoString("return Fixtures.Probe.Add(1, 2)"));
    }

    public static class Pressure
    {
        public static int Collections;

        /// <summary>
        /// Counts after collecting, so Collections includes only collections that have returned.
        /// </summary>
        public static void Collect()
        {
            GC.Collect();
            Collections++;
        }
    }
}
