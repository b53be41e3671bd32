/*
 * Checks volumes, switches, fades, ducking, the voice pool and the clip cache of the audio
 * manager. Clips hold one constant level, so the recorded output equals that level times the gains
 * in force, and overlapping sounds add up. Tests that depend on timing put their clips in the
 * cache first, because a clip still being loaded would start some frames later. Volumes and
 * switches also pass through SettingsStore, which is how they reach the next run.
 */
using Vessa;

namespace ZephraEngine.Tests.Audio;

public sealed class AudioManagerTests : AudioTest
{
    [Fact]
    public void With_nothing_stored_every_volume_is_full_every_switch_on_and_the_sources_are_made()
    {
        Assert.Equal((1f, 1f, 1f), (AudioManager.MusicVolume, AudioManager.SoundVolume, AudioManager.VoiceVolume));
        Assert.True(AudioManager.BGMSwitch && AudioManager.EffectSwitch && AudioManager.CVSwitch);
        // The fallback of -1 would show a missing key, so this proves that the defaults were
        // written to the store and not just assumed.
        foreach (var key in new[] { "Music", "Sound", "Voice" })
            Assert.Equal(1f, SettingsStore.GetFloat(key, -1f));
        foreach (var key in new[] { "BGMSwitch", "EffectSwitch", "CVSwitch" })
            Assert.Equal(1, SettingsStore.GetInt(key, -1));

        var node = Audio.SceneObject;
        // The child order is the order in which the sources were attached: the three voice
        // sources, then the effect source, then the music source.
        Assert.Equal(["CVObj_00", "CVObj_01", "CVObj_02", "SoundObj", "MusicObj"],
            Enumerable.Range(0, node.Transform.ChildCount).Select(i => node.Transform.GetChild(i).SceneObject.Name));
        Assert.True(Music.loop);
        Assert.False(Audio.SoundObjects.SoundEffObj.loop);
    }

    [Fact]
    public void The_same_music_twice_changes_nothing_and_another_path_replaces_it()
    {
        Audio.PlayBGM(Theme);
        Settle();
        Assert.Equal(0.5f, LevelAfter(), 3);
        var time = Music.time;

        // The path is already playing, so the whole request is ignored, the new volume included;
        // applying it would give 0.1.
        Audio.PlayBGM(Theme, 0.2f);
        Assert.Equal(0.5f, LevelAfter(10), 3);
        Assert.True(Music.time > time, "the music started again");

        Audio.PlayBGM(Calm);
        Settle();
        Assert.Equal(0.3f, LevelAfter(), 3);
    }

    [Fact]
    public void A_fade_in_from_full_volume_is_full_at_once_and_a_fade_out_falls_to_silence_and_stops()
    {
        Audio.PlayBGM(Cached(Theme), 1f, FadaType.FadaIsEnter);
        Host.Step();
        Assert.Equal(1f, Music.volume);
        Assert.Equal(0.5f, Heard.Left(Heard.Frames - 1), 3);

        Audio.PlayEffect(Cached(Line), 1f, FadaType.FadaIsExit, 0.5f);
        var effect = Audio.SoundObjects.SoundEffObj;
        // 15 frames are 0.25 s, half of the 0.5 s fade, so the volume should be near 0.5. The 20
        // frames after that carry it past the end.
        Host.Step(15);
        Assert.InRange(effect.volume, 0.4f, 0.6f);
        Host.Step(20);
        Assert.False(effect.isPlaying);
        Assert.Equal(0f, effect.volume);
    }

    [Fact]
    public void An_effect_of_one_second_ducks_the_music_to_half_over_half_a_second_and_back_over_a_quarter()
    {
        var tick = Cached(Tick);
        Audio.PlayBGM(Cached(Theme));
        Host.Step(10);
        // Clearing the recording makes time 0 the moment the effect starts; the times below count
        // from there. The tick itself is silent, so the recording holds the music alone.
        Heard.Clear();

        Audio.PlayEffect(tick);
        Host.Step(60);

        // The music alone is 0.5: ducked to half it is 0.25.
        var down = Heard.FirstTime(s => s <= 0.2501f)!.Value;
        var up = Heard.FirstTime(s => s >= 0.4999f, down)!.Value;
        Assert.InRange(down, 0.45, 0.55);
        Assert.InRange(up - down, 0.2, 0.3);
        // Halfway through the half second down, the gain is 0.75, and 0.5 times 0.75 is 0.375.
        Assert.InRange(Heard.At(0.25), 0.36f, 0.39f);
        // Down takes 0.5 s and back 0.25 s, so by 0.9 s the music has been at its full level for a
        // while.
        Assert.Equal(0.5f, Heard.At(0.9), 3);
        Assert.Equal(1f, Music.volume);
    }

    [Fact]
    public void Four_overlapping_voice_lines_all_play_and_the_fourth_says_the_pool_is_busy()
    {
        var line = Cached(Line);
        // Three lines take up the three pooled voice sources without an error; the next one needs
        // a source of its own.
        for (var i = 0; i < 3; i++)
            Audio.PlayCV(line);
        Assert.Empty(Errors);
        Audio.PlayCV(line);

        Assert.Equal(["超过三个声音源"], Errors);
        // All four lines are heard together: 4 times 0.1 is 0.4.
        Assert.Equal(0.4f, LevelAfter(), 3);
        Assert.NotNull(Audio.SceneObject.Find("CVObj_04"));
        // The extra source is made for that one line: it goes once the line has played.
        Host.Step(70);
        Assert.Null(Audio.SceneObject.Find("CVObj_04"));
    }

    [Fact]
    public void A_run_that_ends_with_the_music_switched_off_starts_the_next_with_music_volume_0()
    {
        AudioManager.SetSoundVolume(0.4f);
        AudioManager.SetMusicSwitch(false);
        // Switching the music off stores 0 as its volume, and that is the value the next run reads
        // back.
        Assert.Equal(0f, SettingsStore.GetFloat("Music", -1f));
        Assert.True(SettingsStore.Save());

        // Destroying the manager and resetting the store stand in for a restart. Save has to come
        // first, or the values set above would not be there to read again.
        AudioManager.SafeDestroyImmediate();
        SettingsStore.Reset();

        Assert.Equal(0f, AudioManager.MusicVolume);
        Assert.False(AudioManager.BGMSwitch);
        Assert.Equal(0.4f, AudioManager.SoundVolume);
        Assert.Equal(0.4f, Audio.SoundObjects.SoundEffObj.volume);
    }

    /// <summary>
    /// An expected value of null means that the name matches no channel and that all three sources
    /// must keep their setting.
    /// </summary>
    [Theory]
    [InlineData("BGM", "music")]
    [InlineData("Effect", "effect")]
    [InlineData("CV", "voice")]
    [InlineData("Music", null)]
    [InlineData("", null)]
    public void SetLoop_reaches_only_the_channel_it_names(string channel, string? expected)
    {
        var sources = new Dictionary<string, AudioSource>
        {
            ["music"] = Music,
            ["effect"] = Audio.SoundObjects.SoundEffObj,
            ["voice"] = Audio.SoundObjects.VoiceSources.First(),
        };
        var before = sources.ToDictionary(p => p.Key, p => p.Value.loop);

        // The named channel gets the opposite of its present setting, so a change is visible; for
        // an unknown name the value passed is true.
        Audio.SetLoop(channel, !(expected is null ? false : before[expected]));

        foreach (var (name, source) in sources)
            Assert.Equal(name == expected ? !before[name] : before[name], source.loop);
    }

    [Fact]
    public void Switching_a_channel_off_silences_it_and_on_again_brings_back_its_volume()
    {
        AudioManager.SetMusicVolume(0.6f);
        Audio.PlayBGM(Cached(Theme));
        // The clip's 0.5 times the volume of 0.6 gives 0.3, the level that must return once the
        // switch is on again.
        Assert.Equal(0.3f, LevelAfter(), 3);

        AudioManager.SetMusicSwitch(false);
        Assert.Equal(0f, LevelAfter(), 3);
        Audio.PlayEffect(Cached(Tick)); // no ducking while the music is off
        Assert.Equal(0f, LevelAfter(20), 3);

        AudioManager.SetMusicSwitch(true);
        Assert.Equal(0.6f, SettingsStore.GetFloat("Music"));
        Assert.Equal(0.3f, LevelAfter(), 3);
    }

    [Fact]
    public void Clips_are_cached_by_key_until_cleared()
    {
        var clip = Cached(Line);
        Assert.Same(clip, Audio.Get(Key(Line)));
        var other = new AudioClip([0f], 1, 8000);
        // A key that is already cached keeps its first clip, and a null clip isn't stored; neither
        // call throws.
        Audio.Add(Key(Line), other);
        Audio.Add("none", null);
        Assert.Same(clip, Audio.Get(Key(Line)));
        Assert.Null(Audio.Get("none"));

        Audio.Clear();
        Assert.Null(Audio.Get(Key(Line)));
    }

    [Fact]
    public void An_empty_music_path_is_logged_and_empty_effect_or_voice_paths_are_ignored()
    {
        Audio.PlayBGM("");
        Audio.PlayEffect("");
        // The cast picks the overload that takes a path, as PlayCV also accepts a clip.
        Audio.PlayCV((string?)null);
        Assert.Equal([AudioManager.EmptyMusicPathLog], Errors);
    }
}
