using Vessa;

namespace ZephraEngine;

/// <summary>
/// Runs jobs a few at a time on the main thread. Each frame, while enabled, it drops the jobs that have
/// ended, and starts the first ready job when fewer than <see cref="MaxRunningJobsCount"/> are running.
/// Concrete queues are kept-alive singletons of their own type.
/// </summary>
public abstract class JobQueue<TMostDerivedQueue, TMostDerivedJob> : MonoSingleton<TMostDerivedQueue>, IJobQueue
    where TMostDerivedQueue : JobQueue<TMostDerivedQueue, TMostDerivedJob>
    where TMostDerivedJob : class, IJob
{
    public const int sDefaultRunningJobsCount = 3;

    // Set while NewQueue adds a queue component: that queue stands alone and doesn't compete for the singleton role.
    private static bool s_creatingStandalone;

    protected readonly List<TMostDerivedJob> jobs = [];
    protected int maxRunningJobCount = sDefaultRunningJobsCount;

    /// <summary>The limit of running jobs; a negative value sets the default of 3.</summary>
    public int MaxRunningJobsCount
    {
        get => maxRunningJobCount;
        set => maxRunningJobCount = value < 0 ? sDefaultRunningJobsCount : value;
    }

    public bool Cleared => jobs.Count == 0;

    public int Count => jobs.Count;

    /// <summary>
    /// A new queue on a new object named <paramref name="queueName"/>. It is a queue of its own, apart from
    /// the singleton of its type (nested queues of a sequence are made this way).
    /// </summary>
    public static TMostDerivedQueue NewQueue(string queueName, bool enabled)
    {
        var go = new SceneObject(queueName);
        TMostDerivedQueue queue;
        s_creatingStandalone = true;
        try
        {
            queue = (TMostDerivedQueue)go.AddComponent(typeof(TMostDerivedQueue));
        }
        finally
        {
            s_creatingStandalone = false;
        }
        queue.SetEnabled(enabled);
        return queue;
    }

    public bool Exist(TMostDerivedJob? job)
    {
        if (job is null)
            return false;
        foreach (var j in jobs)
        {
            if (ReferenceEquals(j, job))
                return true;
        }
        return false;
    }

    public bool Exist(Predicate<TMostDerivedJob>? predicate) => Find(predicate) is not null;

    public TMostDerivedJob? Find(Predicate<TMostDerivedJob>? predicate)
    {
        if (predicate is null)
            return null;
        foreach (var j in jobs)
        {
            if (predicate(j))
                return j;
        }
        return null;
    }

    /// <summary>Adds the job at the end, unless it is absent or queued already.</summary>
    public void Append(TMostDerivedJob? job)
    {
        if (job is not null && !Exist(job))
            jobs.Add(job);
    }

    public void SetEnabled(bool enabled) => Enabled = enabled;

    /// <summary>Appends the job and, when it is ready, starts it at once whatever the limit.</summary>
    public void StartJob(TMostDerivedJob? job)
    {
        if (job is null)
            return;
        Append(job);
        if (job.State == JobState.Ready)
            job.StartJob(this);
    }

    public void StopJob(TMostDerivedJob? job) => job?.StopJob(this);

    public void StopAllJobs()
    {
        for (var i = jobs.Count - 1; i >= 0; i--)
        {
            if (i < jobs.Count)
                StopJob(jobs[i]);
        }
    }

    /// <summary>Ends the job; the queue drops it at its next update.</summary>
    public void Remove(TMostDerivedJob? job)
    {
        if (job is not null && job.State != JobState.Finished)
            job.RemoveFromQueue();
    }

    public void PrintAllJobs()
    {
        LogWrapper.LogInfo("PrintAllJobs :", jobs.Count);
        foreach (var job in jobs)
            LogWrapper.LogInfo("Job :", job);
    }

    void IJobQueue.StartJob(IJob job) => StartJob((TMostDerivedJob)job);

    void IJobQueue.StopJob(IJob job) => StopJob((TMostDerivedJob)job);

    protected override void OnCreate()
    {
        if (s_creatingStandalone || OnAwake(true))
            OnQueueCreated();
    }

    /// <summary>Called once this queue has its role: the registered singleton, or a queue of its own.</summary>
    protected virtual void OnQueueCreated() { }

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

        var running = 0;
        TMostDerivedJob? firstReady = null;
        foreach (var job in jobs)
        {
            var jobState = job.State;
            if (jobState == JobState.Running)
                running++;
            else if (jobState == JobState.Ready)
                firstReady ??= job;
        }
        if (running < MaxRunningJobsCount && firstReady is not null)
            firstReady.StartJob(this);
    }

    private static bool HasEnded(TMostDerivedJob job) => job.State > JobState.Stopping;
}
