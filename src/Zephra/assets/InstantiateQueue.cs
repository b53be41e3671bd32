using System.Diagnostics;

namespace ZephraEngine;

/// <summary>
/// Instantiates queued templates on the main thread, as many per frame as fit in <see cref="maxBusyTime"/>
/// seconds of real time, and at least one.
/// </summary>
public sealed class InstantiateQueue : JobQueue<InstantiateQueue, InstantiateJob>
{
    public const float DefaultMaxBusyTime = 0.02f;
    public const float MinBusyTime = 0.01f;

    private float _maxBusyTime = DefaultMaxBusyTime;

    /// <summary>Seconds of real time a frame may spend instantiating; never below <see cref="MinBusyTime"/>.</summary>
    public float maxBusyTime
    {
        get => _maxBusyTime;
        set => _maxBusyTime = Math.Max(MinBusyTime, value);
    }

    /// <summary>The real-time clock in seconds that the budget is measured on; tests replace it.</summary>
    internal static Func<double> RealTime { get; set; } = RealSeconds;

    internal static double RealSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    protected override void OnQueueCreated() => MaxRunningJobsCount = 1;

    protected override void OnUpdate()
    {
        if (jobs.Count == 0)
            return;
        for (var i = jobs.Count - 1; i >= 0; i--)
        {
            if (i < jobs.Count && HasEnded(jobs[i]))
                jobs[i].OnRemove();
        }
        jobs.RemoveAll(HasEnded);

        var t0 = RealTime();
        for (var job = FirstReady(); job is not null; job = FirstReady())
        {
            if (RealTime() - t0 > _maxBusyTime)
                break;
            job.StartJob(this);
        }
    }

    private InstantiateJob? FirstReady()
    {
        foreach (var job in jobs)
        {
            if (job.State == JobState.Ready)
                return job;
        }
        return null;
    }

    private static bool HasEnded(InstantiateJob job) => job.State > JobState.Stopping;
}
