/*
 * Runs the queue that copies template objects over several frames within a time budget. The tests
 * replace the queue's clock with a field of their own and move it by hand, so the number of copies
 * per frame is plain arithmetic and does not depend on the machine. Jobs go into the shared queue,
 * Host.Step runs the frames, and the tests then read the job states, the copies and the queue's
 * count.
 */
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class InstantiateQueueTests : AssetsTest
{
    private readonly SceneObject _template;
    private double _now;

    public InstantiateQueueTests()
    {
        // The lambda reads this instance's field, so every test starts at time 0, and time passes
        // only when a callback adds to it.
        InstantiateQueue.RealTime = () => _now;
        _template = new SceneObject("Tree");
    }

    private static InstantiateQueue Queue => InstantiateQueue.Get();

    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-1f, 0.01f)]
    [InlineData(0.005f, 0.01f)]
    [InlineData(0.05f, 0.05f)]
    public void The_budget_is_never_below_ten_milliseconds(float set, float read)
    {
        // Expects the default budget, so the case needs a queue whose budget no earlier case has
        // changed.
        Assert.Equal(0.02f, Queue.maxBusyTime);
        Queue.maxBusyTime = set;
        Assert.Equal(read, Queue.maxBusyTime);
    }

    [Theory]
    // Each copy takes 6 ms: four fit in 20 ms (started at 0, 6, 12 and 18 ms).
    [InlineData(0.006, 10, new[] { 4, 4, 2 })]
    // A copy longer than the budget: still one per frame.
    [InlineData(0.05, 3, new[] { 1, 1, 1 })]
    [InlineData(0.0, 5, new[] { 5 })]
    public void Each_frame_instantiates_what_fits_in_the_budget_and_at_least_one(double cost, int jobs, int[] perFrame)
    {
        var made = new List<int>();
        var failed = 0;
        for (var i = 0; i < jobs; i++)
        {
            // The callback stands for the work itself: it notes the frame and then advances the
            // clock by the cost. With a cost of 0 the clock never moves, so all five jobs fit in
            // one frame.
            Queue.Append(new InstantiateJob(_template, "trees", j =>
            {
                failed += j.State == JobState.ResultSuccess ? 0 : 1;
                made.Add(Time.FrameCount);
                _now += cost;
            }));
        }
        // Two frames beyond the expected ones let the last finished jobs leave the queue, and
        // would show a surplus copy as another group.
        Host.Step(perFrame.Length + 2);

        Assert.Equal(perFrame, made.GroupBy(f => f).Select(g => g.Count()));
        Assert.Equal(0, failed);
        Assert.Equal(0, Queue.Count);
    }

    [Fact]
    public void A_done_job_has_its_copy_named_as_the_template_and_leaves_the_queue_the_next_frame()
    {
        SceneObject? copy = null;
        var job = new InstantiateJob(_template, j => copy = j.Instance);
        Queue.Append(job);
        Assert.Equal(1, Queue.MaxRunningJobsCount);
        Assert.Equal("Instancing  (Tree)", job.ToString());

        Host.Step();
        Assert.Equal(JobState.ResultSuccess, job.State);
        Assert.NotNull(copy);
        Assert.NotSame(_template, copy);
        Assert.Equal("Tree", copy!.Name);
        Assert.Same(copy, job.Instance);
        // The finished job is still counted here; it is taken out on the next step.
        Assert.Equal(1, Queue.Count);

        Host.Step();
        Assert.Equal(0, Queue.Count);
    }

    [Fact]
    public void A_job_without_a_template_fails_and_one_on_another_queue_ends()
    {
        var empty = new InstantiateJob(null, _ => { });
        Queue.Append(empty);
        Host.Step();
        Assert.Equal(JobState.ResultFailure, empty.State);
        Assert.Equal("", empty.assetName);

        var stray = new InstantiateJob(_template, _ => { });
        stray.StartJob(new OtherQueue());
        Assert.Equal(JobState.Finished, stray.State);
    }

    [Fact]
    public void Stopping_a_ready_job_still_makes_its_copy()
    {
        SceneObject? copy = null;
        var job = new InstantiateJob(_template, j => copy = j.Instance);
        Queue.Append(job);
        // No frame is stepped, so the copy has to be made inside this call.
        Queue.StopJob(job);

        Assert.Equal(JobState.ResultSuccess, job.State);
        Assert.NotNull(copy);
    }

    /// <summary>
    /// Does nothing when called, so the stray job's Finished state comes from how the job itself
    /// treats a queue of another type.
    /// </summary>
    private sealed class OtherQueue : IJobQueue
    {
        public bool Cleared => true;

        public void SetEnabled(bool enabled)
        {
        }

        public void StartJob(IJob job)
        {
        }

        public void StopJob(IJob job)
        {
        }

        public void StopAllJobs()
        {
        }
    }
}
