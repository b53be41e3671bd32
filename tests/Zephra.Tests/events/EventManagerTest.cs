using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Events;

/// <summary>Base of event manager tests: a fresh engine and log writer, the manager, recorded scripts and console lines.</summary>
public abstract class EventManagerTest : EngineTest
{
    protected EventManagerTest()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        Scripts = new RecordingScriptCaller("call_events", "delete_events");
        ScriptCaller.Current = Scripts;
        Captured = new ConsoleCapture();
        Manager = EventManager.Get();
    }

    internal RecordingScriptCaller Scripts { get; set; }

    protected ConsoleCapture Captured { get; }

    protected EventManager Manager { get; }

    protected List<string> Logged => Captured.Bodies();

    public override void Dispose()
    {
        Captured.Dispose();
        ScriptCaller.Reset();
        LogWrapper.Reset();
        base.Dispose();
    }
}
