/*
 * Exercises the callback-style ResourceSystem on top of the shared AssetSystem, using the keys of
 * PackedFixture. Work started by a call finishes in later frames, so the tests start it, step
 * frames with StepUntil or Settle, and then look at what was called back, what was logged and how
 * many references are still held. The tests that load begin with StartAssets; the init test
 * instead brings the asset system up through the resource system's own two init calls. Reference
 * and handle counts show that a cancel, an unload or a release has given its assets back.
 */
using Brask;
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class ResourceSystemTests : AssetsTest
{
    private readonly ResourceSystem _system;

    // Made after the base has set up the asset system, whose failure handler it replaces.
    public ResourceSystemTests() => _system = new ResourceSystem();

    [Fact]
    public void Callback_records_without_a_callback_say_so_and_are_made_anyway()
    {
        // A null callback doesn't make the constructor throw: the record is built, its property
        // stays null and an error is logged.
        Assert.Null(new LoadAssetCallbacks(null).LoadAssetSuccessCallback);
        Assert.Null(new LoadAssetCallbacks<Texture2D>(null).LoadAssetSuccessCallback);
        Assert.Null(new LoadSceneCallbacks(null).LoadSceneSuccessCallback);
        Assert.Null(new UnloadSceneCallbacks(null).UnloadSceneSuccessCallback);
        _system.InitResources(null);
        _system.SetReadOnlyPath("");

        // The errors must come in the order of the six calls above. The plain and the generic load
        // record share one text, and the channel filter keeps other console output out of the
        // comparison.
        Assert.Equal([
            "Load asset success callback is invalid.",
            "Load asset success callback is invalid.",
            "Load scene success callback is invalid.",
            "Unload scene success callback is invalid.",
            "Init resources complete callback is invalid.",
            "Readonly path is invalid.",
        ], Console.Lines.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Line));
        Assert.Equal("", _system.ReadOnlyPath);
    }

    [Fact]
    public void The_init_callback_runs_once_when_both_init_calls_were_made()
    {
        var calls = 0;
        // Both init calls are needed for the callback; the second system further down makes just
        // one of them and is never called back.
        _system.InitializeAssetBundle();
        _system.InitResources(() => calls++);
        Assert.True(StepUntil(() => calls > 0));
        Assert.True(AssetSystem.IsInitialized);

        // A package list parsed after init must not run the stored init callback a second time.
        _system.ParsePackageList(new ResourceLocator("late"), "/d", "late", new PackageListBytes().ToBytes(), null);
        Assert.Equal(1, calls);

        // The asset system is initialized by now, so this shows that its state alone isn't enough:
        // a resource system without its own InitializeAssetBundle call stays silent.
        var other = new ResourceSystem();
        var otherCalls = 0;
        other.InitResources(() => otherCalls++);
        Settle(5);
        Assert.Equal(0, otherCalls);
    }

    [Fact]
    public void Loads_call_back_with_the_name_the_asset_or_none_and_no_duration()
    {
        StartAssets();
        var calls = new List<(string Name, object? Asset, float Duration, object? Data)>();
        _system.LoadAsset(PackedFixture.Items, new LoadAssetCallbacks((n, a, d, u) => calls.Add((n, a, d, u))));
        _system.LoadAsset(PackedFixture.Missing, new LoadAssetCallbacks((n, a, d, u) => calls.Add((n, a, d, u))));
        // Neither load calls back from inside LoadAsset, not even the one whose key is missing;
        // callers can rely on the call returning first.
        Assert.Empty(calls);
        Assert.True(StepUntil(() => calls.Count == 2));

        Assert.Equal(PackedFixture.Items, calls[0].Name);
        Assert.IsType<TextAsset>(calls[0].Asset);
        // A key outside the catalogue still calls back, with a null asset. The reason isn't passed
        // along; it is found in the console text checked below.
        Assert.Equal((PackedFixture.Missing, null, 0f, null), calls[1]);
        Assert.Equal(0f, calls[0].Duration);
        Assert.Equal(0, HeldReferences(PackedFixture.Missing));
        Assert.Contains($"AssetException encountered in operation Load Object '{PackedFixture.Missing}': Key '{PackedFixture.Missing}' is not in the catalogue.", Console.Texts);

        // The successful load left a reference held for the caller, who gives it back by passing
        // the asset itself and not a handle.
        _system.UnloadAsset(calls[0].Asset);
        Assert.Equal(0, HeldReferences(PackedFixture.Items));
    }

    [Fact]
    public void A_load_cancelled_at_once_never_calls_back_and_is_given_back()
    {
        StartAssets();
        var calls = new List<string>();
        var cancelled = _system.TryLoadAsset(PackedFixture.Sheet, new LoadAssetCallbacks<Texture2D>((n, _, _, _) => calls.Add(n)));
        cancelled.Cancel();
        var text = _system.TryLoadAsset(PackedFixture.Items, new LoadAssetCallbacks<TextAsset>((n, _, _, _) => calls.Add(n)));
        text.Cancel();
        // This load is the control: its callback proves that 40 frames are enough for a load to
        // arrive, so the silence of the other two comes from Cancel.
        var kept = _system.TryLoadAsset(PackedFixture.Icon, new LoadAssetCallbacks<Sprite>((n, _, _, _) => calls.Add(n)));
        Settle(40);

        Assert.True(cancelled.Canceled);
        Assert.Equal([PackedFixture.Icon], calls);
        // Cancelling gives up the inner handle as well, which is why no references remain below,
        // while the load that was kept still has a valid one.
        Assert.False(cancelled.InternalHandle.IsValid);
        Assert.Equal(0, HeldReferences(PackedFixture.Sheet));
        Assert.Equal(0, HeldReferences(PackedFixture.Items));
        Assert.True(kept.InternalHandle.IsValid);
    }

    [Fact]
    public void Scenes_load_beside_the_others_and_unload_by_name()
    {
        StartAssets();
        var before = SceneManager.LoadedScenes.Count;
        var log = new List<string>();
        _system.LoadScene(PackedFixture.Scene, new LoadSceneCallbacks((n, d, u) => log.Add($"loaded {n} {d} {u ?? "none"}")));
        // Asked for while the first load of the same scene is under way: it is refused with a log
        // line, and its callback never runs.
        _system.LoadScene(PackedFixture.Scene, new LoadSceneCallbacks((n, _, _) => log.Add("again")));
        Assert.True(StepUntil(() => log.Count > 0));
        Assert.Equal(before + 1, SceneManager.LoadedScenes.Count);

        _system.UnloadScene(PackedFixture.Scene, new UnloadSceneCallbacks((n, u) => log.Add($"unloaded {n} {u ?? "none"}")));
        _system.UnloadScene("Assets/Other.vessa", new UnloadSceneCallbacks((n, _) => log.Add("other")));
        Assert.True(StepUntil(() => log.Count > 1));
        // Extra frames give a callback that should not run the time to show up in the log before
        // the exact comparison.
        Settle(3);

        // The 0 is the duration passed to the callback, and "none" stands for null user data.
        // Comparing the whole list also rules out "again" and "other".
        Assert.Equal([$"loaded {PackedFixture.Scene} 0 none", $"unloaded {PackedFixture.Scene} none"], log);
        Assert.Null(SceneManager.GetSceneByName("MainScene"));
        Assert.Empty(_system.SceneOperationMap);
        Assert.Contains($"Scene '{PackedFixture.Scene}' is loaded already; unload it before loading it again.", Console.Texts);
        Assert.Contains("Scene 'Assets/Other.vessa' wasn't loaded by this resource system; there is nothing to unload.", Console.Texts);
    }

    [Fact]
    public void Located_assets_load_as_one_tracked_group_until_it_is_released()
    {
        StartAssets();
        // The list's own bundle holds pictures under the catalogue's keys: the locations read them from there.
        var data = Directory.CreateTempSubdirectory("zephra-list-art-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "AssetBundles"));
        // The pictures are 5 and 3 wide, so the widths checked further down identify them.
        BundleWriter.Write(Path.Combine(data, "AssetBundles", "art.bundle"), [
            KeyValuePair.Create(PackedFixture.Sheet, Vessa.Tests.Assets.TestFiles.Png(5, 1)),
            KeyValuePair.Create(PackedFixture.Icon, Vessa.Tests.Assets.TestFiles.Png(3, 1)),
        ]);
        var list = new PackageListBytes().Group("g", "", (PackedFixture.Sheet, ["art.bundle"]), (PackedFixture.Icon, ["art.bundle"])).ToBytes();
        _system.ParsePackageList(new ResourceLocator("art"), Utilities.ToUNIXStyle(data), "art", list, null);
        // Union gathers the locations of both keys into one list, which the group load below takes
        // as a whole.
        Assert.True(_system.GetResourceLocations(new object[] { PackedFixture.Sheet, PackedFixture.Icon }, typeof(Texture2D), MergeMode.Union, out var locations));

        var arrived = new List<Texture2D>();
        var group = _system.LoadAssetsAsync<Texture2D>(locations, arrived.Add);
        Assert.True(StepUntil(() => group.IsDone));
        Host.Step();

        Assert.Equal(AssetStatus.Succeeded, group.Status);
        // Widths are sorted first, so the check doesn't depend on which picture arrives first.
        Assert.Equal([3, 5], arrived.Select(t => t.Width).Order());
        Assert.Equal(arrived.OrderBy(t => t.Name), group.TypedResult!.OrderBy(t => t!.Name));
        // Two assets add one to the count, because the group's handle is what is tracked and not
        // the loads within it.
        Assert.Equal(1, _system.TrackedHandleCount);

        group.Release();
        Assert.Equal(0, _system.TrackedHandleCount);
        Assert.Equal(0, HeldReferences(PackedFixture.Sheet));
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_tracked_scene_is_counted_until_its_handle_is_released()
    {
        StartAssets();
        var scene = AssetSystem.LoadSceneAsync(PackedFixture.Scene, LoadSceneMode.Additive);
        // The load was started on AssetSystem directly, so the resource system has to be told
        // about the handle before it can count it.
        _system.TrackHandle(scene);
        Assert.True(StepUntil(() => _system.SceneOperationCount == 1));
        Assert.Equal(1, _system.TrackedHandleCount);

        // Both counts drop during Release itself; no frame is stepped before they are read.
        scene.Release();
        Assert.Equal(0, _system.SceneOperationCount);
        Assert.Equal(0, _system.TrackedHandleCount);
    }

    [Fact]
    public void The_operation_cache_lists_the_running_loads_by_id()
    {
        StartAssets();
        var handle = AssetSystem.LoadAssetAsync<Texture2D>(PackedFixture.Sheet);
        var cache = _system.GetAssetOperationCache();
        // No frame has been stepped since the load began, so the operation is still running and
        // its status is None.
        var entry = Assert.Single(cache.Values, o => o.Key == PackedFixture.Sheet);
        Assert.Equal(entry, cache[entry.Id]);
        Assert.Equal(AssetStatus.None, entry.Status);
        handle.Release();
    }
}
