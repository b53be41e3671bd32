/*
 * Follows log entries from GameLogger, through its type filter and LoggerHandler, to the engine
 * console. ConsoleCapture records what arrives at the end of that path, while RecordingHandler
 * takes the place of the inner handler where a test builds its own LoggerHandler. The switch and
 * the filter are static settings, so Dispose resets them for the tests that follow.
 */
using Vessa;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Log;

public sealed class GameLoggerTest : EngineTest
{
    private readonly ConsoleCapture _console = new();

    /// <summary>Stands in for the engine's default handler and records what reaches it.</summary>
    private sealed class RecordingHandler : ILogHandler
    {
        public List<(LogType Type, string Text)> Entries { get; } = [];

        public bool ThrowOnException { get; init; }

        /// <summary>
        /// string.Format runs before Add and throws when an argument is missing, so a failed entry
        /// leaves nothing behind in Entries.
        /// </summary>
        public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args) =>
            Entries.Add((logType, string.Format(format, args)));

        public void LogException(Exception exception, EngineObject? context)
        {
            if (ThrowOnException)
                throw new InvalidOperationException("handler down");
            Entries.Add((LogType.Exception, exception.Message));
        }
    }

    public override void Dispose()
    {
        GameLogger.LogEnabled = true;
        GameLogger.FilterLogType = LogType.Log;
        _console.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Entries_reach_the_engine_console_on_their_channel_and_not_the_log_writer()
    {
        LogWrapper.Reset();

        GameLogger.LogWarning("You should not use the X after it already destory!");
        GameLogger.LogError("bad");
        GameLogger.Log("plain");
        GameLogger.Log(LogType.Warning, "Tag", "tagged");
        GameLogger.LogErrorFormat("{0}-{1}", 1, "two");
        GameLogger.LogException(new InvalidOperationException("oops"));

        Assert.Equal(
            [
                (ConsoleChannel.Warning, "You should not use the X after it already destory!"),
                (ConsoleChannel.Error, "bad"),
                (ConsoleChannel.Plain, "plain"),
                (ConsoleChannel.Warning, "Tag: tagged"),
                (ConsoleChannel.Error, "1-two"),
            ],
            _console.Lines.Take(5));
        // Only the start is compared, as the text of an exception can go on with a stack trace.
        Assert.StartsWith("System.InvalidOperationException: oops", _console.Lines[5].Line);
        Assert.Equal(6, _console.Lines.Count);
        Assert.IsType<LoggerHandler>(GameLogger.LogHandler);
    }

    /// <summary>
    /// The types are listed in enum order, and a filter lets through those up to its own place:
    /// Warning passes Error, Assert and Warning. Exception passes under each filter and is stopped
    /// only by the switch.
    /// </summary>
    [Theory]
    [InlineData(true, LogType.Log, "Error Assert Warning Log Exception")]
    [InlineData(true, LogType.Warning, "Error Assert Warning Exception")]
    [InlineData(true, LogType.Error, "Error Exception")]
    [InlineData(true, LogType.Exception, "Error Assert Warning Log Exception")]
    [InlineData(false, LogType.Log, "")]
    public void The_filter_and_switch_decide_which_types_pass(bool enabled, LogType filter, string allowed)
    {
        GameLogger.LogEnabled = enabled;
        GameLogger.FilterLogType = filter;

        var passing = Enum.GetValues<LogType>().Where(GameLogger.IsLogTypeAllowed);

        Assert.Equal(allowed, string.Join(" ", passing));
    }

    [Fact]
    public void A_filtered_entry_is_not_formatted_or_sent()
    {
        GameLogger.FilterLogType = LogType.Error;

        GameLogger.LogWarning("quiet");
        // Warning and Log both come after Error in the order, so neither entry passes.
        GameLogger.LogFormat("{0}", "quiet");

        Assert.Empty(_console.Lines);
    }

    [Fact]
    public void A_format_that_fails_becomes_an_exception_type_entry_with_the_stack()
    {
        var inner = new RecordingHandler();
        var handler = new LoggerHandler(inner);

        // There is no argument for {1}, so the inner handler throws. LoggerHandler catches this
        // and sends the same handler an entry of type Exception instead.
        handler.LogFormat(LogType.Log, null, "{0} and {1}", "only one");
        // Shows that the handler still works normally after a failure.
        handler.LogFormat(LogType.Warning, null, "{0}!", "fine");

        Assert.Equal(2, inner.Entries.Count);
        Assert.Equal(LogType.Exception, inner.Entries[0].Type);
        Assert.StartsWith("Error when Call LogFormat. StackTrace :", inner.Entries[0].Text);
        // The stack names the method in which the formatting failed.
        Assert.Contains("RecordingHandler.LogFormat", inner.Entries[0].Text);
        Assert.Equal((LogType.Warning, "fine!"), inner.Entries[1]);
    }

    [Fact]
    public void A_failure_while_forwarding_an_exception_is_swallowed()
    {
        var handler = new LoggerHandler(new RecordingHandler { ThrowOnException = true });

        // There is no assertion: the test passes if the inner handler's exception does not escape
        // this call.
        handler.LogException(new InvalidOperationException("lost"), null);
    }

    [Fact]
    public void The_default_handler_turns_a_bad_format_into_an_exception_entry_on_the_console()
    {
        GameLogger.LogFormat("{0} {1}", "one");

        // Exactly one line is expected, so the failed text must not appear next to its
        // replacement, which arrives on the Error channel.
        var (channel, line) = Assert.Single(_console.Lines);
        Assert.Equal(ConsoleChannel.Error, channel);
        Assert.StartsWith("Error when Call LogFormat. StackTrace :", line);
    }
}
