using ZephraEngine;

namespace Zephra.Tests.Jobs;

public sealed class SchedulerTests
{
    private readonly GameTimeScheduler _scheduler = new();

    public static TheoryData<float, float, float, float[], float[]> Cases => new()
    {
        // delay, interval, duration, time fed per tick -> the fed time at each call
        // Repeats every second from the first tick: ticks 1, 3, 5 of half a second.
        { 0f, 1f, 0f, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f], [0.5f, 1.5f, 2.5f] },
        // One call once the fed time exceeds the delay; not at exactly the delay.
        { 2f, 0f, 0f, [1f, 1f, 0.5f, 1f, 1f], [2.5f] },
        // A negative delay with an interval waits one interval.
        { -1f, 3f, 0f, [1f, 1f, 1f, 0.5f, 1f], [3.5f] },
        // A negative delay without an interval is no delay.
        { -1f, 0f, 0f, [0.25f, 0.25f], [0.25f] },
        // One long tick catches up every interval due within the duration: times 0, 1 and 2.
        { 0f, 1f, 2.5f, [10f, 10f], [10f, 10f, 10f] },
        // The fed time is capped at the duration, so the call due exactly at its end is not made.
        { 0.5f, 0.5f, 2f, [0.75f, 0.75f, 0.75f, 0.75f], [0.75f, 1.5f, 2.25f] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Calls_fall_due_after_the_delay_then_every_interval_within_the_duration(
        float delay, float interval, float duration, float[] feed, float[] expectedCallTimes)
    {
        var fed = 0f;
        var calls = new List<float>();
        _scheduler.AddScheduler(delay, _ => { calls.Add(fed); return true; }, interval, duration);

        foreach (var dt in feed)
        {
            fed += dt;
            _scheduler.Tick(dt);
        }

        Assert.Equal(expectedCallTimes, calls);
    }

    [Theory]
    [InlineData(2f, 0f, 0f, 3f)]
    [InlineData(0f, 1f, 2.5f, 10f)]
    public void An_entry_that_ran_out_leaves_the_list(float delay, float interval, float duration, float feed)
    {
        _scheduler.AddScheduler(delay, _ => true, interval, duration);

        _scheduler.Tick(feed);

        Assert.Equal(0, _scheduler.Count);
    }

    [Fact]
    public void The_item_reports_its_duration_and_reaches_the_callback()
    {
        ISchedulerItem? seen = null;
        var item = _scheduler.AddScheduler(0f, i => { seen = i; return true; }, 0f, 4f);

        _scheduler.Tick(1f);

        var gameItem = Assert.IsType<GameTimeSchedulerItem>(item);
        Assert.Equal(4f, gameItem.Duration);
        Assert.Same(item, seen);
    }

    [Fact]
    public void Without_a_callback_nothing_is_registered()
    {
        Assert.Null(_scheduler.AddScheduler(0f, null, 1f, 0f));
        Assert.Equal(0, _scheduler.Count);
    }

    [Fact]
    public void A_callback_that_removes_its_own_item_is_not_called_again_even_while_catching_up()
    {
        var calls = 0;
        ISchedulerItem? item = null;
        item = _scheduler.AddScheduler(0f, i => { calls++; _scheduler.RemoveScheduler(i); return true; }, 1f, 0f);

        _scheduler.Tick(5f);
        _scheduler.Tick(5f);

        Assert.Equal(1, calls);
        Assert.Equal(0, _scheduler.Count);
        Assert.NotNull(item);
    }

    [Fact]
    public void An_entry_added_by_a_callback_runs_from_the_next_tick()
    {
        var order = new List<string>();
        _scheduler.AddScheduler(0f, _ =>
        {
            order.Add("outer");
            _scheduler.AddScheduler(0f, _ => { order.Add("inner"); return true; }, 0f, 0f);
            return true;
        }, 0f, 0f);

        _scheduler.Tick(1f);
        Assert.Equal(["outer"], order);

        _scheduler.Tick(1f);
        Assert.Equal(["outer", "inner"], order);
    }

    [Fact]
    public void Ticking_from_inside_a_callback_does_nothing()
    {
        var calls = 0;
        _scheduler.AddScheduler(0f, _ => { calls++; _scheduler.Tick(10f); return true; }, 1f, 0f);

        _scheduler.Tick(0.5f);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Removal_during_a_tick_takes_effect_for_later_entries_of_the_same_tick()
    {
        var calls = new List<string>();
        ISchedulerItem? second = null;
        _scheduler.AddScheduler(0f, _ => { calls.Add("first"); _scheduler.RemoveScheduler(second); return true; }, 1f, 0f);
        second = _scheduler.AddScheduler(0f, _ => { calls.Add("second"); return true; }, 1f, 0f);

        _scheduler.Tick(0.5f);

        Assert.Equal(["first"], calls);
        Assert.Equal(1, _scheduler.Count);
    }

    [Fact]
    public void Several_items_are_removed_at_once_outside_a_tick_and_unknown_items_change_nothing()
    {
        var a = _scheduler.AddScheduler(0f, _ => true, 1f, 0f)!;
        var b = _scheduler.AddScheduler(0f, _ => true, 1f, 0f)!;
        var kept = 0;
        _scheduler.AddScheduler(0f, _ => { kept++; return true; }, 1f, 0f);

        _scheduler.RemoveSchedulers([a, b]);
        _scheduler.RemoveScheduler(new GameTimeSchedulerItem(0f));
        _scheduler.Tick(0.5f);

        Assert.Equal(1, _scheduler.Count);
        Assert.Equal(1, kept);
    }

    [Fact]
    public void A_throwing_callback_does_not_leave_the_scheduler_stuck()
    {
        var calls = 0;
        var throws = true;
        _scheduler.AddScheduler(0f, _ =>
        {
            calls++;
            if (throws)
                throw new InvalidOperationException("boom");
            return true;
        }, 1f, 0f);

        Assert.Throws<InvalidOperationException>(() => _scheduler.Tick(0.5f));
        throws = false;
        _scheduler.Tick(0.1f);

        Assert.Equal(2, calls);
    }
}
