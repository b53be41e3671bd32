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
    public void The_film_plays_to_its_end_with_its_tone_and_then_the_login_window_opens()
    {
        var game = _game = new GameDriver();
        var sound = (WavFileAudioDevice)WavFileAudioDevice.Open(Path.Combine(_work, "heard.wav"));
        game.Host.Audio = sound;
        game.Boot();

        game.WaitForWindow(FilmWindow);
        var film = game.FindWindow(FilmWindow);
        var player = film.GetComponent<VideoPlayer>()!;
        var image = film.GetComponent<PlatformVideoPlayer>()!.image!;
        // The film keeps the game clock, and the test steps it much faster than real time: frames at the
        // pace of a person watching give the decoder the time it has in a real run.
        var shown = new HashSet<long>();
        long? filmStart = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!WindowManager.Get().IsOpen("LoginWindow"))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the film didn't end");
            game.Host.Step();
            if (player.isPlaying && image.texture == player.texture && image.Enabled)
                shown.Add(player.frame);
            if (player.isPlaying && player.time > 0)
                filmStart ??= sound.FramesWritten - (long)Math.Round(player.time * AudioMixer.SampleRate);
            Thread.Sleep(15);
        }
        sound.Dispose();

        Assert.Equal(2.0, player.length, 2);
        Assert.Equal(player.length, player.time, 6);
        Assert.True(shown.Count > 10, $"the film showed {shown.Count} pictures");
        Assert.False(WindowManager.Get().IsOpen(FilmWindow));
        Assert.DoesNotContain(game.Log, l => l.Contains("[VideoPlayer]", StringComparison.Ordinal));

        // The recipe's tone between the fades: ffmpeg's sine (amplitude 1/8) at volume 0.3, a mono track
        // heard at -3 dB on each side; its RMS is 0.125 x 0.3 / 2.
        Assert.NotNull(filmStart);
        var (rms, pitch) = Tone(Path.Combine(_work, "heard.wav"), filmStart.Value + AudioMixer.SampleRate / 2, AudioMixer.SampleRate);
        const double Level = 0.125 * 0.3 / 2;
        Assert.InRange(rms, Level * 0.85, Level * 1.15);
        Assert.InRange(pitch, 435, 445);
    }

    /// <summary>The level (RMS of the left channel) and the pitch (by zero crossings) of <paramref name="count"/> frames of a 16-bit stereo WAVE file.</summary>
    private static (double Rms, double Pitch) Tone(string wav, long from, int count)
    {
        var bytes = File.ReadAllBytes(wav);
        const int header = 44;
        Assert.True(header + (from + count) * 4 <= bytes.Length, $"only {(bytes.Length - header) / 4} frames were heard");
        double sum = 0;
        var crossings = 0;
        var last = 0;
        for (var f = from; f < from + count; f++)
        {
            int left = BitConverter.ToInt16(bytes, header + (int)f * 4);
            sum += (left / 32767.0) * (left / 32767.0);
            if (f > from && (last < 0) != (left < 0))
                crossings++;
            last = left;
        }
        return (Math.Sqrt(sum / count), crossings / 2.0 / count * AudioMixer.SampleRate);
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
