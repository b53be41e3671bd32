/*
 * Covers the start of the asset manager, called directly and through the engine root, and its
 * memory log. Initialize works across frames, so the tests note each step in a list or variable,
 * step the host until an outcome shows, and then check the order. The package folder and the
 * starter hooks are static state that must be set before Initialize runs.
 */
using AssetBundleManagement;
using Brask;
using Vessa;
using Vessa.Tests.Assets;

namespace ZephraEngine.Tests.Assets;

public sealed class AssetsManagerInitTests : AssetsTest
{
    /// <summary>
    /// The base constructor has already reset the asset side. The asset system is not started here,
    /// because starting it is part of what Initialize does.
    /// </summary>
    public AssetsManagerInitTests() => Zephra.ResetStatics();

    [Fact]
    public void Initialize_marks_sync_loads_ready_warms_the_shaders_starts_the_scripts_then_calls_back()
    {
        var steps = new List<string>();
        // The flag is read inside the starter, so the entry proves that sync loads were ready
        // before the scripts began, not merely by the end.
        AssetsManager.LuaEnvironmentStarter = () => steps.Add("lua, sync ready " + SyncPellory.Ready);
        Manager.Initialize(() => steps.Add("done"));
        // Initialize returns before the asset system is up, so nothing may be ready until frames
        // have run.
        Assert.False(SyncPellory.Ready);

        Assert.True(StepUntil(() => steps.Contains("done")));

        Assert.Equal(["lua, sync ready True", "done"], steps);
        Assert.Contains("[AssetsManager][WarmUpAllShaders] count: 2", Logged);
        var shaders = AssetSystem.LoadAssetAsync<ShaderVariantCollection>(PackedFixture.Shaders);
        Assert.True(StepUntilDone(shaders));
        Assert.True(shaders.Result!.IsWarmedUp);
        // The shader collection was loaded during the start but left no record, so a bulk release
        // would not take it.
        Assert.Empty(Manager.AssetOperations);
    }

    [Fact]
    public void Without_the_shader_collection_the_initialisation_stops_after_logging_the_failure()
    {
        Application.PackageDataPath = PackageFolder;
        // A valid package without the shader collection lets the asset system start and only the
        // later warm-up step fail.
        new TestPackage().Add("Assets/Text/a.txt", "a"u8.ToArray()).Write(PackageFolder);
        var steps = new List<string>();
        AssetsManager.LuaEnvironmentStarter = () => steps.Add("lua");
        Manager.Initialize(() => steps.Add("done"), _ => steps.Add("failed"));

        Assert.True(StepUntil(() => steps.Count > 0));
        // The extra frames give a wrongly continued start the time to add "lua" or "done" to the
        // list.
        Settle(5);

        Assert.Equal(["failed"], steps);
        // Sync loads become ready before the shaders are loaded, so the flag stays true although
        // the initialisation failed.
        Assert.True(SyncPellory.Ready);
        Assert.Contains("[AssetsManager][LoadAssetAsync] load asset failed!!! path : " + AssetsManager.ShaderVariantsKey, Logged);
    }

    [Fact]
    public void The_engine_root_adopts_the_asset_manager_and_initialises_through_it()
    {
        Zephra.Initializer = new AssetsEngineInitializer();
        var root = Zephra.Get();
        // Getting the root is enough to put the manager under it; Initialize has not been called
        // yet.
        Assert.Same(root.Transform, Manager.Transform.Parent);

        bool? result = null;
        var lua = 0;
        AssetsManager.LuaEnvironmentStarter = () => lua++;
        root.Initialize(ok => result = ok);
        Assert.True(StepUntil(() => result is not null));

        Assert.True(result);
        Assert.Equal(1, lua);
        Assert.Equal(InitializationState.SuccessToInitialize, root.InitializationState);
    }

    [Fact]
    public void The_engine_root_hears_of_an_asset_system_that_can_not_start()
    {
        // This test writes no package into the folder, so the failure comes from the asset system
        // itself and sync loads never become ready.
        Application.PackageDataPath = PackageFolder;
        Zephra.Initializer = new AssetsEngineInitializer();
        var root = Zephra.Get();
        bool? result = null;
        root.Initialize(ok => result = ok);
        Assert.True(StepUntil(() => result is not null));

        Assert.False(result);
        Assert.Equal(InitializationState.FailureToInitialize, root.InitializationState);
        Assert.False(SyncPellory.Ready);
        Assert.Contains(Logged, l => l.StartsWith("[AssetsManager][Initialize] the asset system failed to start!!!", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manager_is_kept_alive_across_scene_loads()
    {
        var manager = Manager;
        SceneManager.LoadScene("Next", LoadSceneMode.Single);
        Host.Step(2);
        Assert.True(manager.IsAlive);
        Assert.Same(manager, AssetsManager.Get());
    }

    /// <summary>
    /// A megabyte is 1,048,576 bytes, and at most three decimals are kept without trailing zeros:
    /// 1,234,567,890 bytes are 1177.3757, shown as 1177.376M, while 1,572,864 bytes are just 1.5M.
    /// </summary>
    [Theory]
    [InlineData(1_048_576L, "1M")]
    [InlineData(1_572_864L, "1.5M")]
    [InlineData(0L, "0M")]
    [InlineData(524_288L, "0.5M")]
    [InlineData(1_234_567_890L, "1177.376M")]
    public void Memory_figures_are_megabytes_in_their_shortest_form(long bytes, string text) =>
        Assert.Equal(text, AssetsManager.Megabytes(bytes));

    [Fact]
    public void LogMemory_logs_the_three_figures_at_profile_level()
    {
        // Fixed figures replace the live ones so the line can be compared exactly. The base class
        // clears this source again.
        MemoryFigures.Source = () => new MemoryFigures(1_048_576, 1_572_864, 524_288);
        AssetsManager.LogMemory("boot");

        var line = Assert.Single(Console.Texts, t => t.Contains("[Profile]", StringComparison.Ordinal));
        Assert.EndsWith(" - [title]   boot [totalMemory]   1M || [reservedMemory]   1.5M || [unusedReservedMemory]   0.5M", line);
    }

    [Fact]
    public void The_memory_figures_are_the_process_own()
    {
        var before = MemoryFigures.Read();
        var held = new byte[8 * 1024 * 1024];
        var after = MemoryFigures.Read();
        // Keeps the 8 MB array reachable until after the second reading; otherwise it could be
        // collected early and the growth would not show.
        GC.KeepAlive(held);

        Assert.True(after.TotalAllocated >= before.TotalAllocated + held.Length, $"{before} then {after}");
        Assert.True(after.TotalReserved >= after.TotalAllocated);
        Assert.Equal(after.TotalReserved - after.TotalAllocated, after.UnusedReserved);
    }
}
