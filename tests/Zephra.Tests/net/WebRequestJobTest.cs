using Vessa;
using Vessa.Tests.Web;

namespace ZephraEngine.Tests.Net;

/// <summary>Base of the web request job tests: the log writer's lines recorded, a loopback server, a temp folder for files.</summary>
public abstract class WebRequestJobTest : WebRequestTest
{
    private readonly ELogLevel _level = LogWrapper.LogLevel;
    private readonly List<string> _lines = [];

    protected WebRequestJobTest()
    {
        LogWrapper.SetLogLevel(ELogLevel.DEBUG);
        EngineConsole.Logged += OnLine;
    }

    protected IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    protected static VessaWebRequestQueue Queue => VessaWebRequestQueue.Get();

    /// <summary>A job of the queue, started at once, whose done events are recorded as "url state".</summary>
    protected VessaWebRequestJob Start(string url, RequestMode mode, List<string> heard, UInt128? hash = null) =>
        Queue.MergeJob("bundle", url, hash, 0, mode, startImmediate: true, j => heard.Add(j.State.ToString()));

    protected void RunUntilEnded(VessaWebRequestJob job) =>
        Assert.True(RunFramesUntil(() => job.State > JobState.Stopping), $"{job} didn't end");

    protected string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(DataFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLine;
        LogWrapper.SetLogLevel(_level);
        base.Dispose();
    }

    private void OnLine(ConsoleChannel channel, string line)
    {
        lock (_lines)
            _lines.Add(line);
    }
}
