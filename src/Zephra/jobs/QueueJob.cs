namespace ZephraEngine;

/// <summary>
/// A job that wraps a whole queue, for a <see cref="JobQueueSequence"/>: it runs by enabling the queue and
/// ends when the queue has emptied.
/// </summary>
public class QueueJob : Job<QueueJob>
{
    protected readonly IJobQueue queueJob;

    /// <summary>Holds <paramref name="queueJob"/> and disables it until this job starts.</summary>
    public QueueJob(IJobQueue queueJob)
    {
        ArgumentNullException.ThrowIfNull(queueJob);
        this.queueJob = queueJob;
        queueJob.SetEnabled(false);
    }

    public IJobQueue Queue => queueJob;

    /// <summary><see cref="JobState.Finished"/> whenever the wrapped queue is empty, so an empty queue ends the job without starting it.</summary>
    public override JobState State
    {
        get => queueJob.Cleared ? JobState.Finished : state;
        protected set => state = value;
    }

    public T? GetQueue<T>() where T : class => queueJob as T;

    public override void StartJob(IJobQueue queue)
    {
        base.StartJob(queue);
        if (queue is JobQueueSequence)
        {
            State = JobState.Running;
            queueJob.SetEnabled(true);
        }
    }

    public override void StopJob(IJobQueue queue)
    {
        base.StopJob(queue);
        if (queue is JobQueueSequence)
        {
            State = JobState.Finished;
            queueJob.SetEnabled(false);
            queueJob.StopAllJobs();
        }
    }

    public override string ToString() => $"QueueJob({queueJob})";
}
