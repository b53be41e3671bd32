/*
 * Scenes loaded, unloaded and replaced by key through AssetSystem, and their effect on
 * SceneManager. A scene's handle holds the assets the scene refers to, so a test steps until the
 * scene is loaded, ends it by handle, by scene or by a single-mode load, then checks the loaded
 * scenes, the handle's validity and the counts left on shared assets. The constructor starts the
 * package for each test.
 */
using Vessa;
using static Vessa.Tests.Assets.SampleContent;

namespace Vessa.Tests.Assets;

public class AssetSceneTests : AssetTest
{
    public AssetSceneTests() => Start(Package());

    [Fact]
    public void A_scene_loaded_by_key_replaces_the_loaded_scenes_and_has_its_assets()
    {
        // This object sits in the scene that is active before the load; its death shows that the
        // default load mode replaces what was there.
        var old = new SceneObject("FromTheFirstScene");
        var handle = AssetSystem.LoadSceneAsync(Town);
        Assert.False(handle.IsDone);
        Assert.True(StepUntilDone(handle));

        var scene = handle.Result!;
        Assert.Equal("Town", scene.Name);
        Assert.Equal(Town, scene.Path);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal([scene], SceneManager.LoadedScenes);
        Assert.False(old.IsAlive);
        Assert.Equal(["Holder", "Other"], scene.RootObjects.Select(r => r.Name));
        var slots = scene.RootObjects[0].GetComponent<AssetSlots>()!;
        Assert.Equal("ok", slots.atlasSprite!.Name);
        Assert.Equal(1, AssetSlots.CreatedCount);
    }

    [Fact]
    public void An_additive_scene_joins_the_loaded_ones_and_unloads_on_its_own()
    {
        var town = AssetSystem.LoadSceneAsync(Town);
        Assert.True(StepUntilDone(town));
        var village = AssetSystem.LoadSceneAsync(Village, LoadSceneMode.Additive);
        Assert.True(StepUntilDone(village));
        Assert.Equal(["Town", "Village"], SceneManager.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene as it was, so Town stays active with Village
        // beside it.
        Assert.Same(town.Result, SceneManager.ActiveScene);
        Assert.Same(village, AssetSystem.SceneHandleOf(village.Result!));

        var unload = AssetSystem.UnloadSceneAsync(village);
        Assert.False(unload.IsDone);
        // The unload is only requested here: the scene stays loaded until the next step, when the
        // operation completes and the village handle becomes invalid.
        Assert.True(village.Result!.IsLoaded);
        Host.Step();

        Assert.True(unload.IsDone);
        Assert.Equal(AssetStatus.Succeeded, unload.Status);
        Assert.Same(village.Result, unload.Result);
        Assert.False(village.Result!.IsLoaded);
        Assert.False(village.IsValid);
        Assert.Equal(["Town"], SceneManager.LoadedScenes.Select(s => s.Name));
        // The village's icon is still held by the town.
        Assert.Equal(1, References(Icon, typeof(Sprite)));
    }

    [Fact]
    public void An_unload_by_scene_of_a_keyed_scene_goes_through_the_asset_system_and_gives_its_handle_back()
    {
        var town = AssetSystem.LoadSceneAsync(Town);
        Assert.True(StepUntilDone(town));
        var village = AssetSystem.LoadSceneAsync(Village, LoadSceneMode.Additive);
        Assert.True(StepUntilDone(village));
        var scene = village.Result!;

        // This goes through SceneManager and not AssetSystem, yet the handle must still be given
        // back, or the assets of Village would stay referenced with no scene using them.
        var unload = SceneManager.UnloadSceneAsync(scene);
        Assert.False(unload.IsDone);
        Host.Step();

        Assert.True(unload.IsDone && unload.Unloaded);
        Assert.False(scene.IsLoaded);
        Assert.False(village.IsValid);
        Assert.Null(AssetSystem.SceneHandleOf(scene));
        Assert.Equal(1, References(Icon, typeof(Sprite)));
    }

    [Fact]
    public void A_single_load_releases_the_scenes_it_replaced_and_what_they_held()
    {
        var village = AssetSystem.LoadSceneAsync(Village);
        Assert.True(StepUntilDone(village));
        Assert.Equal(1, References(Icon, typeof(Sprite)));
        // The instance lands in the active scene, Village, so the load of Town has to destroy it
        // and release its handle as well.
        var instance = AssetSystem.InstantiateAsync(Holder);
        Assert.True(StepUntilDone(instance));

        var town = AssetSystem.LoadSceneAsync(Town);
        Assert.True(StepUntilDone(town));

        Assert.False(village.IsValid);
        Assert.False(instance.IsValid);
        Assert.Equal(0, AssetSystem.InstanceCount);
        Assert.Null(AssetSystem.SceneHandleOf(village.Result!));
        // The one reference left is Town's own; those held through Village and the instance's
        // template are gone, and the template itself has none.
        Assert.Equal(1, References(Icon, typeof(Sprite)));
        Assert.Equal(0, References(Holder, typeof(SceneObject)));
    }

    [Fact]
    public void Releasing_a_scene_handle_unloads_the_scene()
    {
        // Town is loaded first so that a scene remains once Village goes. The check after the
        // release steps no frame, so that unload takes effect within the call.
        Assert.True(StepUntilDone(AssetSystem.LoadSceneAsync(Town)));
        var village = AssetSystem.LoadSceneAsync(Village, LoadSceneMode.Additive);
        Assert.True(StepUntilDone(village));
        village.Release();
        Assert.Equal(["Town"], SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Unloading_a_handle_that_holds_no_loaded_scene_fails_at_once()
    {
        var village = AssetSystem.LoadSceneAsync(Village, LoadSceneMode.Additive);
        // Village hasn't finished loading, so there is no scene to unload. The refusal doesn't
        // cancel the load, which still completes below; after its release the handle is refused
        // again because it is no longer valid.
        var early = AssetSystem.UnloadSceneAsync(village);
        Assert.True(early.IsDone);
        Assert.Equal(AssetStatus.Failed, early.Status);
        Assert.True(StepUntilDone(village));
        village.Release();
        Assert.Equal(AssetStatus.Failed, AssetSystem.UnloadSceneAsync(village).Status);
    }

    [Fact]
    public void A_scene_released_while_loading_is_never_built()
    {
        var village = AssetSystem.LoadSceneAsync(Village, LoadSceneMode.Additive);
        village.Release();
        // Frames, a real pause and more frames let a late background read finish, so a scene built
        // in spite of the release would show up here.
        Host.Step(5);
        Thread.Sleep(50);
        Host.Step(5);
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Name == "Village");
        Assert.Empty(AssetSystem.Operations);
    }
}
