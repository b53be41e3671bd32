/*
 * Plays tween sequences frame by frame and checks what their timelines do to two floats, Value and
 * _other. Step and OtherStep make the linear entries; a sequence then places them one after
 * another, side by side or at a given time. Host.Step moves time on by a quarter second a frame,
 * so every expected value can be worked out from the entry durations. Callbacks write into Log,
 * which shows the order of events inside a frame as well as between frames.
 */
using Vessa.Tweening;

namespace Vessa.Tests.Tweening;

public sealed class SequenceTests : TweenTest
{
    /// <summary>
    /// The second animated value. xUnit makes a new instance for each test, so it starts at 0 every
    /// time.
    /// </summary>
    private float _other;

    /// <summary>
    /// Gives only the end value. The start is read through the getter when the tween begins to
    /// play, which is how one entry carries on from the one before it.
    /// </summary>
    private ValueTween<float> Step(float to, float duration) =>
        Tweens.Create(() => Value, v => Value = v, to, duration).WithEase(Ease.Linear);

    private ValueTween<float> OtherStep(float to, float duration) =>
        Tweens.Create(() => _other, v => _other = v, to, duration).WithEase(Ease.Linear);

    [Fact]
    public void Appended_tweens_play_one_after_the_other_each_from_where_the_last_left_off()
    {
        // Up during 0 to 0.5 s, still until 0.75 s, down until 1.25 s: five frames, the last of
        // which completes and so kills the sequence.
        var sequence = Tweens.Sequence().Append(Step(100f, 0.5f)).AppendWait(0.25f).Append(Step(0f, 0.5f));
        Assert.Equal(1.25f, sequence.Duration);

        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            Host.Step(1);
            seen.Add(Value);
        }

        Assert.Equal([50f, 100f, 100f, 50f, 0f], seen);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void Join_plays_with_the_start_of_the_entry_placed_last_and_insert_at_its_time()
    {
        // The entries run at 0 to 0.5 s, 0.5 to 1.5 s, 0.5 to 1 s for the joined one and 0.25 to
        // 0.5 s for the inserted one. Join lines up with the second Append, not with the start of
        // the sequence, and Insert leaves the place for later entries alone.
        var sequence = Tweens.Sequence()
            .Append(Step(100f, 0.5f))
            .Append(Step(0f, 1f))
            .Join(OtherStep(50f, 0.5f))
            .Insert(0.25f, Tweens.Value(0f, 1f, 0.25f, _ => Log.Add($"inserted at {Value}")).WithEase(Ease.Linear));

        Host.Step(2);
        Assert.Equal(0f, _other);
        Host.Step(1);
        // At 0.75 s the second entry is a quarter through its way from 100 to 0, and the joined
        // one is halfway to 50.
        Assert.Equal(75f, Value, 4);
        Assert.Equal(25f, _other, 4);
        Host.Step(1);
        Assert.Equal(50f, _other, 4);
        Assert.Equal(1.5f, sequence.Duration);
        // The inserted tween ran from a quarter to half a second only.
        Assert.Equal(["inserted at 50", "inserted at 100"], Log);
    }

    [Fact]
    public void Calls_run_in_time_order_between_the_tweens_around_them()
    {
        // The inserted call is added after the one at 0.5 s but runs before it, as time decides
        // the order. At 0.5 s three things meet: the first tween reports its end, the call there
        // sees the final 100, and only then does the next tween start.
        Tweens.Sequence()
            .AppendCall(Note("begin"))
            .Append(Step(100f, 0.5f).WhenCompleted(Note("first done")))
            .AppendCall(() => Log.Add($"after first at {Value}"))
            .InsertCall(0.25f, () => Log.Add($"quarter at {Value}"))
            .Append(Step(0f, 0.5f).WhenStarted(Note("second started")))
            .AppendCall(Note("end"))
            .WhenCompleted(Note("sequence done"));

        Host.Step(4);

        Assert.Equal(
            ["begin", "quarter at 50", "first done", "after first at 100", "second started", "end", "sequence done"],
            Log);
    }

    [Fact]
    public void A_looping_sequence_rewinds_every_entry_and_runs_its_calls_each_loop()
    {
        var sequence = Tweens.Sequence()
            .AppendCall(Note("call"))
            .Append(Step(100f, 0.5f))
            .Append(OtherStep(10f, 0.5f))
            .WithLoops(2)
            .WhenLoopCompleted(Note("loop"));

        // One loop lasts 1 s, so the third frame is at 0.75 s, with the first entry done and the
        // second halfway.
        Host.Step(3);
        Assert.Equal((100f, 5f), (Value, _other));
        // At the loop's end the second loop starts from the start values, later entries included.
        Host.Step(1);
        Assert.Equal((0f, 0f), (Value, _other));
        Host.Step(1);
        Assert.Equal((50f, 0f), (Value, _other));
        Host.Step(3);
        Assert.Equal((100f, 10f), (Value, _other));
        // The call sits at time 0 of the timeline, so in the second loop it comes after the report
        // that the first has ended.
        Assert.Equal(["call", "loop", "call", "loop"], Log);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void An_endless_sequence_loops_until_killed()
    {
        var calls = 0;
        var sequence = Tweens.Sequence().Append(Step(100f, 0.5f)).AppendCall(() => calls++).WithLoops(-1);

        Host.Step(20);
        // A loop of half a second is two frames, so 20 frames reach the call at the loop's end ten
        // times.
        Assert.Equal(10, calls);
        Assert.False(sequence.IsDone);
        sequence.Kill();
        Host.Step(2);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_backwards_on_odd_loops()
    {
        Tweens.Sequence()
            .Append(Step(100f, 0.5f))
            .AppendCall(() => Log.Add($"middle at {Value}"))
            .Append(OtherStep(10f, 0.5f))
            .WithLoops(2, LoopMode.Yoyo);

        Host.Step(4);
        // At the turn, 1 s in, the state is the end of the timeline; a restarting loop would show
        // the start values here.
        Assert.Equal((100f, 10f), (Value, _other));
        Host.Step(1);
        Assert.Equal((100f, 5f), (Value, _other));
        Host.Step(2);
        // 1.75 s in is 0.25 s on the timeline when read backwards.
        Assert.Equal((50f, 0f), (Value, _other));
        Host.Step(1);
        Assert.Equal((0f, 0f), (Value, _other));
        // The call at 0.5 s runs in both directions, and on the way back it sees 100 too, before
        // the first entry starts to undo it.
        Assert.Equal(["middle at 100", "middle at 100"], Log);
    }

    [Fact]
    public void A_nested_sequence_plays_as_one_entry_of_its_parent()
    {
        var inner = Tweens.Sequence().Append(Step(100f, 0.5f)).Append(Step(50f, 0.25f)).WithLoops(2);
        var outer = Tweens.Sequence().AppendCall(Note("outer begin")).Append(inner).Append(OtherStep(10f, 0.5f)).AppendCall(Note("outer end"));
        // The inner sequence counts with its loops: 2 * 0.75 s, plus 0.5 s for the last step. The
        // calls take no time.
        Assert.Equal(2f, outer.Duration);

        Host.Step(2);
        Assert.Equal(100f, Value);
        Host.Step(1);
        Assert.Equal(0f, Value); // the inner sequence's second loop begins at 0.75 s
        Host.Step(1);
        // One second in, the inner second loop is 0.25 s old, so Value is halfway to 100 again.
        Assert.Equal(50f, Value, 4);
        Host.Step(2);
        Assert.Equal(50f, Value, 4);
        Assert.Equal(0f, _other);
        Host.Step(2);
        Assert.Equal(10f, _other);
        Assert.Equal(["outer begin", "outer end"], Log);
        Assert.True(inner.IsKilled && outer.IsKilled);
    }

    [Fact]
    public void A_looping_sequence_inside_a_yoyo_plays_back_through_the_same_states()
    {
        // The inner sequence fills 2 s with two loops. At its 1 s mark the second loop begins, so
        // the state there is (0, 0) and not the first loop's end, and that has to hold when time
        // runs backwards as well.
        var inner = Tweens.Sequence().Append(Step(100f, 0.5f)).Append(OtherStep(10f, 0.5f)).WithLoops(2);
        Tweens.Sequence().Append(inner).WithLoops(2, LoopMode.Yoyo);

        var seen = new List<(float, float)>();
        for (var i = 0; i < 8; i++)
        {
            Host.Step(2);
            seen.Add((Value, _other));
        }

        // Forwards to 2 s, then backwards: each half second back shows the state it showed going forwards.
        Assert.Equal([(100f, 0f), (0f, 0f), (100f, 0f), (100f, 10f), (100f, 0f), (0f, 0f), (100f, 0f), (0f, 0f)], seen);
    }

    [Fact]
    public void Sequence_tweens_play_only_with_their_sequence()
    {
        var step = Step(100f, 1f);
        var sequence = Tweens.Sequence().AppendWait(0.5f).Append(step);
        // Only the sequence is paused. If its entry were also played on its own, four frames would
        // have taken Value to 100.
        sequence.Pause();

        Host.Step(4);

        Assert.Equal(0f, Value);
        Assert.Same(sequence, step.Sequence);
        // The sequence counts as one active tween; its entry isn't counted.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_entry_takes_its_start_value_when_the_sequence_reaches_it()
    {
        // Join puts the entry at 0 s and its delay moves the start to 0.375 s. The value 3 set
        // before the first frame must therefore not be taken as its start.
        Tweens.Sequence().Append(Step(100f, 0.5f)).Join(OtherStep(0f, 0.5f).WithDelay(0.375f).WhenStarted(() => Log.Add($"other from {_other}")));
        _other = 3f;

        Host.Step(1);
        _other = 40f;
        Host.Step(1);

        Assert.Equal(["other from 40"], Log);
        // At 0.5 s the entry is 0.125 s old, a quarter of its duration: 40 less a quarter of the
        // way to 0 is 30.
        Assert.Equal(30f, _other, 4);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_entries()
    {
        var step = Step(100f, 1f).WhenKilled(Note("entry killed"));
        var sequence = Tweens.Sequence().Append(step).WhenKilled(Note("sequence killed"));
        Host.Step(1);

        sequence.Kill();

        Assert.True(step.IsKilled);
        // The entries report before the sequence that owns them.
        Assert.Equal(["entry killed", "sequence killed"], Log);
    }

    [Fact]
    public void A_sequence_that_loses_a_target_is_killed_quietly()
    {
        var target = new SceneObject("target");
        // The target belongs to the second entry, which hasn't begun to play; losing it still ends
        // the whole sequence.
        var sequence = Tweens.Sequence().Append(Step(100f, 1f)).Append(OtherStep(1f, 1f).WithTarget(target)).WhenKilled(Note("killed"));
        Host.Step(1);

        // Destroyed at the end of the next frame, which the sequence still plays.
        EngineObject.Destroy(target);
        Host.Step(2);

        Assert.True(sequence.IsKilled);
        // Two frames of the first entry were played and the third was not. Neither the kill
        // callback nor an error is reported.
        Assert.Equal(50f, Value, 4);
        Assert.Empty(Log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_sequence_refuses_what_would_break_its_timeline()
    {
        var started = Step(1f, 1f);
        // Plays the first tween for a frame, so that it is already running when it is offered
        // below.
        Host.Step(1);
        var sequence = Tweens.Sequence();
        var inner = Tweens.Sequence().Append(Step(1f, 1f));

        // An unfit argument gives an ArgumentException: a running tween, an endless one, one set
        // by speed, or the sequence itself. A call that comes too late for its own object gives an
        // InvalidOperationException further down. Assert.Throws wants the exact type, so the two
        // can't be swapped.
        Assert.Throws<ArgumentException>(() => sequence.Append(started));
        Assert.Throws<ArgumentException>(() => sequence.Append(Step(1f, 1f).WithLoops(-1)));
        Assert.Throws<ArgumentException>(() => sequence.Append(Step(1f, 1f).AtSpeed()));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));

        var placed = Step(1f, 1f);
        sequence.Append(placed).Append(inner);
        // Once placed, a tween belongs to one sequence and neither its delay nor a nested
        // sequence's entries may change, because the parent's timeline was built from their
        // durations.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => placed.WithDelay(1f));
        Assert.Throws<InvalidOperationException>(() => inner.AppendWait(1f));

        Host.Step(1);
        // After its first frame a sequence takes no more entries.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Step(1f, 1f)));
    }

    [Fact]
    public void A_delayed_call_is_a_sequence_that_can_be_killed()
    {
        var call = Tweens.After(0.5f, Note("called"));
        var killed = Tweens.After(0.5f, Note("never"));
        killed.Kill();

        Host.Step(1);
        // Half a second is two frames, so after one nothing has run yet.
        Assert.Empty(Log);
        Host.Step(1);
        Assert.Equal(["called"], Log);
        Assert.True(call.IsDone);
    }
}
