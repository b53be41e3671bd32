namespace ZephraEngine;

/// <summary>
/// The queue of web request jobs (three running at a time); requests for a URL that is already queued are
/// merged into the queued job.
/// </summary>
public sealed class VessaWebRequestQueue : JobQueue<VessaWebRequestQueue, VessaWebRequestJob>
{
    /// <summary>
    /// Adds <paramref name="onDoneEvent"/> to the queued job of the same URL, or makes a new job: started at once
    /// when <paramref name="startImmediate"/> is set, else left to wait for its turn. Gives the job.
    /// </summary>
    public VessaWebRequestJob MergeJob(string bundleName, string url, UInt128? hash, uint crc, RequestMode requestMode, bool startImmediate,
        Action<VessaWebRequestJob>? onDoneEvent)
    {
        // A removed job ends without a result and would never run the event: such a job is not merged onto.
        var existing = Find(j => j.State != JobState.Finished && string.Equals(j.URL, url, StringComparison.Ordinal));
        if (existing is not null)
        {
            existing.AddDoneEvnet(onDoneEvent);
            // A job that ended but is still listed until the next update would never hear of this event otherwise.
            existing.TriggerIfDone();
            return existing;
        }
        var job = new VessaWebRequestJob(bundleName, url, hash, crc, requestMode, onDoneEvent);
        if (startImmediate)
            StartJob(job);
        else
            Append(job);
        return job;
    }
}
