using ZephraEngine;
using ZephraEngine.Tests.Log;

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
    public void A_throwing_callback_is_logged_and_costs_neither_its_own_schedule_nor_the_later_entries_their_time()
    {
        using var console = new ConsoleCapture();
        var fed = 0f;
        var thrown = new List<float>();
        var later = new List<float>();
        _scheduler.AddScheduler(0f, _ =>
        {
            thrown.Add(fed);
            throw new InvalidOperationException("boom");
        }, 1f, 0f);
        _scheduler.AddScheduler(0f, _ => { later.Add(fed); return true; }, 1f, 0f);

        foreach (var dt in new[] { 0.5f, 0.5f, 2f })
        {
            fed += dt;
            _scheduler.Tick(dt);
        }

        // Both keep to the same times: 0, 1, then the catch-up of 2 and 3 in the long tick.
        Assert.Equal([0.5f, 3f, 3f], thrown);
        Assert.Equal(thrown, later);
        Assert.Equal(3, console.Texts.Count(t => t.Contains("[Exception]") && t.Contains("boom")));
        Assert.Equal(2, _scheduler.Count);
    }

    [Fact]
    public async Task An_interval_below_the_float_spacing_of_the_due_time_ends_the_catch_up_once_it_stops_advancing()
    {
        var calls = 0;
        _scheduler.AddScheduler(1500f, _ => { calls++; return true; }, 1e-5f, 0f);

        // Run apart, so that a catch-up that never ends fails the test instead of hanging the run.
        var ticks = Task.Run(() =>
        {
            _scheduler.Tick(1500.5f);
            _scheduler.Tick(0.5f);
        });

        await ticks.WaitAsync(TimeSpan.FromSeconds(60));
        // The due time can't move on at 1500: one call per tick, and the entry goes on.
        Assert.Equal(2, calls);
        Assert.Equal(1, _scheduler.Count);
    }
}
