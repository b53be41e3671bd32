/*
 * Lets a queue start and stop jobs, dropping ones whose polled State has ended.
 */
namespace ZephraEngine;

public interface IJob
{
    JobState State { get; }

    void OnDone(JobState state);

    void StartJob(IJobQueue queue);

    void StopJob(IJobQueue queue);

    void RemoveFromQueue();

    void OnRemove();
}
