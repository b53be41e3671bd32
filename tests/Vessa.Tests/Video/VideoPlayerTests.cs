/*
 * Drives VideoPlayer against a real ffmpeg child process while the tests supply the game clock
 * through Host.Step, so film time and real time advance independently. A typical test builds a
 * player with NewPlayer, steps frames through RunUntil or StepClockTo, then checks its state, its
 * events and the error lines that OnLogged gathers in _errorLines. Decoder processes are watched
 * through /proc, which ties those tests to Linux. The two probe tests feed JSON straight to
 * VideoProbe.Parse and need no player. VideoSettings is shared static state, so Dispose resets it
 * after each test.
 */
using System.Diagnostics;
using Vessa.Tests.Support;
using Vessa.Video;

namespace Vessa.Tests.Video;

/// <summary>The video player on clips made by the real ffmpeg, decoded by a real child process.</summary>
public sealed class VideoPlayerTests : EngineTest
{
    /// <summary>
    /// Limits RunUntil in real time, not game time, so a decoder that hangs fails the test instead
    /// of blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Filled by OnLogged under a lock, so log calls from two threads at once can't corrupt the
    /// list.
    /// </summary>
    private readonly List<string> _errorLines = [];

    public VideoPlayerTests()
    {
        // The event is static and outlives this instance. Dispose has to unsubscribe, or lines
        // from later tests would land in this list too.
        EngineConsole.Logged += OnLogged;
    }

    [Fact]
    public void Preparing_measures_the_clip_and_sizes_the_texture()
    {
        var player = NewPlayer(TestClips.RedBlue);
        var prepared = 0;
        player.prepareCompleted += _ => prepared++;

        player.Prepare();
        // Prepare returns before the clip is measured; the result shows up during later frames.
        // That is why the test steps on, with a frame time of zero to show that preparing needs no
        // game time.
        Assert.False(player.isPrepared);
        RunUntil(() => player.isPrepared, 0f);

        Assert.Equal(1, prepared);
        Assert.Equal(2.0, player.length, 3);
        // 2 s at 10 frames a second gives the 20 frames.
        Assert.Equal((64, 48, 10f, 20L), (player.width, player.height, player.frameRate, player.frameCount));
        Assert.Equal((64, 48), (player.texture!.Width, player.texture.Height));
        Assert.False(player.isPlaying);
        Assert.Empty(_errorLines);
    }

    [Fact]
    public void Frames_follow_the_game_clock_not_the_decoder()
    {
        var player = NewPlayer(TestClips.RedBlue);
        player.Prepare();
        // Waits for frame 0 as well as for isPrepared, so a picture is already in the texture
        // before Play and the colour check below has something to read.
        RunUntil(() => player.isPrepared && player.frame == 0, 0f);
        player.Play();

        // The decoder runs ahead, but with the clock standing still the first frame stays.
        var clock = Stopwatch.StartNew();
        // 300 ms of real time would be three frames of this 10 frames a second clip, enough to
        // show a player that followed real time.
        while (clock.ElapsedMilliseconds < 300)
        {
            Host.Step(1, 0f);
            Thread.Sleep(5);
        }
        Assert.Equal((0L, 0.0), (player.frame, player.time));
        AssertColour(player, 255, 0, 0);

        // At 10 frames a second, 0.5 s is frame 5, still in the red part, and 1.5 s further down
        // is frame 15, in the blue part.
        StepClockTo(player, 0.5);
        WaitForFrame(player, 5);
        AssertColour(player, 255, 0, 0);

        StepClockTo(player, 1.5);
        WaitForFrame(player, 15);
        AssertColour(player, 0, 0, 255);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void Play_alone_prepares_plays_to_the_end_and_ends_the_decoder()
    {
        var player = NewPlayer(TestClips.RedBlue);
        var events = new List<string>();
        player.prepareCompleted += _ => events.Add("prepared");
        player.started += _ => events.Add("started");
        player.loopPointReached += _ => events.Add("finished");

        player.Play();
        Assert.True(player.isPlaying);
        // The id has to be caught while the film runs, because DecoderProcessId is null again once
        // it has ended. The ??= keeps the first id seen.
        int? pid = null;
        RunUntil(() =>
        {
            pid ??= player.DecoderProcessId;
            return !player.isPlaying;
        }, 1f / 60f);

        Assert.Equal(["prepared", "started", "finished"], events);
        // At the end the time stays at the clip's length and doesn't go back to 0, unlike after
        // Stop.
        Assert.Equal(2.0, player.time, 6);
        Assert.Null(player.DecoderProcessId);
        Assert.NotNull(pid);
        WaitUntilGone(pid.Value);
        Assert.Empty(_errorLines);

        // Played again, it starts over.
        player.Play();
        RunUntil(() => !player.isPlaying, 1f / 60f);
        Assert.Equal(["prepared", "started", "finished", "prepared", "started", "finished"], events);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a key that the test turns into a URL or a
    /// setting, and a part of the error text expected.
    /// </summary>
    public static TheoryData<string, string, string> Unplayable => new()
    {
        { "missing file", "missing", "doesn't exist" },
        { "not a video", "broken", "ffprobe: " },
        { "no decoder", "no decoder", "could not be started" },
        { "no probe", "no probe", "could not be started" },
        { "web URL", "http", "Unsupported protocol" },
        { "no URL", "", "no URL is set" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_video_that_cannot_play_reports_one_error_and_stops(string what, string setup, string reason)
    {
        // "no decoder" and "no probe" fall through to the last arm and get a good clip, so the
        // wrong tool path is the one thing that can make them fail.
        var url = setup switch
        {
            "missing" => Path.Combine(DataFolder, "missing.mp4"),
            "broken" => TestClips.Broken,
            "http" => "http://127.0.0.1:9/film.mp4",
            "" => "",
            _ => TestClips.RedBlue,
        };
        if (setup == "no decoder")
            VideoSettings.DecoderPath = Path.Combine(DataFolder, "nowhere", "ffmpeg");
        if (setup == "no probe")
            VideoSettings.ProbePath = Path.Combine(DataFolder, "nowhere", "ffprobe");
        var player = NewPlayer(url);
        var errors = new List<string>();
        var finished = 0;
        player.errorReceived += (_, message) => errors.Add(message);
        player.loopPointReached += _ => finished++;

        player.Play();
        // Play reports playing even for a video that can't play. The failure arrives in a later
        // frame and clears isPlaying, which is what the loop below waits for.
        Assert.True(player.isPlaying, what);
        RunUntil(() => !player.isPlaying, 1f / 60f);

        var error = Assert.Single(errors);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        var line = Assert.Single(_errorLines);
        // The console line may say more than the event's message, but must contain it whole.
        Assert.Contains(error, line, StringComparison.Ordinal);
        Assert.Equal(error, player.lastError);
        Assert.Equal(0, finished);
        Assert.False(player.isPrepared);
        Assert.Null(player.DecoderProcessId);

        // Nothing more comes while frames go on.
        Host.Step(30);
        Assert.Single(errors);
        Assert.Single(_errorLines);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("destroy the player")]
    [InlineData("destroy its object")]
    public void Letting_go_of_a_playing_video_ends_its_decoder(string how)
    {
        var player = NewPlayer(TestClips.Long);
        player.Play();
        // Reaching frame 3 proves that the decoder has delivered pictures, so the test ends a
        // process in the middle of its work and not one still starting.
        RunUntil(() => player.frame >= 3, 1f / 60f);
        // Read before letting go, since the player may not give the id afterwards.
        var pid = player.DecoderProcessId!.Value;
        Assert.True(Directory.Exists($"/proc/{pid}"), "the decoder isn't running");

        switch (how)
        {
            case "stop":
                player.Stop();
                Assert.False(player.isPlaying);
                Assert.Equal(0.0, player.time);
                break;
            case "destroy the player":
                EngineObject.Destroy(player);
                break;
            default:
                EngineObject.Destroy(player.SceneObject);
                break;
        }
        Host.Step();

        WaitUntilGone(pid);
        Assert.Empty(_errorLines);
    }

    [Fact]
    public void Stopping_while_preparing_ends_the_decoder_that_was_being_started()
    {
        var player = NewPlayer(TestClips.Long);
        var prepared = 0;
        player.prepareCompleted += _ => prepared++;
        // Children that already exist are set aside, so a decoder left from elsewhere in the test
        // run isn't taken for this player's.
        var before = DecoderChildren();

        player.Prepare();
        // No frame is stepped between Prepare and Stop, so the stop arrives while preparation is
        // still under way.
        player.Stop();
        var clock = Stopwatch.StartNew();
        // Runs the full two seconds and not until a condition holds: that an event doesn't come
        // can be shown just by giving it time to come.
        while (clock.Elapsed < TimeSpan.FromSeconds(2))
        {
            Host.Step(1, 0f);
            Thread.Sleep(10);
        }

        Assert.Equal(0, prepared);
        Assert.False(player.isPrepared);
        RunUntil(() => DecoderChildren().Except(before).Count() == 0, 0f);
    }

    /// <summary>
    /// The first row divides 30000 by 1001 to get 29.97. The second has no usable r_frame_rate, so
    /// avg_frame_rate gives 25, and the missing frame count becomes 4.0 s * 25 = 100. The third has
    /// no duration, so 50 frames / 10 a second gives 5.0 s.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"width":64,"height":48,"r_frame_rate":"30000/1001","nb_frames":"60"}],"format":{"duration":"2.002000"}}""", 29.97, 2.002, 60)]
    [InlineData("""{"streams":[{"width":64,"height":48,"r_frame_rate":"0/0","avg_frame_rate":"25/1"}],"format":{"duration":"4.000000"}}""", 25, 4.0, 100)]
    [InlineData("""{"streams":[{"width":64,"height":48,"r_frame_rate":"10/1","nb_frames":"50"}],"format":{"duration":"N/A"}}""", 10, 5.0, 50)]
    public void The_probe_reads_rate_length_and_frames_from_what_it_has(string json, double rate, double length, long frames)
    {
        var info = VideoProbe.Parse(json);

        Assert.Equal((64, 48), (info.Width, info.Height));
        Assert.Equal(rate, info.FrameRate, 2);
        Assert.Equal(length, info.Length, 6);
        Assert.Equal(frames, info.FrameCount);
    }

    /// <summary>
    /// Each row lacks one thing the player can't do without: a stream, a rate (0/0 with no average
    /// to fall back on), or a width above zero.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[],"format":{"duration":"1.0"}}""", "no video stream")]
    [InlineData("""{"streams":[{"width":64,"height":48,"r_frame_rate":"0/0"}]}""", "no frame rate")]
    [InlineData("""{"streams":[{"width":0,"height":48,"r_frame_rate":"10/1"}]}""", "no picture size")]
    public void The_probe_refuses_what_it_cannot_play(string json, string reason)
    {
        var e = Assert.Throws<VideoException>(() => VideoProbe.Parse(json));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unsubscribes first, so lines logged while the base class tears down aren't collected. The
    /// settings are reset last, after that teardown.
    /// </summary>
    public override void Dispose()
    {
        EngineConsole.Logged -= OnLogged;
        base.Dispose();
        VideoSettings.Reset();
    }

    private void OnLogged(ConsoleChannel channel, string line)
    {
        // Warnings are passed over, so an empty _errorLines says nothing about them.
        if (channel == ConsoleChannel.Error)
        {
            lock (_errorLines)
                _errorLines.Add(line);
        }
    }

    private static VideoPlayer NewPlayer(string url)
    {
        var player = new SceneObject("Film").AddComponent<VideoPlayer>();
        // Set before the first frame is stepped, so that playback starts when a test calls Play
        // and not by itself.
        player.playOnAwake = false;
        player.url = url;
        return player;
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until the condition holds, giving the decoder real time between them.</summary>
    private void RunUntil(Func<bool> condition, float frameSeconds)
    {
        var clock = Stopwatch.StartNew();
        // The condition is checked before the first step, so a condition that already holds costs
        // no frame. With a frame time of 0 the decoder gets real time while the film's clock
        // stands still.
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"gave up after {Patience.TotalSeconds} s; errors: {string.Join(" | ", _errorLines)}");
            Host.Step(1, frameSeconds);
            Thread.Sleep(1);
        }
    }

    // Steps of an eighth of a second add up exactly, so the frame due at each time is known.
    private void StepClockTo(VideoPlayer player, double seconds)
    {
        // The player must be playing, as the loop ends when its time moves. Targets have to be
        // multiples of 0.125: 0.5 takes four steps from 0, while 0.3 would stop at 0.375 and fail
        // the exact comparison.
        while (player.time < seconds)
            Host.Step(1, 0.125f);
        Assert.Equal(seconds, player.time);
    }

    private void WaitForFrame(VideoPlayer player, long frame)
    {
        // Waiting for "at least" and then comparing exactly makes a player that runs past the
        // frame fail at once, with the frame it reached, and not by running out of patience.
        RunUntil(() => player.frame >= frame, 0f);
        Assert.Equal(frame, player.frame);
    }

    private static void AssertColour(VideoPlayer player, int r, int g, int b)
    {
        var texture = player.texture!;
        AssertNear(texture.GetPixel(texture.Width / 2, texture.Height / 2), r, g, b, $"frame {player.frame}");
        // The white band along the picture's top is at the top of the texture too (y counts up from the bottom).
        AssertNear(texture.GetPixel(texture.Width / 2, texture.Height - 2), 255, 255, 255, $"the top of frame {player.frame}");
    }

    private static void AssertNear(Color c, int r, int g, int b, string what)
    {
        // Each colour channel may be off by up to 24, since video compression doesn't keep colours
        // exact: 231 still passes for 255, 230 doesn't. Alpha must be exactly 255.
        Assert.True(Math.Abs(c.R8 - r) <= 24 && Math.Abs(c.G8 - g) <= 24 && Math.Abs(c.B8 - b) <= 24 && c.A8 == 255,
            $"{what} shows ({c.R8}, {c.G8}, {c.B8}, {c.A8}), expected ({r}, {g}, {b})");
    }

    /// <summary>
    /// A child that has exited keeps its /proc entry until its parent collects the exit status, so
    /// this also checks that the process was waited for.
    /// </summary>
    private void WaitUntilGone(int pid) => RunUntil(() => !Directory.Exists($"/proc/{pid}"), 0f);

    /// <summary>The ffmpeg processes that are children of this test run.</summary>
    private static HashSet<int> DecoderChildren()
    {
        var self = Environment.ProcessId;
        var found = new HashSet<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Folders such as /proc/sys aren't processes; those of processes are named by their
            // number.
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
                continue;
            // A process can end between the listing and the read. The IOException then means it is
            // gone, and it is left out.
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name stands in parentheses and may itself contain a parenthesis or spaces,
                // so the last one marks its end.
                var close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                // After the name come the state and the parent's id. For "42 (ffmpeg) S 7 ..." the
                // text from close + 2 is "S 7 ...", and its second field gives parent 7.
                var parent = int.Parse(stat[(close + 2)..].Split(' ')[1]);
                if (name == "ffmpeg" && parent == self)
                    found.Add(pid);
            }
            catch (IOException)
            {
            }
        }
        return found;
    }
}
