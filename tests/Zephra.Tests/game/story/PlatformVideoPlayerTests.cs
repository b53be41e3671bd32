/*
 * Drives a PlatformVideoPlayer from Lua with a real clip and decoder, and checks what the script
 * hears. The constructor puts a RawImage, a VideoPlayer and the film component on one object and
 * wires them together. A test arranges the clip and decoder path first, then runs a script that
 * fills the Lua global heard. RunUntil steps the host until that list reaches the awaited length,
 * and the assertions read the list, the console and the log.
 */
using System.Diagnostics;
using AVG;
using Vessa;
using Vessa.Tests.Video;
using Vessa.UI;
using Vessa.Video;
using ZephraEngine.BrimFramework;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Game.Story;

/// <summary>The login film as a script drives it: real Lua, a clip made by ffmpeg in the package folder, a real decoder.</summary>
public sealed class PlatformVideoPlayerTests : ScriptHostTest
{
    /// <summary>
    /// Wall-clock limit for one RunUntil call, not for a whole test: the film test waits twice, so
    /// it can run for nearly 40 seconds before it fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // The flow of the login scene: prepare, play once prepared, note the end.
    private const string Flow = """
        local film = filmObject:GetComponent(AVG.PlatformVideoPlayer)
        heard = {}
        film.onPrepared = function()
            heard[#heard + 1] = "prepared " .. string.format("%.1f", film.length)
            film:Play()
        end
        film.onFinished = function() heard[#heard + 1] = "finished" end
        film:Prepare()
        """;

    private readonly LuaEnvWrap _env = BrimFramework.Lua.CreateEnv();
    private readonly SceneObject _object;
    private readonly PlatformVideoPlayer _film;
    private readonly RawImage _image;

    public PlatformVideoPlayerTests()
    {
        _object = new SceneObject("LoginFilm", typeof(RectTransform));
        _image = _object.AddComponent<RawImage>();
        var player = _object.AddComponent<VideoPlayer>();
        _film = _object.AddComponent<PlatformVideoPlayer>();
        _film.image = _image;
        _film.videoPlayer = player;
    }

    /// <summary>
    /// Compared as text with log and error lines, so it needs forward slashes and the same folder
    /// and file name that PutFilm writes.
    /// </summary>
    private string FilmPath => Utilities.ToUNIXStyle(PackageFolder) + "/vedio/LoginVideo.mp4";

    [Fact]
    public void The_script_prepares_plays_and_hears_the_end_of_the_film_in_the_raw_image()
    {
        PutFilm(TestClips.RedBlue);

        RunFlow();
        RunUntil(() => Heard().Count == 1);
        // The first entry is written by onPrepared, which also calls Play, so by now the film must
        // be playing and its texture must be on the image.
        Assert.Same(_film.videoPlayer!.texture, _image.texture);
        Assert.True(_film.videoPlayer.isPlaying);
        RunUntil(() => Heard().Count == 2);

        Assert.Equal(["prepared 2.0", "finished"], Heard());
        Assert.Equal(2.0, _film.length, 3);
        Assert.Contains("[PlatformVideoPlayer][SetURL] path = " + FilmPath, Logged);
        Assert.Empty(ErrorLines);
        Assert.DoesNotContain(Captured.Lines, l => l.Channel == ConsoleChannel.Error);
        // Thirty more frames would show a second finish if the film looped or reported its end
        // again.
        Host.Step(30);
        Assert.Equal(2, Heard().Count);
    }

    /// <summary>
    /// The first value selects the setup and the second is a fragment the error line must contain.
    /// The missing film needs no setup, because only PutFilm creates the clip.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "missing film", "doesn't exist" },
        { "broken film", "ffprobe: " },
        { "no decoder", "could not be started" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_film_that_cannot_play_logs_one_line_and_still_finishes_the_flow(string what, string reason)
    {
        if (what == "broken film")
            PutFilm(TestClips.Broken);
        else if (what == "no decoder")
        {
            PutFilm(TestClips.RedBlue);
            VideoSettings.DecoderPath = Path.Combine(DataFolder, "nowhere", "ffmpeg");
        }

        // Flow calls Play only from onPrepared, so a list holding just "finished" proves that a
        // failed Prepare ends the flow by itself.
        RunFlow();
        RunUntil(() => Heard().Count == 1);

        Assert.Equal(["finished"], Heard());
        var line = Assert.Single(Captured.Lines, l => l.Channel == ConsoleChannel.Error).Line;
        Assert.Contains(FilmPath, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Host.Step(30);
        Assert.Equal(["finished"], Heard());
    }

    /// <summary>
    /// Play follows Prepare without waiting, so two calls meet the same missing file; together they
    /// may give only one finish and one error line.
    /// </summary>
    [Fact]
    public void Played_at_once_a_missing_film_finishes_once()
    {
        _env.GetImplCore()!.SetGlobal("filmObject", _object);
        _env.DoString("""
            local film = filmObject:GetComponent(AVG.PlatformVideoPlayer)
            heard = {}
            film.onFinished = function() heard[#heard + 1] = "finished" end
            film:Prepare()
            film:Play()
            """);
        RunUntil(() => Heard().Count == 1);
        Host.Step(30);

        Assert.Equal(["finished"], Heard());
        Assert.Single(Captured.Lines, l => l.Channel == ConsoleChannel.Error);
    }

    public override void Dispose()
    {
        _env.Dispose();
        base.Dispose();
        // The decoder path is static state, so without the reset the bad path of the "no decoder"
        // case would reach later tests.
        VideoSettings.Reset();
    }

    private void PutFilm(string clip)
    {
        Directory.CreateDirectory(Path.Combine(PackageFolder, "vedio"));
        File.Copy(clip, Path.Combine(PackageFolder, "vedio", "LoginVideo.mp4"), overwrite: true);
    }

    private void RunFlow()
    {
        _env.GetImplCore()!.SetGlobal("filmObject", _object);
        _env.DoString(Flow);
    }

    private List<string> Heard()
    {
        // Reads the global afresh on each call, so a script must have created heard first. Lua
        // lists start at 1, hence the range from 1 to Length.
        var heard = (Vessa.Lua.LuaTable)_env.DoString("return heard")![0]!;
        return [.. Enumerable.Range(1, (int)heard.Length).Select(i => heard.Get<string>(i))];
    }

    private void RunUntil(Func<bool> condition)
    {
        // Frames alone are not enough with a real decoder, so each pass steps the host and then
        // sleeps to let real time go by. The time check sits inside the loop, and its message
        // shows what had been heard so far.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "gave up waiting; heard " + string.Join(", ", Heard()));
            Host.Step();
            Thread.Sleep(1);
        }
    }
}
