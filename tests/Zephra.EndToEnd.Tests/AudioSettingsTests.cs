/*
 * Plays the game twice over one temporary data folder to check that audio settings outlive a
 * restart. The first session records its sound to a WAV file, changes the music volume and the
 * voice switch in the settings window, and quits. The recording is then checked for audible music,
 * and a second session must show the same two settings. The folder is new for each test instance,
 * so the first session finds nothing saved.
 */
using System.Numerics;
using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;
using ZephraEngine;

namespace Zephra.EndToEnd.Tests;

public sealed class AudioSettingsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("zephra-e2e-audio-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Music_plays_in_the_main_scene_and_a_volume_set_in_the_settings_window_is_there_after_a_restart()
    {
        var heardPath = Path.Combine(_data, "heard.wav");
        float chosen;
        using (var game = new GameDriver(dataFolder: _data))
        {
            var heard = WavFileAudioDevice.Open(heardPath);
            // Set before the boot, so that music started while booting is recorded too.
            game.Host.Audio = heard;
            game.BootToHome();
            game.WaitFor("the music", () => AudioManager.GetCurrent()?.SoundObjects.SoundBGMObj.isPlaying == true);
            // Lets the music run on at its starting volume, so the recording holds something to
            // measure before the slider lowers it.
            game.Host.Step(30);

            game.Press("MainWindow", "SettingsButton");
            game.WaitForWindow("SettingsWindow");
            PressAlong(game, game.Part<RectTransform>("SettingsWindow", "Panel/MusicSlider"), 0.25f);
            chosen = AudioManager.MusicVolume;
            // The press lands a quarter along the slider, but only a rough range is required; the
            // exact value is kept to compare after the restart.
            Assert.InRange(chosen, 0.1f, 0.4f);
            Assert.Equal(chosen, AudioManager.Get().SoundObjects.SoundBGMObj.volume);
            game.Press("SettingsWindow", "Panel/VoiceSwitch");
            Assert.False(AudioManager.CVSwitch);
            Assert.Equal("关 off", game.Part<Text>("SettingsWindow", "Panel/VoiceSwitch/VoiceSwitchLabel").text);
            game.Press("SettingsWindow", "Panel/CloseButton");
            game.WaitFor("the settings window to close", () => !WindowManager.Get().IsOpen("SettingsWindow"));

            Assert.DoesNotContain(game.Log, l => l.Contains("traceback", StringComparison.Ordinal));

            // Quitting saves the settings, as closing the window does.
            Application.Quit(0);
            // The host gets one more step to act on the quit before the game is disposed.
            game.Host.Step();
            // The recording is closed here because the file is read back right after this block.
            heard.Dispose();
        }

        // What was heard: music, louder before the volume came down.
        var samples = WavReader.Read(File.ReadAllBytes(heardPath)).Samples;
        Assert.True(Loudness(samples) > 0.01f, "the main scene's music was not heard");

        using (var game = new GameDriver(dataFolder: _data))
        {
            game.BootToHome();
            Assert.Equal(chosen, AudioManager.MusicVolume);
            Assert.False(AudioManager.CVSwitch);
            game.Press("MainWindow", "SettingsButton");
            game.WaitForWindow("SettingsWindow");
            Assert.Equal(chosen, game.Part<Slider>("SettingsWindow", "Panel/MusicSlider").value, 3);
            Assert.Equal("关 off", game.Part<Text>("SettingsWindow", "Panel/VoiceSwitch/VoiceSwitchLabel").text);
        }
    }

    /// <summary>Presses a control with the mouse at a fraction of its width, half way up.</summary>
    private static void PressAlong(GameDriver game, RectTransform target, float fraction)
    {
        Canvas.ForceUpdateCanvases();
        // The rectangle is in the control's own space: with X -100, width 200 and fraction 0.25,
        // the press lands at x = -50.
        var r = target.Rect;
        var point = RectTransformUtility.LocalToScreenPoint(target, new Vector2(r.X + r.Width * fraction, r.Y + r.Height / 2));
        game.Host.Input.MoveMouse(point.X, point.Y);
        // A step after each input change lets the game see the move, the press and the release
        // separately.
        game.Host.Step();
        game.Host.Input.PressMouse();
        game.Host.Step();
        game.Host.Input.ReleaseMouse();
        game.Host.Step();
    }

    /// <summary>
    /// Root mean square of the samples: 0.3 and -0.4 give sqrt(0.25 / 2), about 0.35. An empty span
    /// gives 0, as the divisor is at least 1.
    /// </summary>
    private static float Loudness(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
