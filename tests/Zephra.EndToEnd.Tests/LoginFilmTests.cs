using AVG;
using Vessa;
using Vessa.Video;
using Zephra.EndToEnd.Tests.Support;
using ZephraEngine;

namespace Zephra.EndToEnd.Tests;

/// <summary>The packed sample's login film: made by the packer, played before the login window, never in its way.</summary>
public sealed class LoginFilmTests : IDisposable
{
    private const string FilmWindow = "LoginFilmWindow";

    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-film-").FullName;
    private GameDriver? _game;

    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_work, recursive: true);
    }

    [Fact]
    public void The_film_plays_to_its_end_and_then_the_login_window_opens()
    {
        var game = _game = new GameDriver();
        game.Boot();

        game.WaitForWindow(FilmWindow);
        var film = game.FindWindow(FilmWindow);
        var player = film.GetComponent<VideoPlayer>()!;
        var image = film.GetComponent<PlatformVideoPlayer>()!.image!;
        // The film keeps the game clock, and the test steps it much faster than real time: frames at the
        // pace of a person watching give the decoder the time it has in a real run.
        var shown = new HashSet<long>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!WindowManager.Get().IsOpen("LoginWindow"))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the film didn't end");
            game.Host.Step();
            if (player.isPlaying && image.texture == player.texture && image.Enabled)
                shown.Add(player.frame);
            Thread.Sleep(15);
        }

        Assert.Equal(2.0, player.length, 2);
        Assert.Equal(player.length, player.time, 6);
        Assert.True(shown.Count > 10, $"the film showed {shown.Count} pictures");
        Assert.False(WindowManager.Get().IsOpen(FilmWindow));
        Assert.DoesNotContain(game.Log, l => l.Contains("[VideoPlayer]", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_its_film_the_package_still_reaches_the_login_window_with_one_error_line()
    {
        var package = GameDriver.Pack(GameDriver.SampleSource, Path.Combine(_work, "package"));
        Directory.Delete(Path.Combine(package, "vedio"), recursive: true);
        var game = _game = new GameDriver(package);
        game.Boot();

        game.WaitForWindow("LoginWindow");

        var error = Assert.Single(game.Log, l => l.Contains("/vedio/LoginVideo.mp4", StringComparison.Ordinal));
        Assert.StartsWith("ERROR [VideoPlayer] ", error, StringComparison.Ordinal);
        Assert.Contains("doesn't exist", error, StringComparison.Ordinal);
        Assert.False(WindowManager.Get().IsOpen(FilmWindow));
    }
}
