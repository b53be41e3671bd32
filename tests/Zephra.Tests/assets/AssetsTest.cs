using AssetBundleManagement;
using AVG;
using Brask;
using Vessa;
using Vessa.Tests.Assets;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Assets;

/// <summary>
/// Base of the asset manager, resource service and pool tests: a fresh engine and asset system on the packed
/// fixture, the log writer at its most talkative, and every console line caught.
/// </summary>
public abstract class AssetsTest : AssetTest
{
    protected AssetsTest()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        Application.PackageDataPath = PackedFixture.Folder;
        SyncPellory.Reset();
        GameObjectPoolManager.ResetPools();
        MemoryFigures.Source = null;
        AssetsManager.LuaEnvironmentStarter = null;
        InstantiateQueue.RealTime = InstantiateQueue.RealSeconds;
        LightmapSettings.lightmaps = [];
        Console = new ConsoleCapture();
    }

    protected ConsoleCapture Console { get; }

    /// <summary>The log writer's lines, without their headers.</summary>
    protected List<string> Logged => Console.Bodies();

    protected static AssetsManager Manager => AssetsManager.Get();

    /// <summary>Starts the asset system on the packed fixture.</summary>
    protected void StartAssets()
    {
        var init = AssetSystem.InitializeAsync();
        Assert.True(StepUntilDone(init), "the asset system didn't start");
        Assert.Equal(AssetStatus.Succeeded, init.Status);
    }

    /// <summary>Runs frames until nothing more happens for a while: loads on workers have come back and called back.</summary>
    protected void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>How many references the asset system holds on any load of the key.</summary>
    protected static int HeldReferences(string key) => AssetSystem.Operations.Where(o => o.Key == key).Sum(o => o.ReferenceCount);

    public override void Dispose()
    {
        Console.Dispose();
        AssetSystem.HoldCompletions = false;
        InstantiateQueue.RealTime = InstantiateQueue.RealSeconds;
        MemoryFigures.Source = null;
        AssetsManager.LuaEnvironmentStarter = null;
        SyncPellory.Reset();
        GameObjectPoolManager.ResetPools();
        LightmapSettings.lightmaps = [];
        LogWrapper.Reset();
        base.Dispose();
    }
}
