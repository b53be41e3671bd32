/*
 * Checks how long references live in both directions: LuaFunction and LuaTable handles that the
 * host holds on Lua values, and host objects that Lua holds. The tests take ReferenceCount or
 * HostObjectCount as a baseline, do some work, release it by Dispose or by garbage collection, and
 * expect the baseline again. The rest cover typed calls, raw table access and the refusal of
 * disposed or foreign handles. The constructor defines the Lua globals that the tests share.
 */
using System.Runtime.CompilerServices;
using Vessa.Lua.Tests.Fixtures;

namespace Vessa.Lua.Tests;

public sealed class ReferenceTests : LuaTest
{
    public ReferenceTests()
    {
        Lua.DoString("function Update() frames = (frames or 0) + 1 end  function Add(a, b) return a + b end  Data = { 1, 2, name = 'd' }");
    }

    [Fact]
    public void Per_frame_lookups_hold_no_lasting_handle()
    {
        var start = Lua.ReferenceCount;
        LuaFunction? first = null;

        for (var i = 0; i < 100; i++)
        {
            // Disposed at the end of each pass, so the count goes up by one and back down 100
            // times. Assert.Same also requires the lookup to hand out the same wrapper object
            // again after it was disposed, so a per-frame lookup needs no new one.
            using var update = Lua.GetFunction("Update", split: false)!;
            first ??= update;
            Assert.Same(first, update);
            Assert.Equal(start + 1, Lua.ReferenceCount);
            update.Call();
        }

        Assert.Equal(start, Lua.ReferenceCount);
        Assert.Equal(100, Lua.GetGlobal("frames"));
    }

    [Fact]
    public void Typed_calls_push_arguments_and_read_the_first_result()
    {
        using var add = Lua.GetFunction("Add")!;

        // The last type argument is the result type and the ones before it are the argument types.
        Assert.Equal(5, add.Invoke<int, int, int>(2, 3));
        Assert.Equal(2.75, add.Invoke<double, double, double>(1.5, 1.25));
        Assert.Equal(7L, add.Invoke<long, long, long>(3, 4));
        Assert.Equal([9], add.Call([4, 5]));
        // Lua converts numeric strings in arithmetic, but "x" isn't one, so the addition itself
        // fails inside the script.
        var e = Assert.Throws<LuaScriptException>(() => add.Invoke<string, int, int>("x", 1));
        Assert.Contains("attempt to add", e.LuaMessage);
    }

    [Fact]
    public void A_result_that_does_not_convert_is_a_script_exception()
    {
        Lua.DoString("function Word() return 'word' end");
        using var word = Lua.GetFunction("Word")!;

        // The Lua call succeeds here; it is turning 'word' into an int that fails, and this must
        // surface as the same exception type as a script error.
        var e = Assert.Throws<LuaScriptException>(() => word.Invoke<int>());

        Assert.StartsWith("bad result:", e.Message);
    }

    [Fact]
    public void Tables_read_and_write_raw()
    {
        var start = Lua.ReferenceCount;
        using (var data = Lua.GetTable("Data")!)
        {
            Assert.Equal(2L, data.Length);
            Assert.Equal(1, data[1]);
            Assert.Equal("d", data["name"]);
            data["name"] = "changed";
            data[3] = 3.5;
            // Entries counts the name key too: 1, 2, 3 and name make four, while the length covers
            // only the sequence, which is now 3.
            Assert.Equal(4, data.Entries().Count);
        }
        Assert.Equal([3, "changed", 3.5], Lua.DoString("return #Data, Data.name, Data[3]"));
        Assert.Equal(start, Lua.ReferenceCount);
    }

    [Fact]
    public void Disposed_references_are_refused()
    {
        var add = Lua.GetFunction("Add")!;
        add.Dispose();
        // A second Dispose must do nothing.
        add.Dispose();

        Assert.False(add.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => add.Call(1, 2));
    }

    [Fact]
    public void Dropped_references_and_callbacks_are_released_by_the_next_call()
    {
        // Passing one Gadget in first puts whatever its first use adds to the count into the
        // baseline.
        Lua.SetGlobal("warm", new Gadget());
        var start = Lua.ReferenceCount;
        DropReferences(Lua, 50);
        Assert.True(Lua.ReferenceCount > start);

        // Finalizers run on a thread of their own, and the state refuses foreign threads, so the
        // dropped handles are released only when Step runs here on the owning thread.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Lua.Step();

        Assert.Equal(start, Lua.ReferenceCount);
    }

    [Fact]
    public void Host_objects_are_let_go_when_Lua_drops_them()
    {
        var start = Lua.HostObjectCount;
        Lua.DoString("held = {} for i = 1, 100 do held[i] = Fixtures.Probe.Make('g' .. i) end");
        // The held table keeps all 100 objects reachable. Only clearing it and collecting in Lua
        // lets the host side drop them.
        Assert.Equal(start + 100, Lua.HostObjectCount);

        Lua.DoString("held = nil");
        Lua.FullCollect();

        Assert.Equal(start, Lua.HostObjectCount);
    }

    [Fact]
    public void References_belong_to_their_state()
    {
        using var other = new LuaState();
        using var table = Lua.NewTable();

        var e = Assert.Throws<InvalidOperationException>(() => other.SetGlobal("t", table));

        Assert.Contains("state that made it", e.Message);
    }

    /// <summary>
    /// Kept out of line so that its locals end with its own stack frame; inlined, they could still
    /// count as live in the caller when GC.Collect runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropReferences(LuaState lua, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _ = lua.GetTable("Data");
            _ = lua.NewTable();
        }
        var gadget = new Gadget();
        lua.SetGlobal("g", gadget);
        // The assignment wraps a Lua function as a callback on the gadget. Clearing g and then
        // Transform leaves that callback unreachable from both sides.
        lua.DoString("g.Transform = function(x) return x end; g = nil");
        gadget.Transform = null;
    }
}
