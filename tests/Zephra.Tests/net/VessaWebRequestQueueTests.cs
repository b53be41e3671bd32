/*
 * Checks how the shared VessaWebRequestQueue merges, starts and drops jobs. MergeJob hands back
 * the queued job of the same URL and adds the new done event to it, or makes a new job. A job
 * either starts inside that call or waits in Ready for a frame, and one that has ended stays in
 * the queue until a later frame removes it. The tests step the frames by hand, so the states in
 * between can be checked.
 */
using Vessa.Tests.Assets;

namespace ZephraEngine.Tests.Net;

public sealed class VessaWebRequestQueueTests : WebRequestJobTest
{
    [Fact]
    public void Two_merges_of_one_url_make_one_job_whose_done_events_both_run_when_it_ends()
    {
        Server.MapText("/m/data.txt", "merged");
        var heard = new List<string>();
        var first = Queue.MergeJob("a", Server.Url("/m/data.txt"), null, 0, RequestMode.Data, false, j => heard.Add("first " + j.GetText()));
        var second = Queue.MergeJob("b", Server.Url("/m/data.txt"), null, 0, RequestMode.Auto, true, j => heard.Add("second " + j.GetText()));

        Assert.Same(first, second);
        Assert.Equal(1, Queue.Count);
        // The second merge asked for an immediate start, yet the job still waits: merging adds the
        // event and leaves the start to the frames.
        Assert.Equal(JobState.Ready, first.State);
        RunUntilEnded(first);

        Assert.Equal(["first merged", "second merged"], heard);
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void A_merge_onto_a_job_that_ended_but_is_still_queued_runs_its_done_event_at_once()
    {
        var path = WriteFile("done.txt", TestFiles.Utf8("ended"));
        var heard = new List<string>();
        var job = Queue.MergeJob("a", path, null, 0, RequestMode.Data, true, j => heard.Add("first"));
        Assert.Equal(JobState.ResultSuccess, job.State);
        // The job ended inside MergeJob but no frame has removed it yet. This is the gap in which
        // the second merge has to land.
        Assert.Equal(1, Queue.Count);

        var merged = Queue.MergeJob("b", path, null, 0, RequestMode.Data, true, j => heard.Add("late " + j.GetText()));

        Assert.Same(job, merged);
        Assert.Equal(["first", "late ended"], heard);
        Host.Step();
        Assert.True(Queue.Cleared);
        // Still two lines after the frame: removing the job doesn't raise its events again.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_merge_onto_a_removed_job_makes_a_new_job_instead_of_losing_its_event()
    {
        var path = WriteFile("removed.txt", TestFiles.Utf8("again"));
        var removed = Queue.MergeJob("a", path, null, 0, RequestMode.Data, false, null);
        // The job leaves the queue before it ever ran, so an event merged onto it would wait for
        // an end that no frame brings.
        Queue.Remove(removed);

        var heard = new List<string>();
        var fresh = Queue.MergeJob("a", path, null, 0, RequestMode.Data, true, j => heard.Add(j.GetText()));

        Assert.NotSame(removed, fresh);
        Assert.Equal(["again"], heard);
    }

    [Fact]
    public void Queued_jobs_start_one_per_frame_up_to_three_running_and_the_next_after_one_ends()
    {
        Server.MapSilent("/q/slow");
        // The n in the query makes five different URLs; equal ones would be merged into a single
        // job.
        var jobs = Enumerable.Range(0, 5)
            .Select(i => Queue.MergeJob("b" + i, Server.Url("/q/slow") + "?n=" + i, null, 0, RequestMode.Data, false, null))
            .ToList();
        Assert.Equal(5, Queue.Count);
        Assert.Equal(3, Queue.MaxRunningJobsCount);

        var running = new List<int>();
        for (var frame = 0; frame < 5; frame++)
        {
            Host.Step();
            running.Add(jobs.Count(j => j.State == JobState.Running));
        }
        // One job starts in each of the first three frames, then the limit of 3 holds, because the
        // silent path lets none of them end.
        Assert.Equal([1, 2, 3, 3, 3], running);

        // Frees one of the three places. The next frame drops the stopped job, 5 - 1 = 4, and
        // starts jobs[3] as the next in line, so jobs[4] still waits.
        Queue.StopJob(jobs[1]);
        Host.Step();
        Assert.Equal(JobState.ResultFailure, jobs[1].State);
        Assert.Equal(4, Queue.Count);
        Assert.Equal(JobState.Running, jobs[3].State);
        Assert.Equal(JobState.Ready, jobs[4].State);

        Queue.PrintAllJobs();
        Assert.Contains(Lines, l => l.Contains("PrintAllJobs : 4"));
        Assert.Contains(Lines, l => l.Contains("Job : [b4, " + Server.Url("/q/slow") + "?n=4, Ready]"));

        Queue.StopAllJobs();
        // Holds for jobs[4] too, which never started: stopping a waiting job also ends it as a
        // failure.
        Assert.All(jobs, j => Assert.Equal(JobState.ResultFailure, j.State));
    }
}
