namespace ZephraEngine;

/// <summary>
/// Calls registered callbacks after a delay, then at an interval, until a duration has passed or the entry is
/// removed. Time is whatever the owner feeds to <see cref="Tick"/>. Main thread only.
/// </summary>
public abstract class Scheduler
{
    protected readonly List<SchedulerEntry> schedulers = [];
    protected bool ticking;

    /// <summary>Registered entries, including those that expire at the end of the running tick.</summary>
    public int Count => schedulers.Count;

    /// <summary>
    /// Registers <paramref name="callback"/>; none when it is absent. A negative delay with a positive interval
    /// waits one interval first. A duration of 0 or less never runs out.
    /// </summary>
    public ISchedulerItem? AddScheduler(float delayStart, Func<ISchedulerItem, bool>? callback, float interval, float duration)
    {
        if (callback is null)
            return null;
        if (delayStart < 0f && interval > 0f)
            delayStart = interval;
        delayStart = MathF.Max(delayStart, 0f);
        var item = CreateScheduler(delayStart, callback, interval, duration);
        schedulers.Add(new SchedulerEntry
        {
            schedulerItem = item,
            state = SchedulerState.Running,
            callback = callback,
            duration = duration,
            delayStart = delayStart,
            interval = interval,
            passed = 0f,
        });
        return item;
    }

    /// <summary>Removes the entry of <paramref name="item"/>; during a tick it is only marked and leaves when the tick ends.</summary>
    public void RemoveScheduler(ISchedulerItem? item)
    {
        var index = IndexOf(item);
        if (index < 0)
            return;
        if (ticking)
        {
            var entry = schedulers[index];
            entry.state = SchedulerState.Expired;
            schedulers[index] = entry;
        }
        else
        {
            schedulers.RemoveAt(index);
        }
    }

    public void RemoveSchedulers(IEnumerable<ISchedulerItem>? items)
    {
        if (items is null)
            return;
        if (ticking)
        {
            foreach (var item in items)
                RemoveScheduler(item);
            return;
        }
        var set = new HashSet<ISchedulerItem>(items, ReferenceEqualityComparer.Instance);
        schedulers.RemoveAll(e => set.Contains(e.schedulerItem));
    }

    /// <summary>Feeds <paramref name="deltaTime"/> to every entry and makes the calls that fall due. A call from inside a callback does nothing.</summary>
    public void Tick(float deltaTime)
    {
        if (ticking)
            return;
        ticking = true;
        try
        {
            // Entries added by callbacks wait for the next tick.
            var count = schedulers.Count;
            for (var i = 0; i < count; i++)
            {
                if (schedulers[i].state == SchedulerState.Running)
                    Advance(i, deltaTime);
            }
        }
        finally
        {
            schedulers.RemoveAll(static e => e.state != SchedulerState.Running);
            ticking = false;
        }
    }

    protected abstract ISchedulerItem CreateScheduler(float delayStart, Func<ISchedulerItem, bool> callback, float interval, float duration);

    private void Advance(int index, float deltaTime)
    {
        var entry = schedulers[index];
        var p = entry.passed + deltaTime;
        var expires = false;
        if (entry.duration > 0f && p >= entry.duration)
        {
            expires = true;
            p = entry.duration;
        }

        var due = entry.delayStart;
        if (p > due)
        {
            Call(entry);
            if (entry.interval > 0f)
            {
                // A repeating entry that fell behind catches up within this tick, one call per interval.
                // An interval below the float spacing of the due time no longer moves it on: then the
                // catch-up ends, or it would never end.
                while (true)
                {
                    var next = due + entry.interval;
                    if (!(next > due))
                        break;
                    due = next;
                    if (!(p > due) || schedulers[index].state != SchedulerState.Running)
                        break;
                    Call(entry);
                }
            }
            else
            {
                expires = true;
            }
        }

        // Re-read: a callback may have removed this entry, which must stay removed.
        var stored = schedulers[index];
        stored.passed = p;
        stored.delayStart = due;
        if (expires)
            stored.state = SchedulerState.Expired;
        schedulers[index] = stored;
    }

    /// <summary>One call; what it throws is logged, so that the entries after it still get their time this tick.</summary>
    private static void Call(in SchedulerEntry entry)
    {
        try
        {
            entry.callback(entry.schedulerItem);
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
        }
    }

    private int IndexOf(ISchedulerItem? item)
    {
        if (item is null)
            return -1;
        for (var i = 0; i < schedulers.Count; i++)
        {
            if (ReferenceEquals(schedulers[i].schedulerItem, item))
                return i;
        }
        return -1;
    }
}
