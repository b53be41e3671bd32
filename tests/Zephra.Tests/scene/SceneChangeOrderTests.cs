/*
 * Pins the order in which a scene change calls the scripts, the host's callbacks and the download
 * event, and what it leaves loaded. Each test starts a change with Enter, steps frames until the
 * manager is idle, and compares the shared Timeline, into which the base class writes calls from
 * all these sources. Assets are judged by their held references: a change takes one for each
 * preload key the script names and drops earlier ones once the scripts have been told to clear.
 * The later tests disturb this path with odd answers, throwing callbacks or no script host.
 */
using Vessa;

namespace ZephraEngine.Tests.SceneFlow;

public sealed class SceneChangeOrderTests : SceneFlowTest
{
    [Fact]
    public void Two_changes_call_the_scripts_and_the_host_in_order_and_leave_only_the_new_scene_loaded()
    {
        Enter("Office", SceneContent.Office);
        Assert.True(StepUntilIdle());

        // No OnLeave here, because no scene was current before. OnInit comes before onLoaded since
        // the scripts report the scene ready from within OnInit, and only that report lets the
        // change finish.
        Assert.Equal([
            "SceneManager.UILoading(True)", "LuaScene.OnClear()", "LuaScene.OnLoad(Office)", "LuaScene.OnInit(Office)",
            "onLoaded(Office)", "LuaScene.OnEnter(Office)", "SceneManager.UILoading(False)", "CLOSE_DOWNLOAD", "onEntered(Office)",
        ], Timeline);
        Assert.Equal("Office", GameSceneManager.CurrentSceneName);
        Assert.Equal("Office", GameSceneManager.Current?.name);

        var mark = Timeline.Count;
        Enter("Garden", SceneContent.Garden);
        // Current moves to the new scene at once, before any frame runs, yet OnLeave below must
        // still be given the old name.
        Assert.Equal("Garden", GameSceneManager.Current?.name);
        Assert.True(StepUntilIdle());

        Assert.Equal([
            "SceneManager.UILoading(True)", "LuaScene.OnLeave(Office)", "LuaScene.OnClear()", "LuaScene.OnLoad(Garden)", "LuaScene.OnInit(Garden)",
            "onLoaded(Garden)", "LuaScene.OnEnter(Garden)", "SceneManager.UILoading(False)", "CLOSE_DOWNLOAD", "onEntered(Garden)",
        ], CallsSince(mark));
        Assert.Equal(["Garden"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Garden", GameSceneManager.CurrentSceneName);
    }

    [Fact]
    public void The_keys_the_script_names_are_preloaded_in_order_and_released_by_the_next_change()
    {
        // Lua puts the two keys and 42 at positions 1 to 3 and note under its own name. Only the
        // texts at numbered positions count as keys, so the number and the named field are dropped
        // and the order is kept.
        OnLoadAnswer = name => name == "Office"
            ? [Table($"return {{ '{SceneContent.Items}', note = 'not a key', '{SceneContent.Staff}', 42 }}")]
            : null;
        Enter("Office", SceneContent.Office);
        Assert.True(StepUntilIdle());

        Assert.Equal([SceneContent.Items, SceneContent.Staff], GameSceneManager.Current!.preloadAssetPaths);
        Assert.Equal(1, Held(SceneContent.Items));
        Assert.Equal(1, Held(SceneContent.Staff));

        // This change has no preloads of its own, so a count of 0 can only come from releasing
        // those of Office.
        Enter("Battle", "");
        Assert.True(StepUntilIdle());

        Assert.Equal(0, Held(SceneContent.Items));
        Assert.Equal(0, Held(SceneContent.Staff));
        Assert.Empty(GameSceneManager.Current!.preloadAssetPaths);
    }

    [Fact]
    public void A_scene_without_an_asset_key_loads_no_engine_scene_but_still_clears_and_releases()
    {
        var loaded = false;
        // Takes a reference outside any scene change, so there is something for the change to
        // release even though no scene is loaded.
        Manager.LoadAssetAsync<TextAsset>(SceneContent.Items, _ => loaded = true, AssetBundleManagement.AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => loaded));
        var before = SceneManager.LoadedScenes.Select(s => s.Name).ToList();

        Enter("Battle", "");
        Assert.True(StepUntilIdle());

        Assert.Equal([
            "SceneManager.UILoading(True)", "LuaScene.OnClear()", "LuaScene.OnLoad(Battle)", "LuaScene.OnInit(Battle)",
            "onLoaded(Battle)", "LuaScene.OnEnter(Battle)", "SceneManager.UILoading(False)", "CLOSE_DOWNLOAD", "onEntered(Battle)",
        ], Timeline);
        // The engine's scenes are the same as before: an empty key doesn't unload them either,
        // while the script calls run in full.
        Assert.Equal(before, SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Empty(Manager.SceneOperations);
        Assert.Equal(0, Held(SceneContent.Items));
    }

    /// <summary>
    /// Each case is a way for OnLoad to give no table: null, an empty result, a value of another
    /// type, or an exception. The text is a real asset key, to show that a bare key isn't taken as
    /// a preload.
    /// </summary>
    public static TheoryData<string, Func<SceneFlowTest, object?[]?>> NoTableAnswers => new()
    {
        { "nothing", _ => null },
        { "no values", _ => [] },
        { "a text", _ => ["Assets/UpgradableAssets/Table/items.json"] },
        { "a number", _ => [3] },
        { "a script error", _ => throw new InvalidOperationException("OnLoad failed in the script") },
    };

    [Theory]
    [MemberData(nameof(NoTableAnswers))]
    public void An_answer_to_OnLoad_that_is_no_table_preloads_nothing_and_the_change_goes_on(string what, Func<SceneFlowTest, object?[]?> answer)
    {
        OnLoadAnswer = _ => answer(this);
        Enter("Office", SceneContent.Office);

        Assert.True(StepUntilIdle(), what);
        Assert.Empty(GameSceneManager.Current!.preloadAssetPaths);
        Assert.Equal(0, Held(SceneContent.Items));
        Assert.Contains("onEntered(Office)", Timeline);
    }

    [Fact]
    public void Callbacks_that_throw_are_logged_and_the_change_still_finishes()
    {
        // The loaded callback throws in the middle of the change, before OnEnter and the hiding of
        // the loading window, so those two calls in the timeline prove that the change went on.
        Scenes.Enter("Office", SceneContent.Office, LoadSceneMode.Single,
            _ => throw new InvalidOperationException("loaded callback broke"),
            _ => throw new InvalidOperationException("entered callback broke"));

        Assert.True(StepUntilIdle());
        Host.Step();

        Assert.Contains("LuaScene.OnEnter(Office)", Timeline);
        Assert.Contains("SceneManager.UILoading(False)", Timeline);
        Assert.Contains(Logged, l => l.Contains("loaded callback broke"));
        Assert.Contains(Logged, l => l.Contains("entered callback broke"));
    }

    [Fact]
    public void Without_a_script_host_no_scene_callback_runs_and_nothing_is_released()
    {
        // Removes the script host, then puts the recording caller back, so a scene callback made
        // in spite of the missing host would show in the timeline.
        LuaManager.SafeDestroyImmediate();
        ScriptCaller.Current = Scripts;
        var loaded = false;
        Manager.LoadAssetAsync<TextAsset>(SceneContent.Items, _ => loaded = true, AssetBundleManagement.AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => loaded));

        Enter("Office", SceneContent.Office);
        Assert.True(StepUntil(() => SceneManager.GetSceneByName("Office") is not null));
        // Waits on after the scene has appeared, so that a late call or release would be caught.
        Settle(120);

        // The scene is there, but no script was told, so none reports it ready.
        Assert.Equal(["SceneManager.UILoading(True)"], Timeline);
        Assert.Equal(1, Held(SceneContent.Items));
        Assert.True(Scenes.IsLoadingNow);
    }
}
