/*
 * Exercises LuaPrompt.Evaluate, which runs one typed line in a Lua state and returns a reply with
 * a success flag and a text. The prompt asks a delegate for its state, so a test can swap the
 * state behind it. Globals are set up or checked through DoString on that same state, which shows
 * that typed lines and scripts share one environment.
 */
using System.Text.RegularExpressions;
using Vessa.Lua;

namespace ZephraEngine.Tests.DevTools;

public sealed class LuaPromptTests : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly LuaPrompt _prompt;

    public LuaPromptTests() => _prompt = new LuaPrompt(() => _lua);

    public void Dispose() => _lua.Dispose();

    /// <summary>A typed line and the reply it shows, as a pattern (table addresses vary).</summary>
    [Theory]
    [InlineData("1 + 2", "^3$")]
    [InlineData("7 / 2", @"^3\.5$")]
    [InlineData("2^2", @"^4\.0$")]
    [InlineData("'a' .. 'b'", "^\"ab\"$")]
    [InlineData("'line\\nbreak'", @"^""line\\nbreak""$")]
    [InlineData("nil", "^nil$")]
    [InlineData("1, 'x', true", "^1\t\"x\"\ttrue$")]
    [InlineData("{}", "^{}$")]
    [InlineData("{10, 20, x = 'a', [true] = 3, ['two words'] = 4, sub = {5}}",
        @"^{10, 20, \[true\] = 3, sub = table: 0x[0-9a-f]+, \[""two words""\] = 4, x = ""a""}$")]
    [InlineData("setmetatable({}, {__tostring = function() return 'a point' end})", "^a point$")]
    [InlineData("print", "^function: (builtin: )?0x[0-9a-f]+$")]
    [InlineData("local t = {1}; return #t", "^1$")]
    [InlineData("x = 1", "^$")]
    [InlineData("2 * 21 -- the answer", "^42$")]
    public void A_line_runs_and_its_result_is_shown(string line, string expected)
    {
        // Expressions show their value without a typed return, while a statement such as "x = 1"
        // replies with empty text. For tables, the list part comes first and the keys follow in a
        // fixed order, here [true], sub, "two words", x. Lua itself promises no traversal order,
        // so the pattern relies on the prompt ordering them.
        var reply = _prompt.Evaluate(line);

        // The reply text is passed as the assertion message, so a failing case shows the Lua
        // error.
        Assert.True(reply.Succeeded, reply.Text);
        Assert.Matches(new Regex(expected), reply.Text);
    }

    [Fact]
    public void Lines_run_in_the_live_environment_one_after_another()
    {
        _lua.DoString("Game = { score = 4 }");

        // An assignment yields no value, hence the empty text. Its effect stays: 4 * 10 reads back
        // as 40, both from the prompt and from outside it.
        Assert.Equal("", _prompt.Evaluate("Game.score = Game.score * 10").Text);
        Assert.Equal("40", _prompt.Evaluate("Game.score").Text);
        Assert.Equal("40", _lua.DoString("return Game.score")[0]?.ToString());
    }

    [Fact]
    public void An_error_shows_its_message_and_the_traceback_of_the_typed_line()
    {
        _lua.DoString("""
            Shop = {}
            function Shop.buy(item) return item.price * 2 end
            """, "Shop.lua");

        var reply = _prompt.Evaluate("Shop.buy(nil)");

        Assert.False(reply.Succeeded);
        var lines = reply.Text.Split('\n');
        Assert.Equal("Shop.lua:2: attempt to index a nil value (local 'item')", lines[0]);
        Assert.Equal("stack traceback:", lines[1]);
        // The failing function's frame, then the typed line's: a call typed as an expression is no tail call.
        Assert.StartsWith("\tShop.lua:2: in ", lines[2], StringComparison.Ordinal);
        Assert.Equal("\tprompt:1: in main chunk", lines[3]);
        // Message, header, the frame of Shop.buy and the typed line's main chunk make four lines;
        // a fifth would be a leaked frame.
        Assert.Equal(4, lines.Length);
        // The prompt's own frames are cut off below the typed line.
        Assert.DoesNotContain("xpcall", reply.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("evaluator", reply.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("x = ", "^prompt:1: unexpected symbol near <eof>$")]
    [InlineData("nosuch.field", "^prompt:1: attempt to index a nil value \\(global 'nosuch'\\)\nstack traceback:\n\tprompt:1: in main chunk$")]
    [InlineData("nosuch.field -- a comment", "^prompt:1: attempt to index a nil value \\(global 'nosuch'\\)\nstack traceback:")]
    [InlineData("error({code = 1})", "^table: 0x")]
    [InlineData("error('plain', 0)", "^plain\nstack traceback:")]
    public void A_failing_line_reports_its_error(string line, string expected)
    {
        // The unfinished "x = " fails to compile, so its pattern ends right after the message with
        // no traceback. The others fail while running. Level 0 in error('plain', 0) tells Lua not
        // to put a position in front of the message.
        var reply = _prompt.Evaluate(line);

        Assert.False(reply.Succeeded);
        Assert.Matches(new Regex(expected), reply.Text);
    }

    [Fact]
    public void A_big_table_is_cut_after_the_entry_limit()
    {
        // The function is defined and called in one expression, so its table becomes the result.
        // It holds 101 entries, 100 numbers and then "extra", which is why the count of those left
        // out is 101 less the limit. The last number shown equals the limit because the list part
        // is written first.
        var reply = _prompt.Evaluate("(function() local t = {} for i = 1, 100 do t[i] = i end t.extra = true return t end)()");

        Assert.True(reply.Succeeded, reply.Text);
        Assert.StartsWith("{1, 2, 3, ", reply.Text, StringComparison.Ordinal);
        Assert.EndsWith($", {LuaPrompt.MaxTableEntries}, ... ({101 - LuaPrompt.MaxTableEntries} more)}}", reply.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Scripts_that_replace_library_globals_do_not_break_the_prompt()
    {
        // This evaluation comes while the library is intact, so the test covers globals replaced
        // after the prompt was first used, not before.
        Assert.Equal("1", _prompt.Evaluate("1").Text);
        _lua.DoString("tostring = nil; pairs = nil; load = nil; debug = nil; string = nil; table = nil");

        Assert.Equal("{1, a = 2}", _prompt.Evaluate("{1, a = 2}").Text);
        // The debug global is nil by now, yet the traceback must still appear, so the prompt can't
        // look it up at this point.
        var failed = _prompt.Evaluate("error('still traced')");
        Assert.Contains("stack traceback:", failed.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_environment_the_reply_says_so_and_a_new_environment_is_picked_up()
    {
        LuaState? current = null;
        var prompt = new LuaPrompt(() => current);

        // A null state gives a failed reply with a message, not an exception.
        Assert.Equal(PromptReply.Failure("No Lua environment is running."), prompt.Evaluate("1"));

        using (var first = new LuaState())
        {
            current = first;
            first.DoString("who = 'first'");
            Assert.Equal("\"first\"", prompt.Evaluate("who").Text);
        }
        // The delegate still returns the first state, which the using block has just disposed.
        // Evaluate must answer with a failure here and not throw.
        Assert.False(prompt.Evaluate("who").Succeeded);

        using var second = new LuaState();
        current = second;
        second.DoString("who = 'second'");
        // The same prompt object now serves another state, so nothing it kept from the first one
        // may leak into this reply.
        Assert.Equal("\"second\"", prompt.Evaluate("who").Text);
    }
}
