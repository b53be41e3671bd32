/*
 * Puts the static engine state back to a known start around each test. xUnit makes a new instance
 * per test, so the constructor and Dispose enclose a single test, and derived constructors find
 * the recording script caller and console capture already in place.
 */
using Vessa.Tests.Support;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Core;

/// <summary>Base of engine root and module tests: fresh engine, log writer, registry and root statics, recorded scripts.</summary>
public abstract class EngineRootTest : EngineTest
{
    protected EngineRootTest()
    {
        LogWrapper.Reset();
        ModuleManager.Reset();
        Zephra.ResetStatics();
        Scripts = new RecordingScriptCaller();
        ScriptCaller.Current = Scripts;
        Captured = new ConsoleCapture();
    }

    internal RecordingScriptCaller Scripts { get; }

    protected ConsoleCapture Captured { get; }

    protected List<string> Logged => Captured.Bodies();

    public override void Dispose()
    {
        // Undoes the constructor's steps in reverse order, with the base last.
        Captured.Dispose();
        ScriptCaller.Reset();
        Zephra.ResetStatics();
        ModuleManager.Reset();
        LogWrapper.Reset();
        base.Dispose();
    }
}
