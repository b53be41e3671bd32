/*
 * Drives job queues frame by frame with Host.Step and reads the result from each job's state.
 * MakeJobs and States turn a row of jobs into a string such as "RR...", and a TestJob adds its
 * name to the shared _removed list when its queue drops it, so tests can check both the moment and
 * the order of removal. The constructor sets the log level to DEBUG and collects console lines in
 * _lines. Both the level and the console event are static, so Dispose has to undo them or they
 * would leak into later tests.
 */
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine;

namespace Zephra.Tests.Jobs;

public sealed class JobQueueTests : EngineTest
{
    private readonly List<string> _lines = [];
    private readonly List<string> _removed = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the level in force
    /// before DEBUG is set, and Dispose can put it back.
    /// </summary>
    private readonly ELogLevel _level = LogWrapper.LogLevel;

    public JobQueueTests()
    {
        LogWrapper.SetLogLevel(ELogLevel.DEBUG);
        EngineConsole.Logged += OnLine;
    }

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLine;
        LogWrapper.SetLogLevel(_level);
        base.Dispose();
    }

    [Fact]
    public void Five_ready_jobs_start_one_per_frame_up_to_three_and_the_fourth_after_one_has_ended()
    {
        var queue = TestQueue.Get();
        var jobs = MakeJobs(5);
        foreach (var job in jobs)
            queue.Append(job);

        Host.Step(1);
        Assert.Equal("R....", States(jobs));
        Host.Step(1);
        Assert.Equal("RR...", States(jobs));
        Host.Step(1);
        Assert.Equal("RRR..", States(jobs));
        // Three jobs already run, so two more frames start nothing.
        Host.Step(2);
        Assert.Equal("RRR..", States(jobs));

        // The next update drops job1 and, in the same frame, gives its place to job3. Five jobs
        // less the dropped one leaves a count of 4.
        jobs[1].OnDone(true);
        Host.Step(1);
        Assert.Equal("RSRR.", States(jobs));
        Assert.Equal(["job1"], _removed);
        Assert.False(queue.Exist(jobs[1]));
        Assert.Equal(4, queue.Count);

        // Jobs 0, 2 and 3 fill the limit again, so job4 stays ready however many frames pass.
        Host.Step(3);
        Assert.Equal("RSRR.", States(jobs));
    }

    [Fact]
    public void StartJob_starts_a_ready_job_at_once_whatever_the_limit()
    {
        var queue = TestQueue.Get();
        var jobs = MakeJobs(4);
        for (var i = 0; i < 3; i++)
            queue.Append(jobs[i]);
        // One start per frame means three frames fill the default limit of 3, so a fourth job
        // could not start by waiting its turn.
        Host.Step(3);

        // This job was never appended. StartJob both starts it and puts it in the queue, as Exist
        // shows.
        queue.StartJob(jobs[3]);

        Assert.Equal("RRRR", States(jobs));
        Assert.True(queue.Exist(jobs[3]));
    }

    [Fact]
    public void A_job_that_stays_starting_does_not_count_against_the_limit()
    {
        var queue = TestQueue.Get();
        // With a limit of 1, the second job can only start if a job in Starting is left out of the
        // count.
        queue.MaxRunningJobsCount = 1;
        var slow = new TestJob("slow", _removed) { StaysStarting = true };
        var next = new TestJob("next", _removed);
        queue.Append(slow);
        queue.Append(next);

        // The first frame starts slow, which stays in Starting; the second starts next.
        Host.Step(2);

        Assert.Equal(JobState.Starting, slow.State);
        Assert.Equal(JobState.Running, next.State);
    }

    [Fact]
    public void The_same_job_is_queued_once_and_a_negative_limit_means_the_default()
    {
        var queue = TestQueue.Get();
        var job = new TestJob("job", _removed);

        queue.Append(job);
        queue.Append(job);
        // Neither the repeated job nor null adds an entry, so the count below stays at 1.
        queue.Append(null);
        queue.MaxRunningJobsCount = -5;

        Assert.Equal(1, queue.Count);
        Assert.Equal(3, queue.MaxRunningJobsCount);
        Assert.True(queue.Exist(j => j.Name == "job"));
        Assert.Same(job, queue.Find(j => j.Name == "job"));
        Assert.Null(queue.Find(j => j.Name == "other"));
        // The casts pick the overload: a bare null would fit both the job and the predicate form
        // and not compile. Either form answers false for null.
        Assert.False(queue.Exist((TestJob?)null));
        Assert.False(queue.Exist((Predicate<TestJob>?)null));
    }

    [Fact]
    public void Stopped_and_removed_jobs_stop_counting_and_are_dropped_from_the_last_to_the_first()
    {
        var queue = TestQueue.Get();
        var jobs = MakeJobs(5);
        foreach (var job in jobs)
            queue.Append(job);
        Host.Step(3);

        // Remove only ends the job; OnRemove follows at the next update. That update walks the
        // list backwards, hence job2 before job0. It frees two places but starts a single job,
        // job3, so job4 is still ready.
        queue.Remove(jobs[0]);
        queue.Remove(jobs[2]);
        Host.Step(1);

        Assert.Equal(["job2", "job0"], _removed);
        Assert.Equal("FRFR.", States(jobs));

        // Jobs 1 and 3 were running and job4 had not started, yet all three go to Stopping. The
        // two removed jobs have left the queue and keep Finished.
        queue.StopAllJobs();
        Assert.Equal("FTFTT", States(jobs));
    }

    [Fact]
    public void Done_events_run_once_with_the_job_and_later_ones_only_through_TriggerIfDone()
    {
        var job = new TestJob("job", _removed);
        var seen = new List<string>();
        job.AddDoneEvnet(j => seen.Add("first " + j.Name + " " + j.State));
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        Action<TestJob> dropped = _ => seen.Add("dropped");
        job.AddDoneEvnet(dropped);
        job.RemoveDoneEvnet(dropped);

        job.OnDone(true);
        // The first call ran and detached the events, so this one runs nothing, but it still
        // changes the state to ResultFailure.
        job.OnDone(false);
        // Adding an event to a job that is already done does not run it; it waits for
        // TriggerIfDone.
        job.AddDoneEvnet(j => seen.Add("late " + j.State));
        Assert.Equal(["first job ResultSuccess"], seen);

        job.TriggerIfDone();
        // The late event was detached by the first trigger, so it is seen once, with the
        // ResultFailure left by the second OnDone.
        job.TriggerIfDone();
        Assert.Equal(["first job ResultSuccess", "late ResultFailure"], seen);
    }

    [Theory]
    [InlineData(JobState.Ready)]
    [InlineData(JobState.Running)]
    [InlineData(JobState.Finished)]
    public void OnDone_with_a_state_up_to_finished_changes_nothing(JobState given)
    {
        var job = new TestJob("job", _removed);
        var ran = false;
        job.AddDoneEvnet(_ => ran = true);

        // This overload takes the state itself. Only the result states beyond Finished end the
        // job; for the rest the state stays Ready and the events stay unrun.
        job.OnDone(given);

        Assert.Equal(JobState.Ready, job.State);
        Assert.False(ran);
    }

    [Fact]
    public void A_throwing_done_event_is_logged_the_later_ones_still_run_and_the_job_keeps_its_result()
    {
        var job = new TestJob("job", _removed);
        var heard = new List<string>();
        job.AddDoneEvnet(j => heard.Add("first " + j.State));
        job.AddDoneEvnet(_ => throw new InvalidOperationException("done event broke"));
        job.AddDoneEvnet(j => heard.Add("after " + j.State));

        job.OnDone(false);

        Assert.Equal(JobState.ResultFailure, job.State);
        Assert.Equal(["first ResultFailure", "after ResultFailure"], heard);
        // Assert.Single demands exactly one matching line, so an exception logged twice would fail
        // here too.
        Assert.Single(_lines, l => l.Contains("[Exception]") && l.Contains("done event broke"));
        // The events were detached, the throwing one included: nothing runs twice.
        job.OnDone(true);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void CastQueue_to_a_queue_of_another_type_logs_both_names_and_ends_the_job()
    {
        var queue = WebQueue.Get();
        var job = new SequenceOnlyJob();
        queue.Append(job);

        // Starting the job calls CastQueue, which logs the mismatch and sets the job to Finished.
        Host.Step(1);
        Assert.Equal(JobState.Finished, job.State);
        Assert.Contains(_lines, l => l.Contains("[Error] - DO NOT Support Cast  WebQueue  to  JobQueueSequence"));

        // The finished job stays in the queue until the following update, so Cleared needs this
        // second frame.
        Host.Step(1);
        Assert.True(queue.Cleared);
    }

    [Fact]
    public void A_sequence_runs_its_nested_queues_one_after_another_in_append_order()
    {
        var sequence = JobQueueSequence.Get();
        var first = TestQueue.NewQueue("first", enabled: true);
        var second = TestQueue.NewQueue("second", enabled: true);
        var a = new TestJob("a", _removed);
        var b = new TestJob("b", _removed);
        var c = new TestJob("c", _removed);
        first.Append(a);
        first.Append(b);
        second.Append(c);
        var firstJob = new QueueJob(first);
        var secondJob = new QueueJob(second);
        sequence.Append(firstJob);
        sequence.Append(secondJob);

        Assert.Equal(1, sequence.MaxRunningJobsCount);
        // The queue was created enabled. Being wrapped and appended switches it off, so its jobs
        // can't start before its turn in the sequence.
        Assert.False(first.Enabled);
        Assert.Same(first, firstJob.GetQueue<TestQueue>());
        Assert.Null(firstJob.GetQueue<WebQueue>());

        // Enough frames for the sequence to start firstJob, which enables the first queue, and for
        // that queue to start a and b at one per frame.
        Host.Step(4);
        Assert.Equal(JobState.Running, firstJob.State);
        Assert.Equal("RR", States([a, b]));
        Assert.Equal(JobState.Ready, c.State);
        Assert.False(second.Enabled);

        a.OnDone(true);
        b.OnDone(true);
        // In a single frame the inner queue drops both done jobs and firstJob, finding it empty,
        // becomes Finished.
        Host.Step(1);
        Assert.True(first.Cleared);
        Assert.Equal(JobState.Finished, firstJob.State);

        // The sequence now starts secondJob, which enables its queue; c itself starts one frame
        // later.
        Host.Step(1);
        Assert.Equal(JobState.Running, secondJob.State);
        Assert.True(second.Enabled);
        Host.Step(1);
        Assert.Equal(JobState.Running, c.State);
    }

    [Fact]
    public void A_queue_job_over_an_empty_queue_is_dropped_at_the_next_update_without_starting()
    {
        var sequence = JobQueueSequence.Get();
        var empty = TestQueue.NewQueue("empty", enabled: true);
        var job = new QueueJob(empty);
        sequence.Append(job);

        // No frame has run yet: a job over an empty queue is already Finished once appended, so
        // the sequence drops it without starting it.
        Assert.Equal(JobState.Finished, job.State);
        Host.Step(1);

        Assert.True(sequence.Cleared);
        Assert.False(empty.Enabled);
    }

    [Fact]
    public void Stopping_a_queue_job_stops_the_wrapped_queue_and_all_its_jobs()
    {
        var sequence = JobQueueSequence.Get();
        var inner = TestQueue.NewQueue("inner", enabled: false);
        var jobs = MakeJobs(2);
        inner.Append(jobs[0]);
        inner.Append(jobs[1]);
        var queueJob = new QueueJob(inner);
        sequence.Append(queueJob);
        Host.Step(2);

        // The queue job goes straight to Finished, while the jobs inside the wrapped queue are
        // left in Stopping.
        sequence.StopJob(queueJob);

        Assert.Equal(JobState.Finished, queueJob.State);
        Assert.False(inner.Enabled);
        Assert.Equal("TT", States(jobs));
    }

    [Fact]
    public void A_queue_is_a_kept_alive_singleton_and_NewQueue_makes_a_separate_queue()
    {
        var queue = TestQueue.Get();
        var extra = TestQueue.NewQueue("extra", enabled: false);
        var job = new TestJob("job", _removed);
        extra.Append(job);

        // Loading in Single mode destroys the objects of the old scene. The singleton survives
        // under "DontDestroy", while the extra queue goes with its scene.
        SceneManager.LoadScene("next", LoadSceneMode.Single);
        Host.Step(2);

        Assert.True(queue.IsAlive);
        Assert.Equal("DontDestroy", queue.Transform.Parent!.Name);
        Assert.Same(queue, TestQueue.Get());
        Assert.Equal("extra", extra.Name);
        Assert.False(extra.IsAlive);

        var kept = TestQueue.NewQueue("kept", enabled: true);
        // The job can be used again because the disabled extra queue never started it, so it is
        // still Ready.
        kept.Append(job);
        Host.Step(2);
        Assert.True(kept.IsAlive);
        Assert.Equal(JobState.Running, job.State);
        Assert.Same(queue, TestQueue.Get());
    }

    [Fact]
    public void A_disabled_queue_starts_nothing()
    {
        var queue = TestQueue.Get();
        var job = new TestJob("job", _removed);
        queue.Append(job);
        queue.SetEnabled(false);

        Host.Step(3);
        Assert.Equal(JobState.Ready, job.State);

        queue.SetEnabled(true);
        Host.Step(1);
        Assert.Equal(JobState.Running, job.State);
    }

    [Fact]
    public void PrintAllJobs_logs_the_count_then_each_job()
    {
        var queue = TestQueue.Get();
        queue.Append(new TestJob("one", _removed));
        queue.Append(new TestJob("two", _removed));

        queue.PrintAllJobs();

        // Cuts each line after the marker; 9 is the length of "[Info] - ". What stands before the
        // marker is ignored.
        var printed = _lines.Where(l => l.Contains("[Info] - ")).Select(l => l[(l.IndexOf("[Info] - ", StringComparison.Ordinal) + 9)..]);
        Assert.Equal(["PrintAllJobs : 2", "Job : one", "Job : two"], printed);
    }

    [Fact]
    public void The_interface_forms_take_jobs_of_the_queue_type_only()
    {
        IJobQueue queue = TestQueue.Get();
        var job = new TestJob("job", _removed);

        queue.StartJob(job);

        Assert.Equal(JobState.Running, job.State);
        Assert.False(queue.Cleared);
        // The interface accepts any IJob, so a job of the wrong type is caught by a cast at run
        // time instead of by the compiler.
        Assert.Throws<InvalidCastException>(() => queue.StartJob(new SequenceOnlyJob()));
    }

    /// <summary>
    /// Names carry the index, and the jobs share _removed, so the list shows the order of removal
    /// across jobs.
    /// </summary>
    private List<TestJob> MakeJobs(int count) => Enumerable.Range(0, count).Select(i => new TestJob("job" + i, _removed)).ToList();

    /// <summary>One letter per job: Ready, Starting, Running, sTopping, Finished, Success, failUre.</summary>
    private static string States(IEnumerable<IJob> jobs) => string.Concat(jobs.Select(j => j.State switch
    {
        JobState.Ready => '.',
        JobState.Starting => 's',
        JobState.Running => 'R',
        JobState.Stopping => 'T',
        JobState.Finished => 'F',
        JobState.ResultSuccess => 'S',
        JobState.ResultFailure => 'U',
        _ => '?',
    }));

    private void OnLine(ConsoleChannel channel, string line) => _lines.Add(line);

    private sealed class TestJob(string name, List<string> removed) : Job<TestJob>
    {
        public string Name => name;

        public bool StaysStarting { get; init; }

        public override void StartJob(IJobQueue queue)
        {
            // The base call leaves the job in Starting, so Running has to be set after it. With
            // StaysStarting the job remains there.
            base.StartJob(queue);
            if (!StaysStarting)
                State = JobState.Running;
        }

        public override void OnRemove() => removed.Add(name);

        /// <summary>
        /// PrintAllJobs writes this text after "Job : ".
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>A job that can only run in a sequence.</summary>
    private sealed class SequenceOnlyJob : Job<SequenceOnlyJob>
    {
        public override void StartJob(IJobQueue queue)
        {
            base.StartJob(queue);
            // When the cast fails, CastQueue has already ended the job, so there is nothing to do
            // in an else branch.
            if (CastQueue<JobQueueSequence>(queue, out _))
                State = JobState.Running;
        }
    }

    private sealed class TestQueue : JobQueue<TestQueue, TestJob>
    {
    }

    /// <summary>
    /// Takes SequenceOnlyJob but is no JobQueueSequence, which makes the cast in that job's
    /// StartJob fail.
    /// </summary>
    private sealed class WebQueue : JobQueue<WebQueue, SequenceOnlyJob>
    {
    }
}
