/*
 * Plays clips of constant level and reads the mixed output, so a check such as 0.3 names the track
 * that is heard. Frames advance at 60 a second: the tests start sounds, step the host and then
 * read the level or the state of the source. The last test follows the vibration counter in the
 * same way.
 */
namespace ZephraEngine.Tests.Audio;

/// <summary>The faults mended in the audio manager, each shown on what is heard.</summary>
public sealed class AudioFaultTests : AudioTest
{
    [Fact]
    public void Music_asked_for_last_plays_even_when_an_earlier_request_is_still_loading()
    {
        Cached(Calm);
        Audio.PlayBGM(Theme);  // loads on a worker
        Audio.PlayBGM(Calm);   // from the cache, at once
        Settle(30);

        // The late arrival of Theme must not take the source over; 0.5 would be heard below if it
        // did.
        Assert.Equal(Key(Calm), Music.clip!.AssetKey);
        Assert.Equal(0.3f, LevelAfter(), 3);
    }

    [Fact]
    public void Tracks_with_one_file_name_in_two_folders_replace_each_other()
    {
        Audio.PlayBGM(Theme);
        Settle();
        Audio.PlayBGM(OtherTheme);
        Settle();

        // 0.25 is the level of the second track. Comparing tracks by file name alone would leave
        // the first one playing at 0.5.
        Assert.Equal(0.25f, LevelAfter(), 3);
    }

    [Fact]
    public void A_track_stopped_by_a_fade_out_starts_again_when_asked_for()
    {
        Audio.PlayBGM(Cached(Theme), 1f, FadaType.FadaIsExit, 0.25f);
        Host.Step(30);
        Assert.False(Music.isPlaying);

        Audio.PlayBGM(Theme);
        Assert.Equal(0.5f, LevelAfter(), 3);
    }

    [Theory]
    [InlineData(FadaType.FadaIsEnter)]
    [InlineData(FadaType.FadaNone)]
    public void Music_switched_off_stays_silent_however_it_is_started(FadaType fada)
    {
        AudioManager.SetMusicSwitch(false);
        Audio.PlayBGM(Cached(Theme), 0.2f, fada);
        Host.Step(90);

        // The source does run, so the silence checked next comes from its gain and not from a
        // track that never started.
        Assert.True(Music.isPlaying);
        Assert.Null(Heard.FirstTime(s => s > 0f));
    }

    [Fact]
    public void A_music_volume_set_while_an_effect_ducks_the_music_is_the_one_the_music_comes_back_to()
    {
        Audio.PlayBGM(Cached(Theme));
        Host.Step(10);
        Audio.PlayEffect(Cached(Tick));  // ducks for 1 s
        Host.Step(20);

        // Set 20 frames, about 0.33 s, after the effect began, while the music is still on its way
        // down.
        AudioManager.SetMusicVolume(0.2f);
        Host.Step(60);

        Assert.Equal(0.2f, Music.volume, 3);
        // The clip's level of 0.5 times the new volume of 0.2 gives 0.1.
        Assert.Equal(0.1f, LevelAfter(), 3);
    }

    [Fact]
    public void Starting_vibration_twice_runs_one_cycle_that_counts_at_its_own_pace_and_ends()
    {
        var vibrate = VibrateManger.Get();
        vibrate.StartVibrate(4, 0.2f);
        Host.Step(3);                  // 0.05 s
        vibrate.StartVibrate(4, 0.2f);
        Host.Step(18);                 // 0.35 s: one cycle of the second start is done

        Assert.True(vibrate.vibrating);
        // One cycle of 0.2 s has ended since the second start, so 4 has become 3. A surviving
        // first cycle, due at 0.2 s, would have taken off one more.
        Assert.Equal(3, vibrate.durationCount);
        Host.Step(45);                 // 1.1 s
        Assert.False(vibrate.vibrating);
        Assert.Equal(0, vibrate.durationCount);
    }
}
