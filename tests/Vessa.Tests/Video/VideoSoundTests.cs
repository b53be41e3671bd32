/*
 * Checks a film's sound by recording what the mixer puts out and measuring the recording. The
 * constructor sets _heard as the host's audio device. A test then notes _heard.Frames as a
 * position, steps the game clock, and examines the frames recorded since with Peak, FirstLoud and
 * AssertTone. Pictures and sound come from separate decoder processes, so the tests also cover a
 * clip with no track, a decoder that can't start and a track that fails alone. Warnings and errors
 * are gathered in _problems.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Vessa.Tests.Audio;
using Vessa.Tests.Support;
using Vessa.Video;

namespace Vessa.Tests.Video;

/// <summary>A film's sound through the mixer: decoded by a second real ffmpeg child, heard in step with the pictures.</summary>
public sealed class VideoSoundTests : EngineTest
{
    /// <summary>
    /// Sample frames per second of the recording: seconds times Rate gives an offset into _heard.
    /// </summary>
    private const int Rate = AudioMixer.SampleRate;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly RecordingAudioDevice _heard = new();
    private readonly List<string> _problems = [];

    public VideoSoundTests()
    {
        // Set before a test creates its player, so the recording holds the mixer's output from the
        // first stepped frame on.
        Host.Audio = _heard;
        EngineConsole.Logged += OnLogged;
    }

    [Fact]
    public void The_tone_is_heard_in_step_with_the_pictures_and_is_silent_while_paused_and_after_stop()
    {
        var player = NewPlayer(TestClips.Tone);
        player.Prepare();
        // Prepared with the clock standing still: nothing is mixed yet, and the track is decoded ahead.
        RunUntil(() => player.isPrepared && player.Sound is { Buffered: >= Rate * 19 / 10 } && player.frame == 0, 0f);
        // About 1.9 s of sound is buffered by now, so the steps below can run faster than real
        // time without outrunning the decoder. The id is read here because it is null after Stop.
        var audioPid = player.AudioDecoderProcessId!.Value;
        Assert.Equal(1, AudioMixer.StreamCount);

        player.Play();
        // Zero point for the measurements that follow: film time t lies at played + t * Rate in
        // the recording.
        var played = _heard.Frames;
        PlayFor(player, 1.5);
        Assert.Equal(1.5, player.time, 6);

        // The clip is silent for its first second, and the tone starts at 1 s of the film's time.
        Assert.True(Peak(played, played + (int)(0.95 * Rate)) < 1e-3f, "sound during the silent second");
        // If nothing loud was recorded, FirstLoud gives int.MaxValue, and the range check below
        // fails as it should. The range allows the tone to start 10 ms early or 20 ms late.
        var onset = FirstLoud(played) - played;
        Assert.InRange(onset / (double)Rate, 0.99, 1.02);
        // Starts 0.1 s after the tone sets in, so an onset that is slightly late doesn't lower the
        // measured level.
        AssertTone(played + (int)(1.1 * Rate), played + (int)(1.5 * Rate), "playing");

        player.Pause();
        var paused = _heard.Frames;
        // The game clock goes on for 0.5 s, spread over 0.3 s of real time, while the film must
        // stay at 1.5 s. The recording grows meanwhile and has to be exactly zero.
        PlayFor(player, 0.5, realSeconds: 0.3);
        Assert.Equal(1.5, player.time, 6);
        Assert.Equal(0f, Peak(paused, _heard.Frames));

        // Played on, the sound goes on from where the film is.
        player.Play();
        var resumed = _heard.Frames;
        PlayFor(player, 0.25);
        Assert.Equal(1.75, player.time, 6);
        // The first 20 ms are left out, which leaves 0.23 s, still above the 0.1 s that AssertTone
        // asks for.
        AssertTone(resumed + (int)(0.02 * Rate), _heard.Frames, "played on after the pause");

        player.Stop();
        var stopped = _heard.Frames;
        Host.Step(30);
        Assert.Equal(0f, Peak(stopped, _heard.Frames));
        Assert.Equal(0, AudioMixer.StreamCount);
        Assert.Null(player.AudioDecoderProcessId);
        RunUntil(() => !Directory.Exists($"/proc/{audioPid}"), 0f);
        Assert.Empty(_problems);
    }

    [Fact]
    public void Played_to_its_end_the_sound_ends_with_the_pictures()
    {
        var player = NewPlayer(TestClips.Tone);
        var finished = 0;
        player.loopPointReached += _ => finished++;

        player.Play();
        int? pid = null;
        // Sleeping 8 ms a frame, not the usual 1 ms, slows the game clock against real time, so
        // the sound decoder can keep up with frames of 1/60 s.
        RunUntil(() =>
        {
            pid ??= player.AudioDecoderProcessId;
            return !player.isPlaying;
        }, 1f / 60f, sleepMs: 8);
        var ended = _heard.Frames;
        Host.Step(30);

        Assert.Equal(1, finished);
        Assert.NotNull(pid);
        // Guards the silence check below, which would also pass if no sound had come at all.
        Assert.True(FirstLoud(0) < ended, "the tone was never heard");
        Assert.Equal(0f, Peak(ended, _heard.Frames));
        Assert.Equal(0, AudioMixer.StreamCount);
        RunUntil(() => !Directory.Exists($"/proc/{pid.Value}"), 0f);
        Assert.Empty(_problems);
    }

    [Fact]
    public void A_clip_without_sound_plays_silent_with_no_second_decoder()
    {
        var player = NewPlayer(TestClips.RedBlue);
        var finished = 0;
        player.loopPointReached += _ => finished++;

        player.Play();
        RunUntil(() =>
        {
            // Asserted inside the condition, so it is checked before each frame and would catch a
            // sound decoder that lived for a short while.
            Assert.Null(player.AudioDecoderProcessId);
            Assert.Equal(0, AudioMixer.StreamCount);
            return !player.isPlaying;
        }, 1f / 60f);

        Assert.Equal(1, finished);
        Assert.Equal(2.0, player.time, 6);
        // Peak gives 0 for an empty range, so the silence check means something just when frames
        // were recorded.
        Assert.True(_heard.Frames >= 2 * Rate);
        Assert.Equal(0f, Peak(0, _heard.Frames));
        Assert.Empty(_problems);
    }

    [Fact]
    public void Without_ffmpeg_a_clip_with_sound_gives_one_error_line_and_nothing_is_heard()
    {
        VideoSettings.DecoderPath = Path.Combine(DataFolder, "nowhere", "ffmpeg");
        var player = NewPlayer(TestClips.Tone);
        var errors = 0;
        player.errorReceived += (_, _) => errors++;

        player.Play();
        RunUntil(() => !player.isPlaying, 1f / 60f);
        Host.Step(30);

        Assert.Equal(1, errors);
        Assert.Contains("could not be started", Assert.Single(_problems), StringComparison.Ordinal);
        Assert.Equal(0, AudioMixer.StreamCount);
        Assert.Equal(0f, Peak(0, _heard.Frames));
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_sound_track_that_fails_costs_the_sound_only_with_one_warning()
    {
        // An ffmpeg that decodes pictures but fails on the sound track.
        var wrapper = Path.Combine(DataFolder, "ffmpeg");
        // The script looks for the argument "0:a:0", which selects the first sound track, and then
        // writes a message and exits with 1. Other calls go to the real ffmpeg through exec, which
        // replaces the shell and so keeps the process id the player started.
        File.WriteAllText(wrapper, """
            #!/bin/sh
            for a in "$@"; do [ "$a" = "0:a:0" ] && { echo "the track is damaged" >&2; exit 1; }; done
            exec ffmpeg "$@"

            """);
        // Without the execute right the script couldn't be started at all, and the test would meet
        // the error for a missing decoder.
        File.SetUnixFileMode(wrapper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        VideoSettings.DecoderPath = wrapper;
        var player = NewPlayer(TestClips.Tone);
        var errors = 0;
        var finished = 0;
        player.errorReceived += (_, _) => errors++;
        player.loopPointReached += _ => finished++;

        player.Play();
        RunUntil(() => !player.isPlaying, 1f / 60f, sleepMs: 8);

        // A failed track isn't an error of the player: errorReceived stays quiet and the film
        // still reaches its end.
        Assert.Equal((0, 1), (errors, finished));
        Assert.Equal(2.0, player.time, 6);
        var warning = Assert.Single(_problems);
        // The text in parentheses is what the script wrote to its error output, so the decoder's
        // own reason reaches the console.
        Assert.Contains("the sound stopped (ffmpeg: the track is damaged); playing on without it", warning, StringComparison.Ordinal);
        Assert.Equal(0f, Peak(0, _heard.Frames));
        Assert.Equal(0, AudioMixer.StreamCount);
    }

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLogged;
        base.Dispose();
        // DecoderPath is static and would otherwise still point into this test's folder when the
        // next test runs.
        VideoSettings.Reset();
    }

    private void OnLogged(ConsoleChannel channel, string line)
    {
        // Warnings count here, since a lost sound track is reported as one. An empty _problems is
        // therefore a stricter check than no errors.
        if (channel is ConsoleChannel.Error or ConsoleChannel.Warning)
        {
            lock (_problems)
                _problems.Add(line);
        }
    }

    private static VideoPlayer NewPlayer(string url)
    {
        var player = new SceneObject("Film").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.url = url;
        return player;
    }

    /// <summary>Steps the game clock by <paramref name="seconds"/> in frames of 1/60 s (spread over some real time for the decoders).</summary>
    private void PlayFor(VideoPlayer player, double seconds, double realSeconds = 0)
    {
        // Rounded and not cut off, so a product that falls just below a whole number doesn't lose
        // a frame: 0.25 s gives 15 frames.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1, 1f / 60f);
            if (realSeconds > 0)
                Thread.Sleep(TimeSpan.FromSeconds(realSeconds / frames));
        }
        Assert.Null(player.lastError);
    }

    private void RunUntil(Func<bool> condition, float frameSeconds, int sleepMs = 1)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"gave up after {Patience.TotalSeconds} s; problems: {string.Join(" | ", _problems)}");
            Host.Step(1, frameSeconds);
            Thread.Sleep(sleepMs);
        }
    }

    /// <summary>
    /// Gives the largest absolute sample of either side in [from, to), or 0 for an empty range.
    /// </summary>
    private float Peak(int from, int to)
    {
        var peak = 0f;
        for (var f = from; f < to; f++)
            peak = Math.Max(peak, Math.Max(Math.Abs(_heard.Left(f)), Math.Abs(_heard.Right(f))));
        return peak;
    }

    /// <summary>
    /// Gives the first frame whose left sample is beyond 0.05 either way, or int.MaxValue if there
    /// is none, so that comparisons with a real position fail.
    /// </summary>
    private int FirstLoud(int from)
    {
        for (var f = from; f < _heard.Frames; f++)
        {
            if (Math.Abs(_heard.Left(f)) > 0.05f)
                return f;
        }
        return int.MaxValue;
    }

    /// <summary>The frames heard in [from, to) are the clip's tone: its level (a mono track is heard at -3 dB on each side) and its pitch.</summary>
    private void AssertTone(int from, int to, string when)
    {
        // The pitch is counted in whole periods, so a short range is too coarse: one period more
        // is 2.5 Hz over 0.4 s but 10 Hz over 0.1 s, beyond the 5 Hz allowed below.
        Assert.True(to - from > Rate / 10, $"{when}: only {to - from} frames");
        double sum = 0;
        var crossings = 0;
        for (var f = from; f < to; f++)
        {
            var l = _heard.Left(f);
            Assert.Equal(l, _heard.Right(f));
            sum += l * l;
            // A change of sign between neighbours is one crossing. The first frame is skipped
            // because its neighbour lies outside the range.
            if (f > from && (_heard.Left(f - 1) < 0) != (l < 0))
                crossings++;
        }
        var seconds = (to - from) / (double)Rate;
        var rms = Math.Sqrt(sum / (to - from));
        // The first division turns a sine's amplitude into its RMS level, the second takes off the
        // 3 dB for each side. Together they halve it: an amplitude of 0.8 would give 0.4.
        var expected = TestClips.ToneAmplitude / Math.Sqrt(2) / Math.Sqrt(2);
        Assert.InRange(rms, expected * 0.9, expected * 1.1);
        // A sine crosses zero twice in each period, so half the crossings per second is the
        // frequency.
        Assert.InRange(crossings / 2 / seconds, TestClips.ToneFrequency - 5, TestClips.ToneFrequency + 5);
    }
}
