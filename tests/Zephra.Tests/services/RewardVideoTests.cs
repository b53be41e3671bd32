using Vessa;

namespace ZephraEngine.Tests.Services;

/// <summary>The rewarded video's path as the scripts drive it, against the local stand-in of the advertising SDK.</summary>
public sealed class RewardVideoTests : AdTest
{
    private static void Raise(string name) => EventDispatcher.TriggerEvent(name);

    /// <summary>
    /// Passes the callback argument even when it is null, so the handler is reached with one
    /// argument in both cases.
    /// </summary>
    private static void Load(object? callback = null) => EventDispatcher.TriggerEvent(PangleAdMgr.EventLoadExpressRewardAd, callback);

    private int RewardLoads => Sdk.Loads.Count(l => l.Kind == "reward");

    [Fact]
    public void A_show_with_nothing_loaded_says_load_first_loads_and_plays_then_the_scripts_hear_show_and_verify()
    {
        Raise(PangleAdMgr.EventShowExpressRewardAd);

        Assert.Contains(PangleAdMgr.LoadFirst, ConsoleLines);
        // The show itself started this load; no frame has run yet.
        Assert.Equal(1, RewardLoads);
        StepUntil("the video window", () => VideoWindow is not null);
        StepUntil("the show event", () => Heard().Contains(PangleAdMgr.MsgRewardShow));
        // Shown by the load's callback: the state stays "cached" while the video is held.
        Assert.Equal(PangleAdMgr.StateCached, Ads.LoadState);
        Assert.True(Ads.HasRewardAd);

        StepUntil("the end of the video", () => VideoWindow!.Completed);
        // The exact list proves that nothing was sent twice. The verify entry is the event name
        // with its values true, 10 and the reward name, joined by spaces.
        Assert.Equal([PangleAdMgr.MsgRewardShow, PangleAdMgr.MsgRewardVerify + " true 10 金币"], Heard());
        Assert.Contains("verify:True amount:10 name:金币", ConsoleLines);

        VideoWindow!.Close();
        // The closed window needs a frame before it is gone from the scene.
        Host.Step();
        Assert.Contains("rewardVideoAd close", ConsoleLines);
        Assert.False(Ads.HasRewardAd);
        Assert.Null(VideoWindow);
    }

    [Fact]
    public void A_cached_video_shows_at_once_and_the_state_goes_back_to_idle()
    {
        Load();
        StepUntil("the cached video", () => Ads.LoadState == PangleAdMgr.StateCached);

        Raise(PangleAdMgr.EventShowExpressRewardAd);

        // Checked without a frame in between, so the show must reset the state while handling the
        // event. That differs from a show made by the load's callback, which leaves it cached.
        Assert.Equal(PangleAdMgr.StateIdle, Ads.LoadState);
        Assert.DoesNotContain(PangleAdMgr.LoadFirst, ConsoleLines);
        Assert.NotNull(VideoWindow);
        Assert.Equal(1, RewardLoads);
    }

    [Fact]
    public void Two_loads_in_a_row_start_one_load_and_a_cached_video_can_be_loaded_again()
    {
        Load();
        // Ignored, because the state is already loading.
        Load();
        Assert.Equal(1, RewardLoads);
        Assert.Equal(PangleAdMgr.StateLoading, Ads.LoadState);

        StepUntil("the cached video", () => Ads.LoadState == PangleAdMgr.StateCached);
        // Gives a wrongly started second load time to turn up before the count is checked again.
        Settle();
        Assert.Equal(1, RewardLoads);

        // Cached doesn't block a new load, unlike loading, so no clean event is needed here.
        Load();
        Assert.Equal(2, RewardLoads);
    }

    [Fact]
    public void A_show_during_a_load_says_load_first_and_the_load_ends_with_only_its_own_callback()
    {
        var called = 0;
        Load(new Action(() => called++));

        // The request to play is not remembered: the running load keeps its own callback and ends
        // with a cached video, not a playing one.
        Raise(PangleAdMgr.EventShowExpressRewardAd);

        Assert.Contains(PangleAdMgr.LoadFirst, ConsoleLines);
        StepUntil("the cached video", () => Ads.LoadState == PangleAdMgr.StateCached);
        Settle();
        Assert.Equal(1, called);
        Assert.Equal(1, RewardLoads);
        // Nothing asked the cached video to play.
        Assert.Null(VideoWindow);
        Assert.Empty(Heard());
    }

    [Fact]
    public void After_a_load_error_loads_wait_for_the_clean_event_and_then_load_again()
    {
        Sdk.FailLoads = true;
        var called = 0;
        Load(new Action(() => called++));
        StepUntil("the load error", () => ConsoleLines.Contains("OnRewardError: " + LocalAdSdk.NoAdMessage));
        // The error doesn't return the state to idle, so the load and the show below are both
        // refused.
        Assert.Equal(PangleAdMgr.StateLoading, Ads.LoadState);

        Sdk.FailLoads = false;
        Load();
        Raise(PangleAdMgr.EventShowExpressRewardAd);
        Settle();
        Assert.Equal(1, RewardLoads);
        Assert.Equal(0, called);
        Assert.Null(VideoWindow);

        Raise(PangleAdMgr.EventCleanExpressRewardAd);
        Assert.Equal(PangleAdMgr.StateIdle, Ads.LoadState);
        Load();
        StepUntil("the cached video", () => Ads.LoadState == PangleAdMgr.StateCached);
        // The failed load and the one after the clean event.
        Assert.Equal(2, RewardLoads);
        Assert.True(Ads.HasRewardAd);
    }

    [Fact]
    public void The_scripts_set_the_slot_and_load_with_a_script_callback_or_with_none()
    {
        // The first id goes in as a number and the second as a string, and both end up as strings.
        // The slot requested below uses the second, the Android one.
        Env.DoString("""
            loaded = 0
            local raise = ZephraEngine.LuaHelper.TriggerEventToHostCode
            raise("OnAdInit", 912345678, "987654321")
            raise("LoadExpressRewardAd", function() loaded = loaded + 1 end)
            """);
        StepUntil("the script callback", () => Env.GetValue("loaded") is 1);
        Assert.Equal("912345678", Ads.iosSlotID);
        Assert.Equal("987654321", Ads.AndroidSlotID);
        var slot = Sdk.Loads.Single().Slot;
        Assert.Equal(("987654321", 1080, 1920, "media_extra", AdOrientation.Vertical, true),
            (slot.CodeId, slot.ImageAcceptedWidth, slot.ImageAcceptedHeight, slot.MediaExtra, slot.Orientation, slot.SupportDeepLink));

        // The clean event takes the state out of cached, so the wait below can't be met by the
        // first video. The nil callback must be accepted, and the first callback must not run
        // again: loaded stays 1.
        Env.DoString("""
            ZephraEngine.LuaHelper.TriggerEventToHostCode("CleanExpressRewardAd")
            ZephraEngine.LuaHelper.TriggerEventToHostCode("LoadExpressRewardAd", nil)
            """);
        StepUntil("the second load", () => Ads.LoadState == PangleAdMgr.StateCached && RewardLoads == 2);
        Assert.Equal(1, Env.GetValue("loaded"));
    }

    [Fact]
    public void Closing_a_video_keeps_a_video_that_was_loaded_while_it_played()
    {
        Raise(PangleAdMgr.EventShowExpressRewardAd);
        StepUntil("the video window", () => VideoWindow is not null);
        // Kept in a variable because the test must close this window even after another video has
        // been cached.
        var playing = VideoWindow!;

        Load();
        StepUntil("the next video", () => RewardLoads == 2 && Ads.LoadState == PangleAdMgr.StateCached);
        StepUntil("the end of the first video", () => playing.Completed);
        playing.Close();
        Host.Step();

        Assert.True(Ads.HasRewardAd);
        Raise(PangleAdMgr.EventShowExpressRewardAd);
        Assert.NotNull(VideoWindow);
        // Had closing the first video dropped the cached one, this show would have started a third
        // load.
        Assert.Equal(2, RewardLoads);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing()
    {
        Load();
        StepUntil("the cached video", () => Ads.LoadState == PangleAdMgr.StateCached);
        Raise(PangleAdMgr.EventShowExpressRewardAd);
        // Waits for the show event, so the close comes after the start of the video but before its
        // end.
        StepUntil("the show event", () => Heard().Count == 1);

        VideoWindow!.Close();
        Settle();

        // The show is heard but no verify event follows, so the reward depends on reaching the end
        // and not on opening the video.
        Assert.Equal([PangleAdMgr.MsgRewardShow], Heard());
        Assert.Contains("rewardVideoAd close", ConsoleLines);
        Assert.DoesNotContain("rewardVideoAd complete", ConsoleLines);
    }

    [Fact]
    public void The_start_writes_the_initialisation_line_and_the_destroy_removes_the_events()
    {
        StepUntil("the initialisation line", () => ConsoleLines.Any(l => l.Contains("初始化", StringComparison.Ordinal)));
        Assert.Contains(new string('`', 17) + "初始化" + new string('`', 6) + "True-----" + LocalAdSdk.ReadyMessage, ConsoleLines);

        PangleAdMgr.SafeDestroy();
        // Gives the destroy a frame, after which none of the four events may still have a handler.
        Host.Step();

        foreach (var name in new[] { PangleAdMgr.EventAdInit, PangleAdMgr.EventLoadExpressRewardAd, PangleAdMgr.EventShowExpressRewardAd, PangleAdMgr.EventCleanExpressRewardAd })
            Assert.False(EventDispatcher.ContainsEvent(name), name);
    }
}
