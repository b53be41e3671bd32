/*
 * Runs the whole start, from the engine root through the asset manager to the packed Main, on
 * prepared content instead of scripts packed by the test. The constructor overrides the package
 * folder and pass phrase set by the base class.
 */
using AssetBundleManagement;
using Brask;
using Vessa;
using ZephraEngine.Tests.Assets;

namespace ZephraEngine.Tests.Script;

public sealed class ScriptBootTests : ScriptHostTest
{
    // The pass phrase of the packed content fixture (tests/Fixtures/content/settings.json).
    private const string FixturePassPhrase = "Fx7&fixture#Key!42zQp";

    public ScriptBootTests()
    {
        Application.PackageDataPath = PackedFixture.Folder;
        AppConfig.LUA_PASSWORD = FixturePassPhrase;
        Zephra.ResetStatics();
        SyncPellory.Reset();
    }

    [Fact]
    public void The_engine_roots_start_ends_with_the_packed_main_running_through_the_asset_manager()
    {
        Zephra.Initializer = new AssetsEngineInitializer();
        // Installed before Initialize, so that the asset manager has a script start to run.
        LuaManager.StartWithAssetsManager();
        bool? result = null;

        Zephra.Get().Initialize(ok => result = ok);
        for (var i = 0; i < 600 && result is null; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(result);
        Assert.Equal(LuaManager.State.SuccessToInitialized, LuaManager.Get().CurrentState);
        Assert.Equal("util", Env.DoString("return package.loaded['Common.Util'].name")[0]);
    }

    public override void Dispose()
    {
        // Static state, cleared so that a later test does not start scripts unasked.
        AssetsManager.LuaEnvironmentStarter = null;
        Zephra.ResetStatics();
        SyncPellory.Reset();
        base.Dispose();
    }
}
