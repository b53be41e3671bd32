using System.Text.RegularExpressions;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Log;

/// <summary>
/// Base of log writer tests: a fresh writer on a fresh engine, the calling thread as main thread, a
/// scratch folder for log files, and the console lines caught.
/// </summary>
public abstract partial class LogTest : EngineTest
{
    protected LogTest()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        Folder = Path.Combine(Path.GetTempPath(), "zephra-log-" + Guid.NewGuid().ToString("N"));
        Captured = new ConsoleCapture();
    }

    protected string Folder { get; }

    protected ConsoleCapture Captured { get; }

    /// <summary>Header of an ordinary line: time, frame, prefix and label, then " - ".</summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} (?<frame>\d+) :LogWapper (?<label>\[[A-Za-z]+\]|) - ")]
    protected static partial Regex Header();

    protected static string Body(string line)
    {
        var m = Header().Match(line);
        Assert.True(m.Success, "no header: " + line);
        return line[m.Length..];
    }

    protected static string LabelOf(string line) => Header().Match(line).Groups["label"].Value;

    protected static int FrameOf(string line) => int.Parse(Header().Match(line).Groups["frame"].Value);

    /// <summary>The file's text, read beside the open writer.</summary>
    protected static string ReadLogFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    protected string OpenFile()
    {
        LogWrapper.Init(Folder + "/");
        return LogWrapper.LogFilePath!;
    }

    public override void Dispose()
    {
        Captured.Dispose();
        LogWrapper.Reset();
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        base.Dispose();
    }
}
