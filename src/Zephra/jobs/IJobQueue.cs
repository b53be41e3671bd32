namespace ZephraEngine;

public interface IJobQueue
{
    /// <summary>True when the queue holds no job.</summary>
    bool Cleared { get; }

    void SetEnabled(bool enabled);

    void StartJob(IJob job);

    void StopJob(IJob job);

    void StopAllJobs();
}
