/*
 * Checks when a tween starts, moves, loops and ends, by running the engine frame by frame and
 * reading the tweened number afterwards. A test builds a tween, advances the host by a count of
 * quarter-second frames, then compares the value, the tween's own counters and the callback log.
 * Nothing moves between steps, so settings and values changed before a step take effect in it.
 * Linear curves keep the expected numbers plain fractions of the distance.
 */
using Vessa.Tweening;

namespace Vessa.Tests.Tweening;

public sealed class TweenTimingTests : TweenTest
{
    /// <summary>
    /// The start is not passed in: the tween reads it through the getter when it starts, so a test
    /// can still change Value before then.
    /// </summary>
    private ValueTween<float> Linear(float to, float duration) =>
        Tweens.Create(() => Value, v => Value = v, to, duration).WithEase(Ease.Linear);

    [Fact]
    public void A_tween_waits_out_its_delay_then_takes_its_start_value()
    {
        // Two frames use up the delay exactly, leaving no time to play, so the tween starts at 20
        // with nothing elapsed. Two more frames give 20 + 80 * 0.5 = 60.
        var tween = Linear(100f, 1f).WithDelay(0.5f).WhenStarted(Note("started"));

        Host.Step(1);
        Value = 20f; // changed during the delay: the tween plays from here
        Host.Step(1);
        Assert.Equal(["started"], Log);
        Assert.Equal(20f, Value);
        Host.Step(2);
        Assert.Equal(60f, Value, 4);
        Assert.Equal(0.5f, tween.Elapsed, 4);
        Host.Step(2);
        Assert.Equal(100f, Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_delay_that_ends_inside_a_frame_leaves_the_rest_of_the_frame_to_the_tween()
    {
        // The first frame is 0.25 s; the delay takes 0.1 s and the remaining 0.15 s moves the
        // value to 15.
        Linear(100f, 1f).WithDelay(0.1f);

        Host.Step(1);
        Assert.Equal(15f, Value, 3);
    }

    [Fact]
    public void A_tween_made_during_a_frame_moves_from_the_next_frame()
    {
        ValueTween<float>? tween = null;
        var maker = new SceneObject("maker").AddComponent<Maker>();
        // The null-coalescing assignment makes one tween only, though the callback runs again in
        // the second frame.
        maker.onUpdate = () => tween ??= Linear(100f, 1f);

        Host.Step(1);
        Assert.NotNull(tween);
        Assert.Equal(0f, Value);
        Host.Step(1);
        Assert.Equal(25f, Value, 4);
    }

    [Fact]
    public void Restart_loops_play_from_the_start_each_time_and_report_each_loop()
    {
        var loops = 0;
        // Each loop lasts two frames, so three loops fill the six frames below.
        var tween = Linear(100f, 0.5f).WithLoops(3).WhenLoopCompleted(() => loops++).WhenCompleted(Note("done"));

        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            Host.Step(1);
            seen.Add(Value);
        }

        // At an inner loop boundary the value is already back at the start, so 100 shows only when
        // the last loop ends.
        Assert.Equal([50f, 0f, 50f, 0f, 50f, 100f], seen);
        Assert.Equal(3, loops);
        Assert.Equal(["done"], Log);
        Assert.Equal(3, tween.CompletedLoops);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_with_the_curve_mirrored()
    {
        Tweens.Create(() => Value, v => Value = v, 100f, 1f).WithEase(Ease.QuadIn).WithLoops(2, LoopMode.Yoyo);

        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Host.Step(1);
            seen.Add(Value);
        }

        // Forwards on t², then the same points backwards.
        Assert.Equal([6.25f, 25f, 56.25f, 100f, 56.25f, 25f, 6.25f, 0f], seen);
    }

    [Fact]
    public void A_frame_that_crosses_several_loops_reports_each_of_them()
    {
        var loops = 0;
        // A frame spans two loops of 0.125 s. Three frames could hold six, but the count stops at
        // the five asked for.
        Linear(100f, 0.125f).WithLoops(5).WhenLoopCompleted(() => loops++);

        Host.Step(1);
        Assert.Equal(2, loops);
        Host.Step(2);
        Assert.Equal(5, loops);
        Assert.Equal(100f, Value);
    }

    [Fact]
    public void An_endless_loop_keeps_going_until_killed()
    {
        var tween = Linear(100f, 0.5f).WithLoops(-1, LoopMode.Yoyo).WhenCompleted(Note("done"));

        Host.Step(41);
        Assert.Equal(50f, Value, 3);
        Assert.False(tween.IsDone);
        // 41 frames are 10.25 s, or 20.5 loops: twenty are complete and the next, an even one
        // running forwards, is halfway at 50.
        Assert.Equal(20, tween.CompletedLoops);
        Assert.True(float.IsPositiveInfinity(tween.TotalDuration));
        tween.Kill();
        Assert.True(tween.IsDone);
        // Killing ends the tween without running the completion callback.
        Assert.Empty(Log);
    }

    [Fact]
    public void A_tween_of_no_length_lands_on_its_end_in_its_first_frame()
    {
        var tween = Linear(100f, 0f).WhenCompleted(Note("done"));

        Host.Step(1);
        Assert.Equal(100f, Value);
        Assert.Equal(["done"], Log);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Update_callbacks_come_after_the_new_value_and_completion_comes_once()
    {
        // The tween ends after two of the four frames; the spare ones show that no callback
        // repeats.
        var tween = Linear(100f, 0.5f).WhenUpdated(() => Log.Add($"update {Value}")).WhenCompleted(Note("done")).WhenKilled(Note("killed"));

        Host.Step(4);

        Assert.Equal(["update 50", "update 100", "done", "killed"], Log);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void With_time_stopped_only_unscaled_tweens_move()
    {
        // The scaled tween needs its own variable, or both tweens would write Value.
        var scaledValue = 0f;
        var scaled = Tweens.Create(() => scaledValue, v => scaledValue = v, 100f, 1f).WithEase(Ease.Linear);
        var unscaled = Linear(100f, 1f).WithUnscaledTime();
        Time.TimeScale = 0f;

        Host.Step(2);

        Assert.Equal(0f, scaledValue);
        Assert.Equal(50f, Value, 4);
        Assert.True(unscaled.UsesUnscaledTime);
        // Holds whether the scaled tween has not started or has started with no time elapsed.
        Assert.False(scaled.IsStarted && scaled.Elapsed > 0f);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale()
    {
        Linear(100f, 1f);
        // Two frames at half speed are 0.25 s of scaled time, a quarter of the way.
        Time.TimeScale = 0.5f;

        Host.Step(2);

        Assert.Equal(25f, Value, 4);
    }

    private sealed class Maker : Behaviour
    {
        public Action? onUpdate;

        protected internal override void OnUpdate() => onUpdate?.Invoke();
    }
}
