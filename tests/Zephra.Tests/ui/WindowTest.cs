using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.UI;

/// <summary>Window manager tests: templates from code, scripts that record their calls, and the log.</summary>
public abstract class WindowTest : EngineTest
{
    private static readonly string[] WindowFunctions =
        ["LuaWindow.OnCreated", "LuaWindow.OnOpened", "LuaWindow.OnClosed", "LuaWindow.OnDestroy", "LuaWindow.Init"];

    private readonly ConsoleCapture _console = new();

    protected WindowTest()
    {
        LogWrapper.Reset();
        SortingLayers.ResetToDefaults();
        Templates = new WindowTemplates();
        WindowManager.Loader = Templates;
        Scripts = new RecordingScriptCaller(WindowFunctions);
        ScriptCaller.Current = Scripts;
    }

    internal WindowTemplates Templates { get; }

    internal RecordingScriptCaller Scripts { get; }

    /// <summary>Log writer lines, without their headers.</summary>
    protected List<string> Logged => _console.Bodies();

    /// <summary>Log writer lines of one level ("Error", "Info", ...), without their headers.</summary>
    protected List<string> LoggedAt(string level)
    {
        var mark = " :LogWapper [" + level + "] - ";
        return [.. _console.Texts.Where(t => t.Contains(mark)).Select(t => t[(t.IndexOf(mark, StringComparison.Ordinal) + mark.Length)..])];
    }

    protected static WindowManager Manager => WindowManager.Get();

    public override void Dispose()
    {
        _console.Dispose();
        WindowManager.Loader = null;
        ScriptCaller.Reset();
        LogWrapper.Reset();
        base.Dispose();
    }

    /// <summary>Opens the window and lets its template arrive.</summary>
    protected Window OpenNow(string windowName)
    {
        Window? opened = null;
        Manager.Open(windowName, w => opened = w);
        Templates.Arrive();
        Host.Step();
        return opened ?? Manager.CachedWindows.Single(w => w.SceneObject.Name == windowName);
    }
}
