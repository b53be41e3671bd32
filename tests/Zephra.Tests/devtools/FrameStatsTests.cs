/*
 * Checks the frame timing figures, which cover a sliding window of about half a second: old frames
 * drop out as new ones are added.
 */
namespace ZephraEngine.Tests.DevTools;

public sealed class FrameStatsTests
{
    [Fact]
    public void Steady_frames_give_their_rate_and_time_and_a_hitch_shows_until_it_leaves_the_window()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.FramesPerSecond);

        for (var i = 0; i < 120; i++)
            stats.Add(1f / 60f);
        Assert.Equal(60, stats.FramesPerSecond, 1);
        Assert.Equal(16.67, stats.FrameMilliseconds, 2);
        // Of the 120 frames only 30 remain, since 30 / 60 is half a second.
        Assert.Equal(30, stats.FrameCount);

        stats.Add(0.1f);
        Assert.Equal(100, stats.WorstMilliseconds, 2);
        Assert.True(stats.FramesPerSecond < 60);

        // Another half second of normal frames pushes the 100 ms hitch out.
        for (var i = 0; i < 30; i++)
            stats.Add(1f / 60f);
        Assert.Equal(16.67, stats.WorstMilliseconds, 2);
        Assert.Equal(60, stats.FramesPerSecond, 1);
    }

    [Fact]
    public void A_frame_longer_than_the_window_stands_alone_and_bad_times_count_as_nothing()
    {
        var stats = new FrameStats();
        stats.Add(1f / 60f);
        // Two seconds exceed the window, so the earlier frame goes but this one stays: 1 / 2 gives
        // 0.5 frames per second.
        stats.Add(2f);
        Assert.Equal(1, stats.FrameCount);
        Assert.Equal(0.5, stats.FramesPerSecond, 3);

        stats.Clear();
        // NaN or a negative time would spoil the sums, so neither may be counted.
        stats.Add(float.NaN);
        stats.Add(-1f);
        Assert.Equal(0, stats.FramesPerSecond);
        Assert.Equal(0, stats.FrameMilliseconds);
    }
}
