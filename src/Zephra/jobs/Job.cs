using System.Diagnostics.CodeAnalysis;

namespace ZephraEngine;

/// <summary>
/// Base of a job whose own type is <typeparamref name="TMostDerived"/>. A queue starts it; the job moves
/// itself to <see cref="JobState.Running"/> and ends through <see cref="OnDone(JobState)"/>, which runs its
/// done events once.
/// </summary>
public abstract class Job<TMostDerived> : IJob, IDisposable where TMostDerived : Job<TMostDerived>
{
    protected JobState state = JobState.Ready;
    protected Action<TMostDerived>? onJobDoneEvents;

    public virtual JobState State
    {
        get => state;
        protected set => state = value;
    }

    /// <summary>Sets <see cref="JobState.Starting"/>; a concrete job extends it and moves to running itself.</summary>
    public virtual void StartJob(IJobQueue queue) => State = JobState.Starting;

    public virtual void StopJob(IJobQueue queue) => State = JobState.Stopping;

    /// <summary>Ends the job without a result; the queue drops it at its next update.</summary>
    public virtual void RemoveFromQueue() => State = JobState.Finished;

    public void OnDone(bool result) => OnDone(result ? JobState.ResultSuccess : JobState.ResultFailure);

    /// <summary>
    /// Sets a result state and runs the done events attached so far, detaching them; what one of them throws
    /// is logged and the others still run. A state up to <see cref="JobState.Finished"/> is ignored.
    /// </summary>
    public virtual void OnDone(JobState state)
    {
        if (state <= JobState.Finished)
            return;
        State = state;
        var events = onJobDoneEvents;
        if (events is null)
            return;
        onJobDoneEvents = null;
        // Each in its own guard: one that throws must not keep the later ones from hearing the end.
        var job = (TMostDerived)this;
        foreach (var doneEvent in Delegate.EnumerateInvocationList(events))
            Utilities.SafeInvoke(doneEvent, job);
    }

    /// <summary>Runs the done events again when the job has a result (for events added after the end).</summary>
    public void TriggerIfDone()
    {
        var current = State;
        if (current is JobState.ResultSuccess or JobState.ResultFailure)
            OnDone(current);
    }

    public void AddDoneEvnet(Action<TMostDerived>? doneEvent) => onJobDoneEvents += doneEvent;

    public void RemoveDoneEvnet(Action<TMostDerived>? doneEvent) => onJobDoneEvents -= doneEvent;

    public virtual void OnRemove() { }

    public virtual void Dispose() { }

    /// <summary>Gives <paramref name="q"/> as a <typeparamref name="TQueue"/>; otherwise logs, ends this job and gives false.</summary>
    protected bool CastQueue<TQueue>(IJobQueue? q, [NotNullWhen(true)] out TQueue? queue) where TQueue : class
    {
        queue = q as TQueue;
        if (queue is not null)
            return true;
        LogWrapper.LogError("DO NOT Support Cast ", q?.GetType().Name ?? "null", " to ", typeof(TQueue).Name);
        RemoveFromQueue();
        return false;
    }
}
