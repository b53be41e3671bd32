/*
 * Checks the loop that feeds lines from a text reader into a DevPrompt. Read, or the thread begun
 * by Start, queues the lines; Pump evaluates them on the calling thread once the ready delegate
 * returns true. Results go to one writer and errors to the other.
 */
using Vessa.Lua;

namespace ZephraEngine.Tests.DevTools;

public sealed class StandardInputReplTests : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Lines_wait_for_the_scripts_then_run_in_order_with_results_on_output_and_errors_on_error()
    {
        var ready = false;
        var prompt = new DevPrompt(new LuaPrompt(() => _lua));
        var repl = new StandardInputRepl(prompt, _output, _error, () => ready);

        repl.Read(new StringReader("count = 1\ncount + 1\n\nerror('no')\n{count, 'x'}\n"));
        repl.Pump();
        Assert.Equal("", _output.ToString());
        // The reader is exhausted already, but Ended stays false while queued lines still wait to
        // run.
        Assert.False(repl.Ended);

        ready = true;
        repl.Pump();
        // The assignment and the blank line print nothing, and the final empty item comes from the
        // last line break.
        Assert.Equal(["2", "{1, \"x\"}", ""], _output.ToString().Split(Environment.NewLine));
        Assert.StartsWith("prompt:1: no" + Environment.NewLine + "stack traceback:", _error.ToString(), StringComparison.Ordinal);
        Assert.True(repl.Ended);
        // The lines went into the prompt's history as if typed.
        Assert.Equal(["count = 1", "count + 1", "error('no')", "{count, 'x'}"], prompt.Line.History.Lines);
        Assert.Equal("{count, 'x'}", prompt.LastLine);
    }

    [Fact]
    public void The_reader_thread_hands_lines_to_the_main_thread_and_ends_with_its_input()
    {
        var repl = new StandardInputRepl(new DevPrompt(new LuaPrompt(() => _lua)), _output, _error, () => true);

        repl.Start(new StringReader("6 * 7\n"));
        // The deadline turns an input that never ends into a failed assertion instead of a hanging
        // run.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!repl.Ended && DateTime.UtcNow < deadline)
        {
            repl.Pump();
            Thread.Sleep(5);
        }

        Assert.True(repl.Ended, "the input never ended");
        Assert.Equal("42" + Environment.NewLine, _output.ToString());
    }
}
