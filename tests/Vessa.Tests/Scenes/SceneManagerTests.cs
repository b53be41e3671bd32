/*
 * Checks which objects and scenes survive a load or unload, which scene a new object joins, and
 * what the find methods return. Scenes are filled through the callback given to LoadScene, and
 * Recorder components write life-cycle events to one static log. That log is shared between tests,
 * so it must be cleared before the events of interest.
 */
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Scenes;

public sealed class SceneManagerTests : EngineTest
{
    [Fact]
    public void Single_load_replaces_the_loaded_scenes_but_keeps_objects_marked_to_survive()
    {
        Recorder.Log.Clear();
        var first = SceneManager.LoadScene("First", LoadSceneMode.Single, _ => new SceneObject("a").AddComponent<Recorder>().logFrames = false);
        var kept = new SceneObject("kept");
        kept.AddComponent<Recorder>().logFrames = false;
        EngineObject.DontDestroyOnLoad(kept);
        var extra = SceneManager.LoadScene("Extra", LoadSceneMode.Additive, _ => new SceneObject("b"));
        Assert.Same(first, SceneManager.ActiveScene);
        Assert.Equal(["First", "Extra"], SceneManager.LoadedScenes.Select(s => s.Name));
        // Drops the created and enabled lines of the setup, leaving only what the single load
        // causes.
        Recorder.Log.Clear();

        var second = SceneManager.LoadScene("Second", LoadSceneMode.Single, _ => new SceneObject("c"));

        Assert.Same(second, SceneManager.ActiveScene);
        Assert.Equal(["Second"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.False(first.IsLoaded);
        Assert.False(extra.IsLoaded);
        // Only "a" is torn down, disabled before destroyed; a line from "kept" here would mean
        // that it was touched by the load.
        Assert.Equal(["a:disabled", "a:destroyed"], Recorder.Take());
        Assert.True(kept.IsAlive);
        Assert.Same(SceneManager.DontDestroyScene, kept.Scene);
        Assert.Equal("c", Assert.Single(second.RootObjects).Name);
    }

    [Fact]
    public void New_objects_go_to_the_scene_being_populated_and_otherwise_to_the_active_one()
    {
        var active = SceneManager.ActiveScene;
        var loaded = SceneManager.LoadScene("Loaded", LoadSceneMode.Additive, s => new SceneObject("inside"));
        var outside = new SceneObject("outside");
        Assert.NotSame(loaded, active);
        Assert.Same(loaded, loaded.RootObjects[0].Scene);
        // The additive load did not change the active scene, and the populating scope ended with
        // the callback, so this object lands in the active scene.
        Assert.Same(active, outside.Scene);

        SceneManager.UnloadScene(active);
        Assert.False(outside.IsAlive);
        // Unloading the active scene passes the active role to the scene that remains.
        Assert.Same(loaded, SceneManager.ActiveScene);
    }

    [Fact]
    public void Find_sees_active_objects_in_every_scene_including_the_kept_alive_one()
    {
        SceneManager.LoadScene("S", LoadSceneMode.Single, _ =>
        {
            var off = new SceneObject("off");
            off.AddComponent<Marker>().id = 1;
            off.SetActive(false);
        });
        Assert.Null(SceneManager.FindFirst<Marker>());

        var kept = new SceneObject("kept");
        kept.AddComponent<Marker>().id = 2;
        EngineObject.DontDestroyOnLoad(kept);
        Assert.Equal(2, SceneManager.FindFirst<Marker>()!.id);
        // Counts the marker on the inactive object as well as the one in the kept-alive scene.
        Assert.Equal(2, SceneManager.FindAll<Marker>(includeInactive: true).Count);

        var root = new SceneObject("UIRoot");
        var layers = new SceneObject("UILayers");
        layers.Transform.SetParent(root.Transform);
        Assert.Same(layers, SceneManager.FindObject("UIRoot/UILayers"));
        // A bare name also matches a nested object, not just a root.
        Assert.Same(layers, SceneManager.FindObject("UILayers"));
        layers.SetActive(false);
        Assert.Null(SceneManager.FindObject("UILayers"));
    }

    private sealed class Marker : Behaviour
    {
        public int id;
    }
}
