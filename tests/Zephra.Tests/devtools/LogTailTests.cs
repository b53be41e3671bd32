/*
 * Checks that the log tail gathers lines from two sources, the LogWrapper writer and the engine
 * console, once Attach has been called. Each test logs through one or both sources and reads the
 * entries back with CopyLast. LogWrapper keeps static state, so the constructor resets it and
 * names the current thread as its main thread before a test logs anything.
 */
using Vessa;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.DevTools;

public sealed class LogTailTests : EngineTest
{
    public LogTailTests()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
    }

    [Fact]
    public void Log_writer_and_console_lines_appear_in_order_with_their_levels_once_each()
    {
        using var tail = new LogTail();
        tail.Attach();

        // The extra argument joins the text after a space, so this entry reads "[Shop] no price
        // 3".
        LogWrapper.LogError("[Shop] no price", 3);
        EngineConsole.Warning("texture too big");
        LogWrapper.LogWarning("[Net] slow");
        LogWrapper.LogInfo("[Boot] ready");
        LogWrapper.LogDebug("[Tick]");
        EngineConsole.Error("shader missing");
        EngineConsole.Log("plain line");
        LogWrapper.LogException(new InvalidOperationException("broken"));

        var lines = new List<LogTailEntry>();
        tail.CopyLast(100, lines);
        Assert.Equal(
            [
                (ELogLevel.ERROR, "[Shop] no price 3"),
                (ELogLevel.WARNING, "texture too big"),
                (ELogLevel.WARNING, "[Net] slow"),
                (ELogLevel.INFO, "[Boot] ready"),
                (ELogLevel.DEBUG, "[Tick]"),
                (ELogLevel.ERROR, "shader missing"),
                (ELogLevel.INFO, "plain line"),
                (ELogLevel.EXCEPTION, "System.InvalidOperationException: broken"),
            ],
            lines.Select(l => (l.Level, l.Text)));
    }

    [Fact]
    public void Log_writer_lines_are_kept_while_the_engine_drops_its_plain_output_and_the_threshold_still_holds()
    {
        using var tail = new LogTail();
        tail.Attach();
        // Turning this off drops the EngineConsole.Log line, but LogError still reaches the tail.
        // The INFO line is lost for another reason: the ERROR threshold.
        EngineConsole.DebugOutputEnabled = false;
        LogWrapper.SetLogLevel(ELogLevel.ERROR);

        LogWrapper.LogError("kept");
        LogWrapper.LogInfo("below the threshold");
        EngineConsole.Log("dropped by the engine");

        var lines = new List<LogTailEntry>();
        tail.CopyLast(10, lines);
        Assert.Equal([new LogTailEntry(ELogLevel.ERROR, "kept")], lines);
    }

    [Fact]
    public void A_full_tail_keeps_the_newest_lines_and_stops_listening_once_disposed()
    {
        var tail = new LogTail(capacity: 3);
        tail.Attach();
        for (var i = 1; i <= 5; i++)
            EngineConsole.Error("line " + i);
        // Taken before disposal; an equal version at the end shows that neither source added a
        // line afterwards.
        var version = tail.Version;

        var lines = new List<LogTailEntry>();
        tail.CopyLast(10, lines);
        Assert.Equal(["line 3", "line 4", "line 5"], lines.Select(l => l.Text));
        // The list already holds three entries and ends with two, so CopyLast replaces its
        // contents instead of appending.
        tail.CopyLast(2, lines);
        Assert.Equal(["line 4", "line 5"], lines.Select(l => l.Text));

        tail.Dispose();
        EngineConsole.Error("after");
        LogWrapper.LogError("after");
        Assert.Equal(version, tail.Version);
    }
}
