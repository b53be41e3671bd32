using System.Diagnostics;
using Vessa;
using ZephraEngine.Tests.Sample;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Services;

/// <summary>
/// Base of the ad manager's tests: real scripts whose "Event.Brocast" writes down every script event, the
/// stand-in's video window in the package's built-in folder, and a manager on a stand-in of the test's
/// settings (no load delay, one-second videos unless a test says otherwise).
/// </summary>
public abstract class AdTest : ScriptHostTest
{
    private const string Recorder = """
        heard = {}
        Event = {}
        function Event.Brocast(name, ...)
            local parts = { name }
            for i = 1, select("#", ...) do
                parts[#parts + 1] = tostring((select(i, ...)))
            end
            heard[#heard + 1] = table.concat(parts, " ")
        end
        """;

    protected AdTest(AdSettings? settings = null)
    {
        var builtin = Directory.CreateDirectory(Path.Combine(PackageFolder, BuiltinResources.FolderName)).FullName;
        File.Copy(Path.Combine(PackedSample.Source, "builtin", LocalVideoWindow.TemplateFile), Path.Combine(builtin, LocalVideoWindow.TemplateFile));
        StartScripts(("Main", Recorder));
        Assert.Equal([true], Initialize());
        Sdk = new LocalAdSdk(settings ?? new AdSettings { LoadDelayMs = 0, VideoSeconds = 1 });
        PangleAdMgr.Sdk = Sdk;
        Ads = PangleAdMgr.Get();
        Host.Step(); // started: the events are registered
    }

    protected LocalAdSdk Sdk { get; }

    protected PangleAdMgr Ads { get; }

    /// <summary>The script events heard so far, each as its name and values joined by spaces.</summary>
    protected List<string> Heard()
    {
        var text = (string)Env.DoString("return table.concat(heard, '\\n')")[0]!;
        return text.Length == 0 ? [] : [.. text.Split('\n')];
    }

    protected IReadOnlyList<string> ConsoleLines => Captured.Texts;

    protected static LocalVideoWindow? VideoWindow => SceneManager.FindFirst<LocalVideoWindow>();

    /// <summary>Runs frames until <paramref name="condition"/> holds; the stand-in reports from worker threads, so real time passes too.</summary>
    protected void StepUntil(string what, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "gave up waiting for " + what + "\n" + string.Join("\n", ConsoleLines.TakeLast(15)));
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while so that late reports would have arrived.</summary>
    protected void Settle(int milliseconds = 200)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public override void Dispose()
    {
        PangleAdMgr.Sdk = null;
        base.Dispose();
    }
}
