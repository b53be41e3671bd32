/*
 * Runs chunks through LuaState.DoString and checks what comes back: text, error messages, result
 * types, and the state's behaviour on disposal, on a foreign thread and during collection. Results
 * arrive as an array in the order of the Lua return list, so assertions go by index. Script
 * failures surface as LuaScriptException, whose LuaMessage and LuaTraceback are checked apart. Two
 * of the error tests also compare StackTop before and after, because a failed call must leave
 * nothing on the main stack.
 */
using System.Text;

namespace Vessa.Lua.Tests;

public sealed class LuaStateTests : LuaTest
{
    /// <summary>
    /// Eight characters but 13 bytes in UTF-8 (é takes two, 世 and 界 three each), so a length
    /// counted in characters can't pass for one counted in bytes.
    /// </summary>
    private const string Text = "héllo 世界";

    [Fact]
    public void Utf8_text_round_trips_through_globals_literals_and_host_calls()
    {
        Lua.SetGlobal("s", Text);
        // The same text arrives by two routes, as a global and inside the chunk's source; the
        // comparison in Lua is true only if both were encoded to the same bytes.
        var results = Lua.DoString($"return s, #s, '{Text}' == s, Fixtures.Probe.Echo(s), s:upper()");

        Assert.Equal(Text, results[0]);
        Assert.Equal(Encoding.UTF8.GetByteCount(Text), results[1]);
        Assert.Equal(true, results[2]);
        Assert.Equal(Text, results[3]);
        // Lua's upper works byte by byte and here changes only the ASCII letters, so the bytes of
        // é and 世界 must come through untouched.
        Assert.Equal("HéLLO 世界", results[4]);
    }

    [Theory]
    [InlineData("Main.lua", "Main.lua:3: boom")]
    [InlineData("@Common/Util.lua", "Common/Util.lua:3: boom")]
    [InlineData("=inline", "inline:3: boom")]
    public void Chunk_names_appear_in_error_messages(string chunkName, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("local a = 1\n\nerror('boom')", chunkName));

        Assert.Equal(expected, e.LuaMessage);
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_skipped_for_bytes_and_text()
    {
        var body = "local x = 41\nreturn x + 1, debug.getinfo(1, 'l').currentline";
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(body)).ToArray();

        Assert.Equal([42, 2], Lua.DoString(bytes, "bom.lua"));
        Assert.Equal([42, 2], Lua.DoString("\uFEFF" + body, "bom.lua"));
    }

    [Fact]
    public void A_script_error_carries_message_and_traceback_and_leaves_the_stack_as_it_was()
    {
        Lua.DoString("""
            function inner() error('deep failure') end
            function outer() inner() end
            """, "Trace.lua");
        var top = StackTop;
        // This handle is still open when the stack top is compared at the end, so holding a
        // function must not occupy a stack slot either.
        using var outer = Lua.GetFunction("outer")!;

        var e = Assert.Throws<LuaScriptException>(() => outer.Call());

        Assert.Equal("Trace.lua:1: deep failure", e.LuaMessage);
        Assert.NotNull(e.LuaTraceback);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("inner", e.LuaTraceback);
        Assert.Contains("outer", e.LuaTraceback);
        Assert.Contains("deep failure", e.ToString());
        Assert.Equal(top, StackTop);
    }

    /// <summary>
    /// Lua's error adds a position only to string messages, so 42 arrives bare. A plain table
    /// prints with an address that varies, hence the prefix comparison. The last case shows "chunk"
    /// as the name used when the caller gives none.
    /// </summary>
    [Theory]
    [InlineData("error({code = 7})", "table: ")]
    [InlineData("error(setmetatable({}, {__tostring = function() return 'custom' end}))", "custom")]
    [InlineData("error(42)", "42")]
    [InlineData("local t = nil; return t.x", "chunk:1: attempt to index a nil value (local 't')")]
    public void Any_error_value_becomes_a_message(string chunk, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString(chunk));

        Assert.StartsWith(expected, e.LuaMessage);
    }

    [Fact]
    public void A_syntax_error_is_reported_with_the_chunk_name()
    {
        var top = StackTop;

        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("local = 1", "Broken.lua"));

        Assert.StartsWith("Broken.lua:1:", e.LuaMessage);
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void Results_keep_their_kinds()
    {
        // 2^53 is a float and stays one after // 1; the | 0 turns it into an integer. It doesn't
        // fit in 32 bits, so it comes back as a long, while 1 comes back as an int.
        var results = Lua.DoString("return 1, 2^53 // 1 | 0, 1.5, 'x', true, nil, {1, 2}, function() end, Fixtures.Probe.Big()");

        Assert.IsType<int>(results[0]);
        Assert.Equal(9007199254740992L, results[1]);
        Assert.Equal(1.5, results[2]);
        Assert.Equal("x", results[3]);
        Assert.Equal(true, results[4]);
        Assert.Null(results[5]);
        using var table = Assert.IsType<LuaTable>(results[6]);
        Assert.Equal(2L, table.Length);
        using var function = Assert.IsType<LuaFunction>(results[7]);
        Assert.Equal(long.MaxValue, results[8]);
    }

    [Fact]
    public void Disposing_from_inside_a_script_call_closes_the_state_after_the_call()
    {
        LuaBridge.Register(typeof(Closer), "Fixtures.Closer");
        Closer.Target = Lua;

        // The script disposes the state that is running it. Closing has to wait until DoString has
        // read its results, or the returned string would be lost. LuaTest.Dispose later disposes
        // the same state again, so a second call must be harmless.
        var results = Lua.DoString("Fixtures.Closer.Close() return 'still running'");

        Assert.Equal(["still running"], results);
        Assert.True(Lua.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => Lua.DoString("return 1"));
    }

    [Fact]
    public void Another_thread_is_refused()
    {
        Exception? seen = null;
        var thread = new Thread(() =>
        {
            // An exception that escapes a thread's delegate would end the test process, so it is
            // caught here and checked after Join.
            try
            {
                Lua.DoString("return 1");
            }
            catch (Exception e)
            {
                seen = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.IsType<InvalidOperationException>(seen);
        Assert.Equal([1], Lua.DoString("return 1"));
    }

    [Fact]
    public void Incremental_steps_finish_a_cycle_and_free_garbage()
    {
        Lua.DoString("junk = {} for i = 1, 20000 do junk[i] = { i, tostring(i) } end");
        var full = Lua.HeapBytes;
        Lua.DoString("junk = nil");

        var steps = 0;
        // Step returns true once a cycle is finished. The bound turns a collector that never gets
        // there into a failure instead of a hang.
        while (!Lua.Step(0))
            Assert.True(++steps < 10_000, "no cycle finished");
        // A cycle already under way when junk was dropped may have kept it, so a full collection
        // runs before the heap is measured.
        Lua.FullCollect();

        Assert.True(full > 1_000_000, $"heap {full}");
        Assert.True(Lua.HeapBytes < full / 4, $"heap {Lua.HeapBytes} of {full}");
    }

    public static class Closer
    {
        /// <summary>
        /// Must be set before a script calls Close, which dereferences it without a check.
        /// </summary>
        public static LuaState? Target;

        public static void Close() => Target!.Dispose();
    }
}
