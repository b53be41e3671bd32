/*
 * Checks when the log writer opens its file, how it names that file and which lines land in it.
 * The base class resets the static LogWrapper around a test and hands out a scratch folder that
 * does not exist yet, so a test starts with no file open. The usual path is to open the file, log,
 * then read the text back beside the open writer. LogWrapper.Clock is replaced where the file name
 * has to be known beforehand.
 */
using System.Text.RegularExpressions;

namespace ZephraEngine.Tests.Log;

public sealed partial class LogWrapperFileTest : LogTest
{
    /// <summary>
    /// Month, day, hour, minute and second are single digits, so the expected names show that
    /// nothing is zero-padded. The 250 ms leave room to add 500 ms and stay in the same second.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 7, 9, 5, 2, 250);

    [GeneratedRegex(@"^\d+_\d+_\d+_\d+_\d+_\d+_log\.txt$")]
    private static partial Regex RunFileName();

    [Fact]
    public void Before_Init_lines_reach_the_console_only_and_after_it_the_file_too()
    {
        LogWrapper.LogError("early");
        Assert.False(LogWrapper.IsInitialized);
        Assert.False(Directory.Exists(Folder));

        var file = OpenFile();
        LogWrapper.LogError("late");

        Assert.True(LogWrapper.IsInitialized);
        Assert.Equal(["early", "late"], Captured.Texts.Select(Body));
        // A written line ends with a newline, so one line splits into two parts, the second of
        // them empty.
        var lines = ReadLogFile(file).Split(Environment.NewLine);
        Assert.Equal(2, lines.Length);
        Assert.Equal("late", Body(lines[0]));
        Assert.Equal("", lines[1]);
    }

    [Fact]
    public void Init_makes_the_folder_and_names_the_file_after_the_start_time()
    {
        LogWrapper.Clock = () => Start;
        var nested = Folder + "/a/logs/";

        LogWrapper.Init(nested);

        // The given path already ends in a slash and one more is put before the name, so the
        // expected path holds two in a row.
        Assert.Equal(nested + "/2026_3_7_9_5_2_log.txt", LogWrapper.LogFilePath);
        Assert.True(File.Exists(LogWrapper.LogFilePath));
    }

    [Fact]
    public void Init_of_the_empty_path_does_nothing_and_a_second_Init_keeps_the_first_file()
    {
        LogWrapper.Init("");
        LogWrapper.Init();
        Assert.False(LogWrapper.IsInitialized);
        Assert.Null(LogWrapper.LogFilePath);

        var first = OpenFile();
        var other = Path.Combine(Folder, "other");
        LogWrapper.Init(other);
        LogWrapper.LogInfo("after second init");

        Assert.Equal(first, LogWrapper.LogFilePath);
        Assert.False(Directory.Exists(other));
        // The real clock names this file, so only the shape can be checked: six numbers, then the
        // suffix.
        Assert.Matches(RunFileName(), Path.GetFileName(first));
        Assert.Contains("after second init", ReadLogFile(first));
    }

    [Fact]
    public void Runs_that_start_in_the_same_second_keep_separate_files()
    {
        LogWrapper.Clock = () => Start;
        Directory.CreateDirectory(Folder);
        // A file of this second that another run already wrote.
        var foreign = Folder + "//2026_3_7_9_5_2_log.txt";
        File.WriteAllText(foreign, "other run" + Environment.NewLine);

        LogWrapper.Init(Folder + "/");
        var second = LogWrapper.LogFilePath!;
        LogWrapper.LogError("second run");
        // Without the reset the next Init would keep the file that is already open.
        LogWrapper.Reset();
        // 250 + 500 = 750 ms is still second 2, so the base name collides again; with the plain
        // name and _2 taken, the run gets _3.
        LogWrapper.Clock = () => Start.AddMilliseconds(500);
        LogWrapper.Init(Folder + "/");
        var third = LogWrapper.LogFilePath!;
        LogWrapper.LogError("third run");

        Assert.EndsWith("/2026_3_7_9_5_2_2_log.txt", second);
        Assert.EndsWith("/2026_3_7_9_5_2_3_log.txt", third);
        Assert.Equal("other run" + Environment.NewLine, File.ReadAllText(foreign));
        Assert.Equal(["second run"], ReadLogFile(second).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(Body));
        Assert.Equal(["third run"], ReadLogFile(third).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(Body));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_Init_for_the_caller()
    {
        // The blocker is a plain file, so no folder can be created beneath it.
        Directory.CreateDirectory(Folder);
        var blocker = Path.Combine(Folder, "file");
        File.WriteAllText(blocker, "");

        Assert.ThrowsAny<IOException>(() => LogWrapper.Init(blocker + "/logs/"));
        Assert.False(LogWrapper.IsInitialized);
    }

    [Fact]
    public void Lines_from_eight_threads_are_all_written_whole()
    {
        const int threads = 8;
        const int perThread = 400;
        var file = OpenFile();
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Letter and length differ by thread (60 characters of 'a' up to 109 of 'h'), so text
            // mixed from two threads fails the comparison below.
            var payload = new string((char)('a' + t), 60 + t * 7);
            go.Wait();
            for (var i = 0; i < perThread; i++)
                LogWrapper.LogInfo("T", t, i, payload);
        })).ToList();
        workers.ForEach(w => w.Start());

        go.Set();
        workers.ForEach(w => w.Join());

        var lines = ReadLogFile(file).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * perThread, lines.Length);
        var seen = new HashSet<(int, int)>();
        foreach (var line in lines)
        {
            // The workers are not the main thread, so their lines carry frame 0.
            Assert.Equal(0, FrameOf(line));
            var parts = Body(line).Split(' ');
            Assert.Equal(4, parts.Length);
            var (t, i) = (int.Parse(parts[1]), int.Parse(parts[2]));
            Assert.Equal(new string((char)('a' + t), 60 + t * 7), parts[3]);
            // 3200 lines with no pair seen twice means that none was lost behind a duplicate.
            Assert.True(seen.Add((t, i)), "twice: " + line);
        }
        Assert.Equal(threads * perThread, Captured.Texts.Count);
    }
}
