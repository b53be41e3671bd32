/*
 * When a load finishes, measured in frames: most requests stay pending until a later step, a text
 * in an open bundle is done inside the call, and Completed callbacks wait for the next frame
 * either way. Tests compare Time.FrameCount or step the host by hand to pin the frame. Two
 * iterators, run by an empty RoutineHost behaviour, check that a coroutine can yield a handle. The
 * constructor starts the package for every test.
 */
using System.Collections;
using Vessa;
using static Vessa.Tests.Assets.SampleContent;

namespace Vessa.Tests.Assets;

public class AssetLoadTimingTests : AssetTest
{
    public AssetLoadTimingTests() => Start(Package());

    [Fact]
    public void A_load_never_calls_back_inside_the_call_or_before_the_next_frame()
    {
        var calls = new List<int>();
        var handle = AssetSystem.LoadAssetAsync<Texture2D>(Icon);
        // The callback records its frame number, so the later comparison with started proves it
        // ran in a later frame and not just after the call.
        handle.Completed += _ => calls.Add(Time.FrameCount);
        var started = Time.FrameCount;

        Assert.False(handle.IsDone);
        Assert.Equal(AssetStatus.None, handle.Status);
        Assert.Null(handle.Result);
        Assert.Empty(calls);

        Assert.True(StepUntilDone(handle));
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Single(calls);
        Assert.True(calls[0] > started);
        Assert.Equal(4, handle.Result!.Width);
    }

    [Fact]
    public void A_text_of_an_open_bundle_is_there_before_the_call_returns_and_still_calls_back_next_frame()
    {
        var calls = 0;
        var handle = AssetSystem.LoadAssetAsync<TextAsset>(Main);

        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal("print('main')", handle.Result!.Text);

        // Subscribing to a handle that is already done doesn't call back on the spot: the count is
        // 0 here, 1 after one step and still 1 after three more.
        handle.Completed += _ => calls++;
        Assert.Equal(0, calls);
        Host.Step();
        Assert.Equal(1, calls);
        Host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_text_of_a_closed_bundle_loads_on_a_later_frame_and_then_at_once_while_the_bundle_stays_open()
    {
        var first = AssetSystem.LoadAssetAsync<TextAsset>(Table);
        Assert.False(first.IsDone);
        Assert.True(StepUntilDone(first));

        // The first handle is never released, which keeps the bundle open; that is why this load
        // is done without a step.
        var second = AssetSystem.LoadAssetAsync<TextAsset>(Table);
        Assert.True(second.IsDone);
        Assert.Same(first.Result, second.Result);
    }

    [Fact]
    public void A_second_load_of_a_loaded_asset_waits_for_the_next_frame_but_reads_nothing_again()
    {
        // Loaded returns the finished clip, so the second request needs no read and completes in
        // exactly one step.
        var first = Loaded<AudioClip>(Beep);
        var frame = Time.FrameCount;
        var second = AssetSystem.LoadAssetAsync<AudioClip>(Beep);
        Assert.False(second.IsDone);

        Host.Step();

        Assert.True(second.IsDone);
        Assert.Same(first, second.Result);
        Assert.Equal(frame + 1, Time.FrameCount);
    }

    [Fact]
    public void Two_loads_in_flight_finish_in_the_same_frame_with_the_same_asset()
    {
        var a = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        var b = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        var frames = new List<int>();
        a.Completed += _ => frames.Add(Time.FrameCount);
        b.Completed += _ => frames.Add(Time.FrameCount);

        Assert.True(StepUntilDone(b));

        Assert.Same(a.Result, b.Result);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
    }

    [Fact]
    public void A_routine_that_yields_a_handle_goes_on_once_it_is_done()
    {
        var log = new List<string>();
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        runner.StartRoutine(Wait(log));
        // StartRoutine runs the iterator up to its first yield at once, so this entry is there
        // before any frame passes.
        Assert.Equal(["started"], log);

        Assert.True(StepUntil(() => log.Count == 2));
        Assert.StartsWith("loaded sheet", log[1]);
    }

    [Fact]
    public void A_routine_waiting_on_a_handle_that_is_released_stops_waiting()
    {
        var handle = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        var resumed = false;
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        runner.StartRoutine(WaitOn(handle, () => resumed = true));
        // Releasing a pending handle must wake whatever yields it, or the routine would hang for
        // good; the handle itself never becomes done.
        handle.Release();
        Host.Step(2);
        Assert.True(resumed);
        Assert.False(handle.IsDone);
    }

    [Fact]
    public void Held_completions_keep_handles_pending_until_let_go()
    {
        var cached = Loaded<AudioClip>(Beep);
        AssetSystem.HoldCompletions = true;
        var fresh = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        var again = AssetSystem.LoadAssetAsync<AudioClip>(Beep);
        var instance = AssetSystem.InstantiateAsync(Holder);
        Host.Step(5);
        // Real time passes here as well as frames, so work off the main thread can finish and a
        // handle still pending is pending because of the hold.
        Thread.Sleep(50);
        Host.Step(5);
        Assert.False(fresh.IsDone || again.IsDone || instance.IsDone);

        AssetSystem.HoldCompletions = false;
        Host.Step();
        // The cached clip needs just the one step after the hold ends; the other two may still
        // have loading to do, so they are stepped until done.
        Assert.Same(cached, again.Result);
        Assert.True(StepUntilDone(fresh));
        Assert.True(StepUntilDone(instance));
        Assert.Equal(AssetStatus.Succeeded, instance.Status);
    }

    private static IEnumerator Wait(List<string> log)
    {
        log.Add("started");
        var handle = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        yield return handle;
        log.Add($"loaded {handle.Result!.Name}");
    }

    /// <summary>
    /// The callback runs whether the operation finished or was released, so it says only that the
    /// waiting ended.
    /// </summary>
    private static IEnumerator WaitOn(IAsyncOperation operation, Action then)
    {
        yield return operation;
        then();
    }

    private sealed class RoutineHost : Behaviour
    {
    }
}
