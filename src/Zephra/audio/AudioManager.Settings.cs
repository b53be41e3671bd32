/*
 * Changes a channel's volume or switch in three places: the AudioSoundSetting component, the
 * settings store and the live sources. Each setter updates the component first, because
 * ApplyVolume passes the level through Heard, which reads the switch from there. Fades and ducking
 * call Heard on their steps too, so a switch flipped during a fade takes effect on its next step.
 * ApplyStoredSettings runs the same setters when the manager is created, to bring the saved values
 * into use.
 */
using System.Globalization;
using Vessa;

namespace ZephraEngine;

/// <summary>The channel volumes and switches: saved under their keys and applied to the channels' sources.</summary>
public sealed partial class AudioManager
{
    public static float MusicVolume => Get().SoundSetting.BGMVolume;
    public static float SoundVolume => Get().SoundSetting.EffectVolume;
    public static float VoiceVolume => Get().SoundSetting.CVVolume;
    public static bool BGMSwitch => Get().SoundSetting.BGMSwitch;
    public static bool EffectSwitch => Get().SoundSetting.EffectSwitch;
    public static bool CVSwitch => Get().SoundSetting.CVSwitch;

    /// <summary>
    /// A volume set while the music is off is kept and saved, but the source stays silent: with
    /// 0.6, BGMVolume and the store get 0.6 while Heard returns 0.
    /// </summary>
    public static void SetMusicVolume(float volume)
    {
        var manager = Get();
        manager.SoundSetting.BGMVolume = volume;
        SettingsStore.SetFloat(AudioSoundSetting.Key(SettingAudioBtnType.Music), volume);
        EngineConsole.Log("CS SaveMusicVolume:" + volume.ToString(CultureInfo.InvariantCulture));
        manager.ApplyVolume(SettingAudioBtnType.Music, volume);
    }

    public static void SetSoundVolume(float volume)
    {
        var manager = Get();
        manager.SoundSetting.EffectVolume = volume;
        SettingsStore.SetFloat(AudioSoundSetting.Key(SettingAudioBtnType.Sound), volume);
        manager.ApplyVolume(SettingAudioBtnType.Sound, volume);
    }

    public static void SetVoiceVolume(float volume)
    {
        var manager = Get();
        manager.SoundSetting.CVVolume = volume;
        SettingsStore.SetFloat(AudioSoundSetting.Key(SettingAudioBtnType.Voice), volume);
        manager.ApplyVolume(SettingAudioBtnType.Voice, volume);
    }

    public static void SetMusicSwitch(bool on)
    {
        var manager = Get();
        // Must come before ApplyVolume, or Heard would still see the old state and music just
        // switched on would stay at 0.
        manager.SoundSetting.BGMSwitch = on;
        SetSwitch(SettingAudioBtnType.BGMSwitch, on);
        // Switching leaves BGMVolume alone, so with 0.7 set, off applies 0 and on applies 0.7
        // again.
        manager.ApplyVolume(SettingAudioBtnType.Music, on ? manager.SoundSetting.BGMVolume : 0f);
    }

    public static void SetSoundSwitch(bool on)
    {
        var manager = Get();
        manager.SoundSetting.EffectSwitch = on;
        SetSwitch(SettingAudioBtnType.EffectSwitch, on);
        manager.ApplyVolume(SettingAudioBtnType.Sound, on ? manager.SoundSetting.EffectVolume : 0f);
    }

    public static void SetVoiceSwitch(bool on)
    {
        var manager = Get();
        manager.SoundSetting.CVSwitch = on;
        SetSwitch(SettingAudioBtnType.CVSwitch, on);
        manager.ApplyVolume(SettingAudioBtnType.Voice, on ? manager.SoundSetting.CVVolume : 0f);
    }

    /// <summary>Reads the six stored values (1.0 and on when absent) and applies them, volumes first.</summary>
    private void ApplyStoredSettings()
    {
        // All six are read before the first setter runs, because the setters write to these same
        // keys.
        var effect = AudioSoundSetting.StoredVolume(SettingAudioBtnType.Sound);
        var music = AudioSoundSetting.StoredVolume(SettingAudioBtnType.Music);
        var voice = AudioSoundSetting.StoredVolume(SettingAudioBtnType.Voice);
        var musicOn = AudioSoundSetting.StoredSwitch(SettingAudioBtnType.BGMSwitch);
        var effectOn = AudioSoundSetting.StoredSwitch(SettingAudioBtnType.EffectSwitch);
        var voiceOn = AudioSoundSetting.StoredSwitch(SettingAudioBtnType.CVSwitch);
        SetSoundVolume(effect);
        SetMusicVolume(music);
        SetVoiceVolume(voice);
        // The volumes are in the component by now, so a switch that is on applies the saved volume
        // and not the default of 1.
        SetMusicSwitch(musicOn);
        SetSoundSwitch(effectOn);
        SetVoiceSwitch(voiceOn);
    }

    /// <summary>
    /// StoredSwitch counts only exactly 1 as on, hence 1 or 0.
    /// </summary>
    private static void SetSwitch(SettingAudioBtnType key, bool on) => SettingsStore.SetInt(AudioSoundSetting.Key(key), on ? 1 : 0);

    /// <summary>
    /// Sets the channel's sources to <paramref name="volume"/> (silent while the channel is off) and stores the
    /// volume under its key. Voice goes to every voice source, so a line is never louder than the setting.
    /// </summary>
    private void ApplyVolume(SettingAudioBtnType channel, float volume)
    {
        var heard = Heard(channel, volume);
        switch (channel)
        {
            case SettingAudioBtnType.Music:
                SoundObjects.SoundBGMObj.volume = heard;
                break;
            case SettingAudioBtnType.Sound:
                SoundObjects.SoundEffObj.volume = heard;
                break;
            default:
                // Kept for the extra source that SoundCVObj makes when all three are busy, so that
                // it starts at the same level.
                SoundObjects.VoiceLevel = heard;
                foreach (var source in SoundObjects.VoiceSources)
                    source.volume = heard;
                break;
        }
        SettingsStore.SetFloat(AudioSoundSetting.Key(channel), volume);
    }

    /// <summary><paramref name="level"/>, or nothing while the channel is switched off.</summary>
    private float Heard(SettingAudioBtnType channel, float level)
    {
        // The last arm takes Voice but also any switch value, so callers pass Music, Sound or
        // Voice.
        var on = channel switch
        {
            SettingAudioBtnType.Music => SoundSetting.BGMSwitch,
            SettingAudioBtnType.Sound => SoundSetting.EffectSwitch,
            _ => SoundSetting.CVSwitch,
        };
        return on ? level : 0f;
    }
}
