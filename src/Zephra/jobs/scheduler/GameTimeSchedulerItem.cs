namespace ZephraEngine;

/// <summary>The handle of an entry of a <see cref="GameTimeScheduler"/>.</summary>
public class GameTimeSchedulerItem : ISchedulerItem
{
    private readonly float duration;
    private float passed;

    public GameTimeSchedulerItem(float duration)
    {
        this.duration = duration;
    }

    public float Duration => duration;

    public float Passed
    {
        get => passed;
        set => passed = value;
    }
}
