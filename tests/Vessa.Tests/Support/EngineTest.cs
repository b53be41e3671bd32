using Vessa;

namespace Vessa.Tests.Support;

/// <summary>
/// Base of tests that use the engine: every test starts from a fresh engine, a headless host and an empty
/// persistent data folder of its own.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineConsole.PrintToStandardStreams = false;
        EngineConsole.DebugOutputEnabled = true; // the boot switches it off for the rest of a run
        Engine.Reset();
        Application.Reset();
        DataFolder = Directory.CreateTempSubdirectory("vessa-test-").FullName;
        Application.PersistentDataPath = DataFolder;
        SettingsStore.Reset();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    /// <summary>This test's persistent data folder; deleted afterwards.</summary>
    protected string DataFolder { get; }

    public virtual void Dispose()
    {
        Engine.Reset();
        SettingsStore.Reset();
        Application.Reset();
        EngineConsole.PrintToStandardStreams = true;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
