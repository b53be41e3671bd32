/*
 * Pins down what one log call produces: which levels pass the threshold, how values are joined,
 * which console channel is used, where a long line is cut, and what happens when a value's text
 * form or a console listener throws. A test logs through LogWrapper or a thin wrapper over it,
 * then reads the lines caught in Captured and, after OpenFile, the file's text. Header, Body and
 * LabelOf from the base class split off the varying time, so the tests compare only label and
 * body. The small private classes stand for values whose ToString is plain, throws, or logs by
 * itself.
 */
using System.Globalization;
using Vessa;

namespace ZephraEngine.Tests.Log;

public sealed class LogWrapperLineTest : LogTest
{
    /// <summary>
    /// Reaches the log as an object rather than a string, so its text has to come from ToString.
    /// </summary>
    private sealed class Shown(string text)
    {
        public override string ToString() => text;
    }

    private sealed class Broken
    {
        public override string ToString() => throw new InvalidOperationException("no text form");
    }

    /// <summary>A value whose text form logs a line of its own at warning level, as a chatty ToString may.</summary>
    private sealed class Chatty(string text, Action? alsoLog = null)
    {
        /// <summary>
        /// The order matters: the warning is logged first, so it already exists when alsoLog throws
        /// and the text is never returned.
        /// </summary>
        public override string ToString()
        {
            LogWrapper.LogWarning("inner", text);
            alsoLog?.Invoke();
            return text;
        }
    }

    /// <summary>
    /// The calls run from the most detailed level to the exception, and the threshold test expects
    /// its labels in this same order.
    /// </summary>
    private static void LogAtEveryLevel()
    {
        LogWrapper.LogDebug("d");
        LogWrapper.LogInfo("i");
        LogWrapper.LogWarning("w");
        LogWrapper.LogError("e");
        LogWrapper.LogProfile("p");
        LogWrapper.LogException(new InvalidOperationException("x"));
    }

    /// <summary>
    /// Each row lists the labels that survive a threshold. The value 450 gives the same labels as
    /// WARNING, so a threshold need not be a named level: it is compared as a number, and here it
    /// falls between WARNING and INFO.
    /// </summary>
    [Theory]
    [InlineData(ELogLevel.NOLOG, "")]
    [InlineData(ELogLevel.EXCEPTION, "[Exception]")]
    [InlineData(ELogLevel.PROFILE, "[Profile] [Exception]")]
    [InlineData(ELogLevel.ERROR, "[Error] [Profile] [Exception]")]
    [InlineData(ELogLevel.WARNING, "[Warning] [Error] [Profile] [Exception]")]
    [InlineData(ELogLevel.INFO, "[Info] [Warning] [Error] [Profile] [Exception]")]
    [InlineData(ELogLevel.DEBUG, "[Debug] [Info] [Warning] [Error] [Profile] [Exception]")]
    [InlineData((ELogLevel)450, "[Warning] [Error] [Profile] [Exception]")]
    public void Threshold_lets_through_the_levels_not_above_it(ELogLevel threshold, string labels)
    {
        LogWrapper.SetLogLevel(threshold);

        LogAtEveryLevel();

        Assert.Equal(threshold, LogWrapper.LogLevel);
        Assert.Equal(labels, string.Join(" ", Captured.Texts.Select(LabelOf)));
    }

    /// <summary>
    /// Rows hold delegates, so nothing is logged while the table is built; the call happens inside
    /// the test, after the writer has been reset. An empty value still gets its separators: "w",
    /// null, 7, "", "end" becomes "w null 7", a space, nothing, a space, "end", hence the two
    /// spaces in a row.
    /// </summary>
    public static TheoryData<Action, string, string> Joinings => new()
    {
        { () => LogWrapper.LogError("a", 5), "[Error]", "a 5" },
        { () => LogWrapper.LogInfo<object?>(null), "[Info]", "null" },
        { () => LogWrapper.LogInfo("x", (string?)null, 3), "[Info]", "x null 3" },
        { () => LogWrapper.LogInfo(1, 2, 3, 4, 5, 6), "[Info]", "1 2 3 4 5 6" },
        { () => LogWrapper.LogDebug('c', 2.5, true, new Shown("shown")), "[Debug]", "c 2.5 True shown" },
        { () => LogWrapper.LogWarning("w", (int?)null, 7L, "", "end"), "[Warning]", "w null 7  end" },
        // One space between each two values, also when a value is empty.
        { () => LogWrapper.LogInfo("", "x"), "[Info]", " x" },
        { () => LogWrapper.LogError("", "", 1), "[Error]", "  1" },
        { () => LogWrapper.LogInfo("a", ""), "[Info]", "a " },
        { () => LogWrapper.LogException(null), "[Exception]", "null" },
        { () => LogWrapper.LogError(new Shown("one"), new Shown("two"), new Shown("three")), "[Error]", "one two three" },
        { () => LogWrapper.LogProfile(0, 1, 2, 3, 4, 5, 6, 7, 8, 9), "[Profile]", "0 1 2 3 4 5 6 7 8 9" },
        { () => Q4LogWrapper.LogInfo("q"), "[Info]", "q" },
        { () => Q4LogWrapper.LogWarning("q"), "[Warning]", "q" },
        { () => Q4LogWrapper.LogError("q"), "[Error]", "q" },
        { () => Q4LogWrapper.LogProfile("q"), "[Profile]", "q" },
        { () => Q4LogWrapper.LogDebug(null), "[Debug]", "null" },
        { () => VrellLogUtils.Log(3), "[Info]", "Vrell Log 3" },
        { () => VrellLogUtils.LogWarning("v"), "[Warning]", "Vrell LogWarning v" },
        { () => VrellLogUtils.LogError("v"), "[Error]", "Vrell LogError: v" },
    };

    [Theory]
    [MemberData(nameof(Joinings))]
    public void A_line_is_the_header_then_the_values_joined_by_single_spaces(Action log, string label, string body)
    {
        // Numbers are formatted by the current culture, and 2.5 would read "2,5" under some of
        // them. The old culture is put back in the finally block because the thread goes on to run
        // other tests.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            log();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var line = Assert.Single(Captured.Texts);
        Assert.Equal(label, LabelOf(line));
        Assert.Equal(body, Body(line));
    }

    /// <summary>
    /// The editor flag moves ERROR and EXCEPTION from the plain channel to the error channel, while
    /// WARNING keeps its own channel with the flag on or off.
    /// </summary>
    [Theory]
    [InlineData(ELogLevel.ERROR, false, ConsoleChannel.Plain)]
    [InlineData(ELogLevel.EXCEPTION, false, ConsoleChannel.Plain)]
    [InlineData(ELogLevel.ERROR, true, ConsoleChannel.Error)]
    [InlineData(ELogLevel.EXCEPTION, true, ConsoleChannel.Error)]
    [InlineData(ELogLevel.WARNING, false, ConsoleChannel.Warning)]
    [InlineData(ELogLevel.WARNING, true, ConsoleChannel.Warning)]
    [InlineData(ELogLevel.PROFILE, true, ConsoleChannel.Plain)]
    [InlineData(ELogLevel.INFO, true, ConsoleChannel.Plain)]
    [InlineData(ELogLevel.DEBUG, false, ConsoleChannel.Plain)]
    public void Each_level_goes_to_its_console_channel(ELogLevel level, bool inEditor, ConsoleChannel channel)
    {
        LogWrapper.InVessaEditor = inEditor;

        switch (level)
        {
            case ELogLevel.EXCEPTION: LogWrapper.LogException(new InvalidOperationException("x")); break;
            case ELogLevel.PROFILE: LogWrapper.LogProfile("x"); break;
            case ELogLevel.ERROR: LogWrapper.LogError("x"); break;
            case ELogLevel.WARNING: LogWrapper.LogWarning("x"); break;
            case ELogLevel.INFO: LogWrapper.LogInfo("x"); break;
            default: LogWrapper.LogDebug("x"); break;
        }

        Assert.Equal(channel, Assert.Single(Captured.Lines).Channel);
    }

    [Fact]
    public void A_value_that_would_pass_2048_characters_is_left_out_with_all_that_follow()
    {
        // The limit counts the header too, so its length is measured from a short line first. The
        // result holds only for lines of the same level and frame width, which is why the rest of
        // the test uses LogInfo alone.
        LogWrapper.LogInfo("probe");
        var headerLength = Captured.Texts[0].Length - "probe".Length;
        Captured.Clear();
        var room = 2048 - headerLength;

        // Exactly full: the line is 2048 characters.
        var full = new string('f', room);
        LogWrapper.LogInfo(full);
        // The first value fits with its space, the second (a number) no longer does, the third would.
        var first = new string('a', room - 3);
        // With room - 3 characters used, a space and "12345" need 6 more and overshoot by 3. "z"
        // would need only 2, yet it is dropped as well, because nothing is written after the first
        // value that does not fit.
        LogWrapper.LogInfo(first, 12345, "z");
        // A space and "bcd" need 4 characters where 3 are left; "bc" in the next call needs
        // exactly 3 and fills the line to 2048.
        LogWrapper.LogInfo(first, "bcd");
        LogWrapper.LogInfo(first, "bc");

        var bodies = Captured.Texts.Select(Body).ToList();
        Assert.Equal(2048, Captured.Texts[0].Length);
        Assert.Equal(full, bodies[0]);
        // Equality with the bare first value also shows that no separator is left behind for the
        // dropped one.
        Assert.Equal(first, bodies[1]);
        Assert.Equal(first, bodies[2]);
        Assert.Equal(first + " bc", bodies[3]);
        Assert.Equal(2048, Captured.Texts[3].Length);
    }

    [Fact]
    public void A_3000_character_value_is_dropped_whole_and_the_header_is_still_logged()
    {
        // Tried once as a string and once as an object, since the text is obtained differently; in
        // the second call "after" is lost too although it would fit.
        LogWrapper.LogError(new string('x', 3000));
        LogWrapper.LogError(new Shown(new string('y', 3000)), "after");

        Assert.All(Captured.Texts, line => Assert.Equal("", Body(line)));
        Assert.Equal(2, Captured.Texts.Count);
        Assert.Equal("[Error]", LabelOf(Captured.Texts[0]));
    }

    [Fact]
    public void A_value_whose_text_form_fails_sends_no_line_and_writes_an_exception_entry()
    {
        var file = OpenFile();

        // The failure costs the whole line, including "before", which had already been joined. The
        // caller sees no exception; the file gets an entry with the error instead.
        LogWrapper.LogError("before", new Broken());
        LogWrapper.LogError("next");

        Assert.Equal(["next"], Captured.Texts.Select(Body));
        var text = ReadLogFile(file);
        Assert.Contains(":LogWapper Exception - System.InvalidOperationException: no text form", text);
        Assert.DoesNotContain("before", text);
        // The line after the failure is intact, so no half-built text leaks into it.
        Assert.EndsWith("[Error] - next" + Environment.NewLine, text);
    }

    [Fact]
    public void A_line_logged_by_a_value_being_written_comes_whole_after_the_line_with_its_own_level()
    {
        var file = OpenFile();

        // The last value's text form also logs a line whose own value logs: each line is finished in turn.
        LogWrapper.LogError("outer", new Chatty("one"), 3, new Chatty("two", () => LogWrapper.LogInfo("deeper", new Chatty("deep"))));
        LogWrapper.LogInfo("next");

        // The outer line comes first although it is finished last, and the lines logged meanwhile
        // follow in the order they were finished. "inner deep" therefore precedes "deeper deep":
        // the latter cannot be completed until its value has returned its text.
        Assert.Equal(
            [
                ("[Error]", "outer one 3 two"), ("[Warning]", "inner one"), ("[Warning]", "inner two"),
                ("[Warning]", "inner deep"), ("[Info]", "deeper deep"), ("[Info]", "next"),
            ],
            Captured.Texts.Select(t => (LabelOf(t), Body(t))));
        Assert.Equal(Captured.Texts, ReadLogFile(file).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_line_logged_by_a_value_whose_text_form_then_fails_still_comes_out()
    {
        var file = OpenFile();

        // Chatty logs its warning before the action throws, so the outer line is lost while the
        // warning has already been accepted and must still be sent.
        LogWrapper.LogError("lost", new Chatty("said", () => throw new InvalidOperationException("no text form")));

        Assert.Equal([("[Warning]", "inner said")], Captured.Texts.Select(t => (LabelOf(t), Body(t))));
        var text = ReadLogFile(file);
        Assert.Contains(":LogWapper Exception - System.InvalidOperationException: no text form", text);
        Assert.DoesNotContain("lost", text);
    }

    [Fact]
    public void LogException_of_null_writes_the_entry_and_a_null_line()
    {
        var file = OpenFile();

        // A null exception takes the same two steps as a real one: an entry without a label in the
        // file, then an ordinary line at exception level.
        LogWrapper.LogException(null);

        var text = ReadLogFile(file);
        Assert.Contains(":LogWapper Exception - null" + Environment.NewLine, text);
        Assert.EndsWith(" :LogWapper [Exception] - null" + Environment.NewLine, text);
    }

    [Fact]
    public void LogException_writes_the_entry_then_an_exception_line_with_the_same_text()
    {
        var file = OpenFile();
        Exception thrown;
        try
        {
            // Throwing it for real gives the exception a stack trace, so its text spans several
            // lines and the file cannot be compared line by line.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        LogWrapper.LogException(thrown);

        var text = ReadLogFile(file);
        var full = thrown.ToString();
        // The entry starts with its time, so a match lies beyond position 0, while a missing text
        // gives -1; comparing the two positions then proves the order.
        var entryAt = text.IndexOf(":LogWapper Exception - " + full + Environment.NewLine, StringComparison.Ordinal);
        var lineAt = text.IndexOf(" :LogWapper [Exception] - " + full + Environment.NewLine, StringComparison.Ordinal);
        Assert.True(entryAt > 0, text);
        Assert.True(lineAt > entryAt, text);
        Assert.Equal(full, Body(Assert.Single(Captured.Texts)));
    }

    [Fact]
    public void The_exception_entry_ignores_the_threshold_and_is_never_cut()
    {
        var file = OpenFile();
        LogWrapper.SetLogLevel(ELogLevel.NOLOG);
        // At 5000 characters the message is well past the 2048 that an ordinary line may hold, so
        // finding it whole shows that the entry bypasses that limit.
        var big = new InvalidOperationException(new string('m', 5000));

        LogWrapper.LogException(big);

        Assert.Empty(Captured.Texts);
        var text = ReadLogFile(file);
        Assert.Contains(":LogWapper Exception - " + big, text);
        // The label belongs only to the ordinary line, which NOLOG holds back; the entry has none.
        Assert.DoesNotContain("[Exception]", text);
    }

    [Fact]
    public void A_failing_console_listener_does_not_reach_the_caller_and_the_file_still_gets_the_line()
    {
        var file = OpenFile();
        Action<ConsoleChannel, string> throwing = (_, _) => throw new InvalidOperationException("listener");
        // The event is static, so the handler must come off again even when the test fails, or it
        // would throw during later tests.
        EngineConsole.Logged += throwing;
        try
        {
            LogWrapper.LogError("kept");
        }
        finally
        {
            EngineConsole.Logged -= throwing;
        }

        Assert.EndsWith("[Error] - kept" + Environment.NewLine, ReadLogFile(file));
    }

    [Fact]
    public void Lines_show_the_frame_on_the_main_thread_and_0_on_others()
    {
        Host.Step(3);

        LogWrapper.LogInfo("main");
        // Starts as true so that the later check for false passes only if the worker really ran
        // and set it.
        var workerIsMain = true;
        var worker = new Thread(() =>
        {
            workerIsMain = LogWrapper.IsMainThread;
            LogWrapper.LogInfo("worker");
        });
        worker.Start();
        // Waiting here fixes the order of the two lines and makes the worker's result visible
        // before it is read.
        worker.Join();

        Assert.True(LogWrapper.IsMainThread);
        Assert.False(workerIsMain);

        Assert.Equal([3, 0], Captured.Texts.Select(FrameOf));
        Assert.Equal(["main", "worker"], Captured.Texts.Select(Body));
    }
}
