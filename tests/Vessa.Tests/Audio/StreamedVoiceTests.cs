/*
 * Tests when StreamedVoice lets its frames be heard, by passing it mixer frame numbers directly
 * instead of running the engine. Playing fills a voice, Mix takes a block at a given mixer frame,
 * and Heard turns the samples back into ramp numbers to compare with Run and Silence. Anchor is
 * the mixer frame at which the first written frame is due, so changing either number makes the
 * stream early, late or in step.
 */
namespace Vessa.Tests.Audio;

/// <summary>
/// A streamed voice fed a ramp (frame i holds i / 100000 on the left and its negative on the right), so
/// what is heard names the stream frame it came from.
/// </summary>
public sealed class StreamedVoiceTests
{
    private const int Block = 100;

    private static float[] Ramp(int from, int count)
    {
        var frames = new float[count * 2];
        for (var i = 0; i < count; i++)
        {
            frames[i * 2] = (from + i) / 100000f;
            frames[i * 2 + 1] = -(from + i) / 100000f;
        }
        return frames;
    }

    /// <summary>The stream frame each output frame came from; -1 for silence.</summary>
    private static long[] Heard(float[] output)
    {
        // Rounding undoes the float error of the ramp: 0.02001 gives 2001. The check that right is
        // the negative of left catches swapped or shifted channels.
        var frames = new long[output.Length / 2];
        for (var i = 0; i < frames.Length; i++)
        {
            var l = output[i * 2];
            Assert.Equal(-l, output[i * 2 + 1]);
            frames[i] = l == 0 ? -1 : (long)Math.Round(l * 100000);
        }
        return frames;
    }

    private static long[] Mix(StreamedVoice voice, long mixerFrame, int frames = Block)
    {
        // MixInto adds to what the buffer holds, so a new zeroed one is needed for the ramp values
        // to come out unchanged.
        var output = new float[frames * 2];
        voice.MixInto(output, mixerFrame);
        return Heard(output);
    }

    private static long[] Run(long from, int count) => [.. Enumerable.Range(0, count).Select(i => from + i)];

    private static long[] Silence(int count) => [.. Enumerable.Repeat(-1L, count)];

    /// <summary>
    /// Written must not exceed capacity, both in frames: Write waits for room, and nothing is
    /// mixing yet to make any.
    /// </summary>
    private static StreamedVoice Playing(int written, long anchor = 0, int capacity = 10_000)
    {
        var voice = new StreamedVoice(capacity) { Playing = true, Anchor = anchor };
        // Frame 0 would be heard as silence; the ramp starts at 1 so that every frame shows.
        Assert.True(voice.Write(Ramp(1, written)));
        return voice;
    }

    [Fact]
    public void In_step_it_plays_frame_after_frame_and_a_little_drift_is_let_be()
    {
        var voice = Playing(3000, anchor: 0);
        Assert.Equal(Run(1, Block), Mix(voice, 0));
        Assert.Equal(Run(1 + Block, Block), Mix(voice, Block));
        // The clock 10 ms off (frame-length rounding, a pause that fell mid-frame): no jump.
        Assert.Equal(Run(1 + 2 * Block, Block), Mix(voice, 2 * Block + StreamedVoice.Slack / 2));
        Assert.Equal(3000 - 3 * Block, voice.Buffered);
    }

    [Fact]
    public void A_late_start_drops_the_frames_already_due()
    {
        var voice = Playing(3000, anchor: 0);
        // With anchor 0, frames 1 to 2000 were due before mixer frame 2000, so they are skipped
        // and 2001 is heard first. That leaves 3000 - 2000 - 100 = 900.
        Assert.Equal(Run(2001, Block), Mix(voice, 2000));
        Assert.Equal(3000 - 2000 - Block, voice.Buffered);
    }

    [Fact]
    public void Frames_that_are_early_wait_behind_silence()
    {
        var voice = Playing(3000, anchor: 1500);
        Assert.Equal(Silence(Block), Mix(voice, 0));
        // The block starts 50 frames before the anchor, hence 50 silent frames and then the stream
        // from its start. Waiting uses up nothing, so 2950 stay buffered.
        Assert.Equal([.. Silence(50), .. Run(1, 50)], Mix(voice, 1450));
        Assert.Equal(3000 - 50, voice.Buffered);
    }

    [Fact]
    public void Frames_that_come_too_late_are_silence_and_dropped_when_they_come()
    {
        var voice = Playing(50, anchor: 0);
        Assert.Equal([.. Run(1, 50), .. Silence(50)], Mix(voice, 0));
        Assert.True(voice.Write(Ramp(51, 100)));
        // Frames 51 to 100 were due in the silent half of the block before. The gap counts as
        // played, so they are dropped on arrival and 101 comes first.
        Assert.Equal([.. Run(101, 50), .. Silence(50)], Mix(voice, Block));
        Assert.Equal(0, voice.Buffered);
    }

    [Fact]
    public void Not_playing_it_adds_nothing_and_waits_where_it_is()
    {
        var voice = Playing(300, anchor: 0);
        voice.Playing = false;
        Assert.Equal(Silence(Block), Mix(voice, 5000));
        Assert.Equal(0, voice.Position);
        voice.Playing = true;
        // The anchor moves to the present before mixing goes on; left at 0, the 300 buffered
        // frames would count as long overdue and be dropped.
        voice.Anchor = 5000;
        Assert.Equal(Run(1, Block), Mix(voice, 5000));
    }

    [Fact]
    public void It_wraps_around_its_ring_and_adds_to_what_is_mixed()
    {
        var voice = Playing(150, anchor: 0, capacity: 160);
        Assert.Equal(Run(1, Block), Mix(voice, 0));
        // 50 frames are left in the ring of 160, so 100 more fit: 10 up to its end and 90 from its
        // start.
        Assert.True(voice.Write(Ramp(151, 100))); // past the end of the ring and round
        var output = new float[200 * 2];
        Array.Fill(output, 0.5f);
        voice.MixInto(output, Block);
        for (var i = 0; i < 150; i++)
            Assert.Equal(0.5f + (101 + i) / 100000f, output[i * 2], 5);
        // The voice had 150 frames (101 to 250) for a buffer of 200, so frame 150 is the first to
        // keep the bare 0.5.
        Assert.Equal(0.5f, output[150 * 2]);
    }

    [Fact]
    public async Task A_writer_waits_for_room_and_closing_lets_it_go()
    {
        var voice = Playing(100, anchor: 0, capacity: 100);
        var writer = Task.Run(() => voice.Write(Ramp(101, 50)));
        // The ring is full, so the delay has to finish first. Mixing 50 frames then frees exactly
        // the room this write needs.
        Assert.NotSame(writer, await Task.WhenAny(writer, Task.Delay(100)));
        Mix(voice, 0, 50);
        Assert.True(await writer.WaitAsync(TimeSpan.FromSeconds(5)));

        // 500 frames can't fit a ring of 100 while nobody mixes, so Write can come back only
        // through Close, and returns false. The time limits turn a hang into a failure.
        var second = Task.Run(() => voice.Write(Ramp(151, 500)));
        voice.Close();
        Assert.False(await second.WaitAsync(TimeSpan.FromSeconds(5)));
    }
}
