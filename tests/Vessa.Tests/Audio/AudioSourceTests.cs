/*
 * Tests AudioSource and the mixer by the sound that comes out. The constructor gives the host a
 * recording device, tests play clips of one constant level while stepping the host, then read
 * samples at chosen times. Sixty default steps make a second, and recorded times count from the
 * first step, or from the last Clear.
 */
using Vessa.Tests.Support;

namespace Vessa.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    private readonly RecordingAudioDevice _heard = new();

    public AudioSourceTests() => Host.Audio = _heard;

    /// <summary>A clip holding one level throughout: what is heard then shows the gain directly.</summary>
    private static AudioClip Level(float level, float seconds, int rate = AudioMixer.SampleRate, int channels = 1) =>
        new(Enumerable.Repeat(level, (int)(seconds * rate) * channels).ToArray(), channels, rate, "level");

    /// <summary>
    /// Builds a source that doesn't start by itself, so the test's own Play call sets the moment
    /// playback begins.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip = null, float volume = 1f, bool loop = false)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// The rows vary clip rate and channel count. Half a second is 11025 frames at 22050 Hz and
    /// 22050 frames at 44100 Hz, yet both must sound equally long and loud.
    /// </summary>
    [Theory]
    [InlineData(AudioMixer.SampleRate, 1)]
    [InlineData(22050, 1)]
    [InlineData(44100, 2)]
    public void A_clip_is_heard_at_its_volume_for_its_length_and_then_stops(int rate, int channels)
    {
        var source = NewSource(Level(0.8f, 0.5f, rate, channels), volume: 0.5f);
        source.Play();
        Host.Step(15); // a quarter second
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.24f, 0.26f);

        // With the 15 before, that is 45 frames or 0.75 s: past the clip's end at 0.5 s and far
        // enough for the sample read at 0.7 s.
        Host.Step(30);
        Assert.False(source.isPlaying);
        Assert.Equal(0.4f, _heard.At(0.1), 3);
        Assert.Equal(0.4f, _heard.Right((int)(0.1 * AudioMixer.SampleRate)), 3);
        // It ends within a few frames of half a second, and silence follows.
        var end = _heard.FirstTime(s => Math.Abs(s) < 1e-4f, 0.1)!.Value;
        Assert.InRange(end, 0.49, 0.51);
        Assert.Equal(0f, _heard.At(0.7));
    }

    [Fact]
    public void The_mixer_hands_over_the_frames_of_the_game_time_that_passed_whatever_the_frame_lengths()
    {
        // 1 s + 7 × 0.05 s + 0.004 s is about 1.354 s. The expected count is rounded down once
        // from the total, so roundings made frame by frame must not add up.
        Host.Step(60);
        Host.Step(7, 0.05f);
        Host.Step(1, 0.004f);
        var expected = (long)Math.Floor(Time.GameTime * AudioMixer.SampleRate);
        Assert.Equal(expected, AudioMixer.MixedFrames);
        Assert.Equal(expected, _heard.Frames);
    }

    [Fact]
    public void One_shots_play_over_the_clip_at_the_volume_times_their_scale()
    {
        var source = NewSource(Level(0.2f, 1f), volume: 0.5f, loop: true);
        source.Play();
        source.PlayOneShot(Level(0.4f, 0.25f), 0.5f);
        source.PlayOneShot(Level(0.4f, 0.25f), 1f);
        // Half a second, twice the length of the shots, so 0.1 s falls among them and 0.4 s after
        // them.
        Host.Step(30);

        // 0.5 × (0.2 + 0.4 × 0.5 + 0.4) while the shots play, then the clip alone.
        Assert.Equal(0.4f, _heard.At(0.1), 3);
        Assert.Equal(0.1f, _heard.At(0.4), 3);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Looping_wraps_pausing_holds_time_and_stop_or_disable_ends_playback()
    {
        var source = NewSource(Level(0.5f, 0.2f), loop: true);
        source.Play();
        // Half a second is two and a half rounds of the 0.2 s clip; the sample at 0.45 s is from
        // the third.
        Host.Step(30);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, _heard.At(0.45), 3);

        source.Pause();
        var held = source.time;
        // Ten frames carry the recording from 0.5 s to about 0.67 s, so the sample at 0.55 s lies
        // inside the pause.
        Host.Step(10);
        Assert.False(source.isPlaying);
        Assert.Equal(held, source.time);
        Assert.Equal(0f, _heard.At(0.55));
        source.UnPause();
        Host.Step(2);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
        source.Play();
        source.Enabled = false;
        Assert.False(source.isPlaying);
        source.Play(); // a disabled source warns and stays quiet
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_volume_change_glides_over_one_frame_instead_of_jumping()
    {
        var source = NewSource(Level(1f, 2f), volume: 1f);
        source.Play();
        Host.Step(6);
        // Drops the six frames at full volume, so the recording then holds just the frame in which
        // the volume changes.
        _heard.Clear();
        source.volume = 0f;
        Host.Step(1);
        // One frame from 1 down to 0: the middle of the frame is about half.
        Assert.InRange(_heard.Left(_heard.Frames / 2), 0.45f, 0.55f);
        Assert.Equal(0f, _heard.Left(_heard.Frames - 1), 3);
    }

    [Fact]
    public void Swapping_the_clip_or_destroying_it_stops_what_played()
    {
        var clip = Level(0.5f, 1f);
        var source = NewSource(clip);
        source.Play();
        Host.Step(2);
        // Only about 0.03 s of a 1 s clip has played, so a stop can't come from reaching its end.
        // The same holds for the destroyed clip below.
        source.clip = Level(0.3f, 1f);
        Host.Step(2);
        Assert.False(source.isPlaying);

        source.Play();
        Host.Step(2);
        EngineObject.DestroyImmediate(source.clip!);
        Host.Step(2);
        Assert.False(source.isPlaying);
    }
}
