/*
 * Checks what happens when a playing tween is steered from outside: paused, restarted, completed,
 * killed, hit by an exception or swept away by an engine reset. Most tests make a tween of Value
 * with Linear, step some frames of a quarter second, give the command and compare the value with
 * the callbacks noted in Log. With a duration of 1 s each frame moves Value by 25, so the expected
 * number tells how many frames really counted.
 */
using Vessa.Tweening;

namespace Vessa.Tests.Tweening;

public sealed class TweenControlTests : TweenTest
{
    /// <summary>
    /// Linear keeps the expected values simple; nothing moves until Host steps.
    /// </summary>
    private ValueTween<float> Linear(float to, float duration) =>
        Tweens.Create(() => Value, v => Value = v, to, duration).WithEase(Ease.Linear);

    [Fact]
    public void A_paused_tween_holds_its_value_and_plays_on_from_there()
    {
        var tween = Linear(100f, 1f).WhenPaused(Note("paused")).WhenResumed(Note("resumed"));
        Host.Step(1);

        tween.Pause();
        // The second call finds the tween already paused and reports nothing, as the single entry
        // in Log shows.
        tween.Pause();
        Host.Step(3);
        // The three paused frames don't count: Value stays at 25, and one frame after Play it is
        // 50.
        Assert.Equal(25f, Value, 4);
        Assert.True(tween.IsPaused);
        Assert.False(tween.IsDone);

        tween.Play();
        Host.Step(1);
        Assert.Equal(50f, Value, 4);
        Assert.Equal(["paused", "resumed"], Log);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_values_and_plays_the_delay_again()
    {
        var tween = Linear(100f, 1f).WithDelay(0.25f).WhenStarted(Note("started"));
        // Three frames less one of delay leave 0.5 s of play.
        Host.Step(3);
        Assert.Equal(50f, Value, 4);

        Value = 70f; // not read again: the start values stay those taken first
        tween.Restart();
        Assert.Equal(0f, Value);
        // This frame is used up by the delay, so Value only moves in the next one.
        Host.Step(1);
        Assert.Equal(0f, Value);
        Host.Step(1);
        Assert.Equal(25f, Value, 4);

        tween.Restart(includeDelay: false);
        Host.Step(1);
        Assert.Equal(25f, Value, 4);
        // Neither restart reports the start a second time.
        Assert.Equal(["started"], Log);
    }

    [Fact]
    public void Restart_inside_the_completion_callback_keeps_the_tween_playing()
    {
        // Declared before it is assigned because the callback needs the variable; by the time it
        // runs, the tween is there.
        ValueTween<float>? tween = null;
        var completions = 0;
        tween = Linear(100f, 0.5f).WhenCompleted(() =>
        {
            if (++completions < 3)
                tween!.Restart();
        });

        Host.Step(2);
        Assert.Equal(1, completions);
        Assert.False(tween.IsDone);
        Host.Step(1);
        Assert.Equal(50f, Value, 4);
        Host.Step(3);
        // Each run takes two frames, so six frames make three completions. The third doesn't
        // restart, and the tween is then killed as usual.
        Assert.Equal(3, completions);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Kill_stops_where_the_tween_is_without_completing()
    {
        var tween = Linear(100f, 1f).WhenCompleted(Note("done")).WhenKilled(Note("killed"));
        Host.Step(1);

        tween.Kill();
        tween.Kill();
        Host.Step(4);

        Assert.Equal(25f, Value, 4);
        Assert.Equal(["killed"], Log);
        Assert.True(tween.IsDone);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_reports_it_once()
    {
        var tween = Linear(100f, 1f).WithLoops(2, LoopMode.Yoyo).WhenLoopCompleted(Note("loop")).WhenCompleted(Note("done")).WhenKilled(Note("killed"));
        Host.Step(1);

        // Both loops are still open, so each is reported before the completion, and the kill comes
        // last. The two steps after it must add nothing.
        tween.Kill(complete: true);
        Host.Step(2);

        Assert.Equal(0f, Value); // an even number of yoyo loops ends where it began
        Assert.Equal(["loop", "loop", "done", "killed"], Log);
    }

    [Fact]
    public void Complete_before_the_first_frame_still_takes_the_start_value()
    {
        Value = 40f;
        // Relative means 10 on top of the start value. Complete skips the 5 s delay but must still
        // read 40 first, or the end would be 10.
        var tween = Linear(10f, 1f).AsRelative().WithDelay(5f);

        tween.Complete();

        Assert.Equal(50f, Value);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Completing_an_endless_tween_finishes_its_current_loop()
    {
        var tween = Linear(100f, 1f).WithLoops(-1).WhenCompleted(Note("done"));
        // 1.25 s are one full loop and a quarter of the second; completing runs only that second
        // loop to its end, which makes two.
        Host.Step(5);

        tween.Complete();

        Assert.Equal(100f, Value);
        Assert.Equal(["done"], Log);
        Assert.Equal(2, tween.CompletedLoops);
    }

    [Fact]
    public void A_kept_tween_stays_at_its_end_until_restarted()
    {
        var tween = Linear(100f, 0.5f).KeepAfterCompletion().WhenCompleted(Note("done"));
        Host.Step(4);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);
        // A kept tween still counts as active after it has ended, so somebody has to kill it when
        // it is no longer needed.
        Assert.Equal(1, Tweens.ActiveCount);

        tween.Restart();
        Host.Step(1);
        Assert.Equal(50f, Value, 4);
        Assert.False(tween.IsDone);
        Host.Step(1);
        Assert.Equal(["done", "done"], Log);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_own_tween()
    {
        var other = 0f;
        // The callback throws after the first frame's value has been written, which is why Value
        // stops at 25 while the other tween reaches 50.
        var bad = Linear(100f, 1f).WhenUpdated(() => throw new InvalidOperationException("boom"));
        Tweens.Create(() => other, v => other = v, 100f, 1f).WithEase(Ease.Linear);

        Host.Step(2);

        Assert.True(bad.IsKilled);
        Assert.Equal(25f, Value, 4);
        Assert.Equal(50f, other, 4);
        Assert.Single(Errors);
        Assert.Contains("boom", Errors[0]);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_kills_its_tween()
    {
        // Here the setter itself fails, in the first frame. One error after two frames shows that
        // it isn't called again.
        var bad = Tweens.Create(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        var good = Linear(100f, 1f);

        Host.Step(2);

        Assert.True(bad.IsKilled);
        Assert.Equal(50f, Value, 4);
        Assert.Single(Errors);
        Assert.False(good.IsDone);
    }

    [Fact]
    public void Tweens_bound_to_a_target_are_found_paused_played_and_killed_together()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var first = Linear(100f, 1f).WithTarget(a);
        var second = Tweens.Value(0f, 1f, 1f, _ => { }).WithTarget(a);
        var other = Tweens.Value(0f, 1f, 1f, _ => { }).WithTarget(b);

        // These calls return how many tweens they touched: the two bound to a, not the one bound
        // to b.
        Assert.Equal(2, Tweens.PauseOf(a));
        Host.Step(1);
        Assert.Equal(0f, Value);
        Assert.Equal(2, Tweens.PlayOf(a));
        Host.Step(1);
        Assert.Equal(25f, Value, 4);

        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(2, Tweens.KillOf(a, complete: true));
        // Killing with completion writes the end value first; Value was at 25.
        Assert.Equal(100f, Value);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(first.IsDone && second.IsDone);
        Assert.False(other.IsDone);
        // Only the tween of b is left to be killed.
        Assert.Equal(1, Tweens.KillAll());
        Assert.True(other.IsKilled);
    }

    [Fact]
    public void An_engine_reset_leaves_no_tween_behind()
    {
        var tween = Linear(100f, 1f).WhenKilled(Note("killed"));
        Host.Step(1);

        Engine.Reset();
        // The reset calls for a new host to step. Value is cleared so that any write by the old
        // tween would show.
        var host = new HeadlessHost();
        Value = 0f;
        host.Step(2, Frame);

        Assert.True(tween.IsKilled);
        Assert.Equal(0f, Value);
        Assert.Equal(0, Tweens.ActiveCount);
        // A reset kills without running the kill callback.
        Assert.Empty(Log);

        // A tween made after the reset plays as usual.
        Linear(100f, 1f);
        host.Step(1, Frame);
        Assert.Equal(25f, Value, 4);
    }
}
