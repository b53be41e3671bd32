namespace Vessa.Raylib.Tests;

/// <summary>The frame pacing on a clock the test moves: each sleep takes a millisecond, and the frame's own work takes what the test says.</summary>
public sealed class FramePacerTests
{
    private double _now = 5.0;
    private int _polls;

    private FramePacer Pacer() => new(() => _now, _ => _now += 0.001);

    private void Wait(FramePacer pacer, int framesPerSecond) => pacer.WaitForNextFrame(framesPerSecond, () => _polls++);

    [Fact]
    public void The_wait_polls_the_events_until_the_next_frame_is_due_and_frames_keep_the_rate()
    {
        var pacer = new FramePacer(() => _now, _ => _now += 0.0013);
        Assert.Equal(0f, pacer.BeginFrame());
        var deltas = new List<float>();
        for (var frame = 0; frame < 50; frame++)
        {
            _now += 0.004; // the frame's work
            _polls = 0;
            Wait(pacer, 50);
            Assert.InRange(_polls, 12, 13);
            deltas.Add(pacer.BeginFrame());
        }
        // Overshooting a due time by part of a sleep doesn't add up: 50 frames take one second.
        Assert.InRange(_now - 5.0, 1.0, 1.0015);
        Assert.All(deltas, d => Assert.InRange(d, 0.0195f, 0.0215f));
    }

    [Fact]
    public void A_frame_more_than_a_step_late_does_not_wait_and_the_steps_start_again_from_it()
    {
        var pacer = Pacer();
        pacer.BeginFrame();
        _now += 0.25; // a long frame at 10 per second

        Wait(pacer, 10);
        Assert.Equal(0, _polls);

        pacer.BeginFrame();
        Wait(pacer, 10);
        Assert.InRange(_now - 5.25, 0.1, 0.101);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Without_a_target_rate_nothing_waits(int framesPerSecond)
    {
        var pacer = Pacer();
        pacer.BeginFrame();
        Wait(pacer, framesPerSecond);
        Assert.Equal((0, 5.0), (_polls, _now));
        _now += 0.5;
        Assert.Equal(0.5f, pacer.BeginFrame(), 3);
    }
}
