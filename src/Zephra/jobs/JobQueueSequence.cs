namespace ZephraEngine;

/// <summary>Runs its nested queues strictly one after another, in append order, each until it has emptied.</summary>
public class JobQueueSequence : JobQueue<JobQueueSequence, QueueJob>
{
    protected override void OnQueueCreated() => MaxRunningJobsCount = 1;
}
