/*
 * Checks when GameSceneManager counts as busy, and what Enter and LoadComplete do in each state.
 * Turning CompleteOnInit off stops the change after OnInit, where it waits until the test itself
 * calls LoadComplete; that makes the waiting state long enough to look at. Tests take a mark in
 * the Timeline and compare only what came after it. The manager must refuse a second Enter while
 * busy, ignore a LoadComplete it isn't waiting for, and become idle again even when the target
 * scene fails to load.
 */
using Vessa;

namespace ZephraEngine.Tests.SceneFlow;

public sealed class SceneChangeStateTests : SceneFlowTest
{
    [Fact]
    public void ProgressValue_stays_within_its_bounds_and_ends_at_1()
    {
        CompleteOnInit = false;
        // Changes 0 and 2 load a real scene, 1 and 3 have no asset key, so the progress value is
        // tested on both paths and also when it starts again after reaching 1.
        for (var change = 0; change < 4; change++)
        {
            var seen = new List<float>();
            Enter("Office", change % 2 == 0 ? SceneContent.Office : "");
            var ready = StepUntil(() =>
            {
                seen.Add(Scenes.ProgressValue);
                // The recorded calls add up over the whole test, so change 0 waits for one OnInit,
                // change 1 for two, and so on.
                return Scripts.CallsOf("LuaScene.OnInit").Count() == change + 1;
            }, 1200);
            Assert.True(ready, "the change didn't reach OnInit");

            // Waiting for the script: the bar is part-way, never past its end.
            Assert.InRange(Scenes.ProgressValue, 0.3f, 0.9f);
            Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
            Assert.True(Scenes.IsLoadingNow);

            Scenes.LoadComplete();
            Assert.True(StepUntilIdle());
            Assert.Equal(1f, Scenes.ProgressValue);
        }
    }

    [Fact]
    public void Enter_while_a_change_runs_is_refused_and_the_running_change_goes_on()
    {
        Enter("Office", SceneContent.Office);
        // One frame gets the change under way; the mark is taken after it, so that the refused
        // Enter must add nothing.
        Host.Step();
        var mark = Timeline.Count;

        Enter("Garden", SceneContent.Garden);

        Assert.Equal("Office", GameSceneManager.Current?.name);
        Assert.Contains("Error: Loading scene now, please DO NOT enter twice.", Logged);
        Assert.Empty(CallsSince(mark));

        Assert.True(StepUntilIdle());
        Settle(10);
        Assert.DoesNotContain(Timeline, t => t.Contains("Garden"));
        Assert.Equal(["Office"], SceneManager.LoadedScenes.Select(s => s.Name));
        // The refused call must neither be queued for later nor make the running change finish
        // twice.
        Assert.Single(Timeline, "onEntered(Office)");
    }

    [Fact]
    public void Enter_is_refused_while_the_change_waits_for_the_script_and_taken_once_it_has_entered()
    {
        CompleteOnInit = false;
        Enter("Office", SceneContent.Office);
        Assert.True(StepUntil(() => Scripts.CallsOf("LuaScene.OnInit").Any(), 1200));

        // The scene is loaded by now, but the script hasn't reported it ready, so the manager is
        // still busy.
        Enter("Garden", SceneContent.Garden);
        Assert.Equal("Office", GameSceneManager.Current?.name);

        Scenes.LoadComplete();
        Assert.True(StepUntilIdle());
        Enter("Garden", SceneContent.Garden);
        Assert.Equal("Garden", GameSceneManager.Current?.name);
        // Set before the next frames run, so that Garden's OnInit completes the change by itself.
        CompleteOnInit = true;
        Assert.True(StepUntilIdle());
        Assert.Contains("onEntered(Garden)", Timeline);
    }

    [Fact]
    public void LoadComplete_while_idle_does_nothing()
    {
        // Called before any change and again after a finished one: neither call may start the
        // finishing steps or be remembered for the next change.
        Scenes.LoadComplete();
        Settle(20);
        Assert.Empty(Timeline);
        Assert.False(Scenes.IsLoadingNow);

        Enter("Office", SceneContent.Office);
        Assert.True(StepUntilIdle());
        var mark = Timeline.Count;

        Scenes.LoadComplete();
        Settle(20);

        Assert.Empty(CallsSince(mark));
        Assert.False(Scenes.IsLoadingNow);
    }

    /// <summary>
    /// With 0 both calls fall in the same frame, before the first can be acted on; with 1 and 3 the
    /// second comes while the change is finishing or after it. A third call follows once the
    /// manager is idle.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_second_LoadComplete_of_a_change_does_not_finish_it_again(int framesBetween)
    {
        CompleteOnInit = false;
        Enter("Office", SceneContent.Office);
        Assert.True(StepUntil(() => Scripts.CallsOf("LuaScene.OnInit").Any(), 1200));
        var mark = Timeline.Count;

        Scenes.LoadComplete();
        Host.Step(framesBetween);
        Scenes.LoadComplete();
        Assert.True(StepUntilIdle());
        Scenes.LoadComplete();
        Settle(20);

        Assert.Equal(["onLoaded(Office)", "LuaScene.OnEnter(Office)", "SceneManager.UILoading(False)", "CLOSE_DOWNLOAD", "onEntered(Office)"],
            CallsSince(mark));

        // The next change finishes on its own first call.
        mark = Timeline.Count;
        // Waiting for the second OnInit shows that no earlier extra call has carried over and
        // completed Garden too soon.
        Enter("Garden", SceneContent.Garden);
        Assert.True(StepUntil(() => Scripts.CallsOf("LuaScene.OnInit").Count() == 2, 1200));
        Scenes.LoadComplete();
        Assert.True(StepUntilIdle());
        Assert.Single(CallsSince(mark), "onEntered(Garden)");
    }

    [Fact]
    public void A_target_scene_that_fails_to_load_ends_the_change_and_a_later_Enter_is_taken()
    {
        Enter("Nowhere", SceneContent.Missing);
        Assert.True(StepUntilIdle());

        // A failed load skips OnLoad, OnInit and both host callbacks, but still hides the loading
        // window.
        Assert.Equal(["SceneManager.UILoading(True)", "LuaScene.OnClear()", "SceneManager.UILoading(False)"], Timeline);
        Assert.Contains("load scene error " + SceneContent.Missing, Logged);
        // The failed scene stays current, which is why the next change starts by calling
        // OnLeave(Nowhere).
        Assert.Equal("Nowhere", GameSceneManager.Current?.name);

        var mark = Timeline.Count;
        Enter("Office", SceneContent.Office);
        Assert.True(StepUntilIdle());

        Assert.Equal([
            "SceneManager.UILoading(True)", "LuaScene.OnLeave(Nowhere)", "LuaScene.OnClear()", "LuaScene.OnLoad(Office)", "LuaScene.OnInit(Office)",
            "onLoaded(Office)", "LuaScene.OnEnter(Office)", "SceneManager.UILoading(False)", "CLOSE_DOWNLOAD", "onEntered(Office)",
        ], CallsSince(mark));
        Assert.Equal("Office", GameSceneManager.CurrentSceneName);
    }
}
