namespace ZephraEngine;

/// <summary>A job's state. Above <see cref="Stopping"/> a job has ended; only the two results are ever set as results.</summary>
public enum JobState : int
{
    Ready = 0,
    Starting = 1,
    Running = 2,
    Stopping = 3,
    Finished = 4,
    ResultState = 5,
    ResultSuccess = 6,
    ResultFailure = 7,
}
