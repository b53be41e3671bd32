namespace ZephraEngine;

/// <summary>A scheduler fed with game time by its owner, once per frame.</summary>
public class GameTimeScheduler : Scheduler
{
    protected override ISchedulerItem CreateScheduler(float delayStart, Func<ISchedulerItem, bool> callback, float interval, float duration) =>
        new GameTimeSchedulerItem(duration);
}
