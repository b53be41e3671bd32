using Vessa;

namespace Vessa.Tests.Support;

/// <summary>Base of tests that use the engine: every test starts from a fresh engine and a headless host.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        Application.Reset();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Engine.Reset();
        Application.Reset();
        EngineConsole.PrintToStandardStreams = true;
        GC.SuppressFinalize(this);
    }
}
