/*
 * Covers loading and unloading scenes through the asset manager, and the routine that waits for
 * pending handles. SceneOperations keeps one handle per scene key, from the load call until the
 * scene is unloaded or everything is released, and a second load of a held key is refused. Some
 * tests set HoldCompletions to keep loads pending for as long as they need; the base class
 * switches it off again afterwards.
 */
using AssetBundleManagement;
using Vessa;
using Vessa.Tests.Assets;

namespace ZephraEngine.Tests.Assets;

public sealed class AssetsManagerSceneTests : AssetsTest
{
    public AssetsManagerSceneTests() => StartAssets();

    [Fact]
    public void A_scene_load_calls_back_with_true_whether_it_succeeded_or_not()
    {
        var calls = new List<(string Key, LoadSceneMode Mode, bool Flag)>();
        Manager.LoadSceneAsync(PackedFixture.Scene, LoadSceneMode.Additive, (k, m, f) => calls.Add((k, m, f)));
        // The second key is in no package. Its callback still gets true, so the flag says nothing
        // about success and only the log line tells of the failure.
        Manager.LoadSceneAsync("Assets/ABRes/Scenes/Nowhere.vessa", LoadSceneMode.Single, (k, m, f) => calls.Add((k, m, f)));
        Assert.True(StepUntil(() => calls.Count == 2));

        Assert.Contains((PackedFixture.Scene, LoadSceneMode.Additive, true), calls);
        Assert.Contains(("Assets/ABRes/Scenes/Nowhere.vessa", LoadSceneMode.Single, true), calls);
        Assert.NotNull(SceneManager.GetSceneByName("MainScene"));
        Assert.Equal(["[AssetsManager][LoadSceneAsync] load scene failed!!! path : Assets/ABRes/Scenes/Nowhere.vessa"], Logged);
    }

    [Fact]
    public void Unloading_a_scene_unloads_it_releases_its_handle_and_calls_back()
    {
        var loaded = false;
        Manager.LoadSceneAsync(PackedFixture.Scene, LoadSceneMode.Additive, (_, _, _) => loaded = true);
        Assert.True(StepUntil(() => loaded));
        // Taken now because unloading removes the entry, and the test still has to see the handle
        // become invalid.
        var handle = Manager.SceneOperations[PackedFixture.Scene];

        var unloaded = 0;
        Manager.UnloadScene(PackedFixture.Scene, () => unloaded++);
        Assert.True(StepUntil(() => unloaded > 0));

        Assert.Equal(1, unloaded);
        Assert.False(handle.IsValid);
        Assert.Null(SceneManager.GetSceneByName("MainScene"));
        Assert.Empty(Manager.SceneOperations);
    }

    [Fact]
    public void A_key_holds_one_scene_load_until_it_is_unloaded_or_released()
    {
        var calls = 0;
        Manager.LoadSceneAsync(PackedFixture.Scene, LoadSceneMode.Additive, (_, _, _) => calls++);
        Manager.LoadSceneAsync(PackedFixture.Scene, LoadSceneMode.Additive, (_, _, _) => calls++);
        // The three callbacks add different amounts: the accepted load makes 1, a wrongly accepted
        // second load would make 2, and a callback for the unknown scene would add 100.
        Manager.UnloadScene("Assets/ABRes/Scenes/Other.vessa", () => calls += 100);
        Settle(10);

        Assert.Equal(1, calls);
        Assert.Single(SceneManager.LoadedScenes, s => s.Name == "MainScene");
        Assert.Equal([
            "[AssetsManager][LoadSceneAsync] scene is loaded already, unload it first!!! path : " + PackedFixture.Scene,
            "[AssetsManager][UnloadScene] scene is not loaded!!! path : Assets/ABRes/Scenes/Other.vessa",
        ], Logged);

        // The bulk release frees scene keys as well, so the same key can be loaded again below and
        // brings the count to 2.
        Manager.UnLoadAllAsset();
        Host.Step();
        Assert.Null(SceneManager.GetSceneByName("MainScene"));
        Manager.LoadSceneAsync(PackedFixture.Scene, LoadSceneMode.Additive, (_, _, _) => calls++);
        Assert.True(StepUntil(() => calls == 2));
    }

    [Fact]
    public void Unloading_a_scene_still_loading_ends_its_load()
    {
        AssetSystem.HoldCompletions = true;
        Manager.LoadSceneAsync(PackedFixture.Scene, LoadSceneMode.Additive, null);
        // The handle is recorded as soon as the load is asked for, which is what allows an unload
        // before the scene has arrived.
        var handle = Manager.SceneOperations[PackedFixture.Scene];
        var unloaded = false;
        Manager.UnloadScene(PackedFixture.Scene, () => unloaded = true);
        Host.Step(2);
        // The unload was asked for while the load was held back. Only now may the load complete,
        // and the scene must not show up afterwards.
        AssetSystem.HoldCompletions = false;
        Settle(10);

        Assert.True(unloaded);
        Assert.False(handle.IsValid);
        Assert.Null(SceneManager.GetSceneByName("MainScene"));
    }

    [Fact]
    public void Waiting_for_two_pending_handles_ends_after_two_frames_though_they_still_are()
    {
        // Two scenes of their own, as the fixture has one.
        AssetSystem.Shutdown();
        // The old system is shut down before the folder changes, so that the new start reads this
        // package with its two scenes.
        Application.PackageDataPath = PackageFolder;
        SampleContent.Package().Write(PackageFolder);
        StartAssets();
        AssetSystem.HoldCompletions = true;
        Manager.LoadSceneAsync(SampleContent.Town, LoadSceneMode.Additive, null);
        Manager.LoadSceneAsync(SampleContent.Village, LoadSceneMode.Additive, null);
        Settle(5);
        var done = -1;
        var start = Time.FrameCount;
        // The callback notes the frame number, so the length of the wait can be checked exactly:
        // started in frame 100 with two handles pending, it ends in frame 102.
        Manager.StartRoutine(Manager.WaitForAllHandlerCompleted(() => done = Time.FrameCount));

        Host.Step();
        Assert.Equal(-1, done);
        Host.Step();

        Assert.Equal(start + 2, done);
        // The wait is counted in frames and does not depend on completion: both loads are still
        // held back when it ends.
        Assert.All(Manager.SceneOperations.Values, h => Assert.False(h.IsDone));
    }

    [Fact]
    public void Waiting_without_pending_handles_calls_back_at_once()
    {
        Texture2D? texture = null;
        Manager.LoadTextureAssetForTextureAsync(PackedFixture.Sheet, t => texture = t, AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => texture is not null));

        var done = false;
        // The texture's handle is recorded but done, so the routine has nothing to wait for and
        // reaches its callback within StartRoutine, before any frame.
        Manager.StartRoutine(Manager.WaitForAllHandlerCompleted(() => done = true));
        Assert.True(done);
    }
}
