using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Assets;

/// <summary>
/// Base of asset system tests: a package data folder of the test's own, a fresh asset system, and the
/// failures the system reported.
/// </summary>
public abstract class AssetTest : EngineTest
{
    protected AssetTest()
    {
        AssetSystem.Shutdown();
        AssetSlots.CreatedCount = 0;
        PackageFolder = Directory.CreateTempSubdirectory("vessa-package-").FullName;
        Application.PackageDataPath = PackageFolder;
        AssetSystem.ExceptionHandler = (handle, error) => Failures.Add($"{handle.DebugName}: {error.Message}");
    }

    protected string PackageFolder { get; }

    protected List<string> Failures { get; } = [];

    /// <summary>Writes the package and starts the asset system on it.</summary>
    protected void Start(TestPackage package)
    {
        package.Write(PackageFolder);
        var init = AssetSystem.InitializeAsync();
        Assert.True(StepUntilDone(init), "the asset system didn't start");
        Assert.Equal(AssetStatus.Succeeded, init.Status);
    }

    /// <summary>Runs frames until the handle is done; false when it took more than <paramref name="maxFrames"/>.</summary>
    protected bool StepUntilDone(AssetHandle handle, int maxFrames = 600) => StepUntil(() => handle.IsDone, maxFrames);

    /// <summary>Runs frames, giving the workers a moment between them, until the condition holds.</summary>
    protected bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Host.Step();
            if (!condition())
                Thread.Sleep(1);
        }
        return condition();
    }

    protected T Loaded<T>(string key) where T : class
    {
        var handle = AssetSystem.LoadAssetAsync<T>(key);
        Assert.True(StepUntilDone(handle), $"{key} didn't load");
        Assert.True(handle.Status == AssetStatus.Succeeded, $"{key}: {handle.Error?.Message}");
        return handle.Result!;
    }

    /// <summary>The reference count of the shared load of a key as a type, or 0 when the system holds none.</summary>
    protected static int References(string key, Type type) =>
        AssetSystem.Operations.FirstOrDefault(o => o.Key == key && o.Type == type)?.ReferenceCount ?? 0;

    public override void Dispose()
    {
        AssetSystem.Shutdown();
        try
        {
            Directory.Delete(PackageFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
