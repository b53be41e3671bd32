using Vessa.Tests.Support;

namespace Vessa.Tests.Settings;

/// <summary>
/// Base of settings tests: a fresh temporary persistent data folder and an empty store per test, with the
/// console lines the store logs collected.
/// </summary>
public abstract class SettingsFolder : EngineTest
{
    protected SettingsFolder()
    {
        Folder = Path.Combine(Path.GetTempPath(), "vessa-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        SettingsStore.Reset();
        EngineConsole.Logged += Collect;
    }

    protected string Folder { get; }

    protected string SettingsPath => Path.Combine(Folder, SettingsStore.FileName);

    protected List<(ConsoleChannel Channel, string Message)> Lines { get; } = [];

    protected IEnumerable<string> Errors => Lines.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Message);

    /// <summary>What a new run of the program sees: nothing in memory, only what is on disk.</summary>
    protected static void Restart() => SettingsStore.Reset();

    protected string[] FilesInFolder() =>
        [.. Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    public override void Dispose()
    {
        EngineConsole.Logged -= Collect;
        SettingsFile.BeforeReplace = null;
        SettingsStore.Reset();
        base.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Collect(ConsoleChannel channel, string message)
    {
        lock (Lines)
            Lines.Add((channel, message));
    }
}
