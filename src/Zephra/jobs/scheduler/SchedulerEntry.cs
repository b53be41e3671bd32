namespace ZephraEngine;

/// <summary>
/// One registration of a <see cref="Scheduler"/>. <see cref="delayStart"/> is the time of the next call and
/// <see cref="passed"/> the time fed in, both measured from the registration.
/// </summary>
public struct SchedulerEntry
{
    public ISchedulerItem schedulerItem;
    public SchedulerState state;
    public Func<ISchedulerItem, bool> callback;
    public float duration;
    public float delayStart;
    public float interval;
    public float passed;
}
