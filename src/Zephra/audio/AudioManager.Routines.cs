using System.Collections;
using Vessa;

namespace ZephraEngine;

/// <summary>Fades and ducking: routines that move a source's volume a step each frame.</summary>
public sealed partial class AudioManager
{
    private void Fade(AudioSource source, AudioClip clip, float startLevel, FadaType fadaType, float durationTime, SettingAudioBtnType channel)
    {
        if (fadaType is not (FadaType.FadaIsEnter or FadaType.FadaIsExit))
            return;
        source.clip = clip;
        source.volume = Heard(channel, startLevel);
        source.playOnAwake = false;
        var node = new AudioNode
        {
            audioSource = source,
            volumeAdd = fadaType == FadaType.FadaIsEnter ? 1f : -1f,
            durationTime = durationTime,
        };
        StartRoutine(AudioSourceVolume(node, startLevel, channel));
    }

    /// <summary>
    /// Moves the level by volumeAdd / durationTime per second from <paramref name="startLevel"/> until it
    /// leaves 0..1; then clamps it, and stops the source at 0. Nothing cancels it.
    /// </summary>
    private IEnumerator AudioSourceVolume(AudioNode node, float startLevel, SettingAudioBtnType channel)
    {
        var source = node.audioSource;
        // The level is kept here: the source's own volume reads 0 while the channel is off.
        var level = startLevel;
        var rate = 1f / node.durationTime;
        if (!source.isPlaying)
            source.Play();
        while (Alive(source))
        {
            level += node.volumeAdd * Time.DeltaTime * rate;
            if (float.IsNaN(level))
                level = node.volumeAdd > 0 ? 1f : 0f; // no duration: the fade is over at once
            if (level is >= 0f and <= 1f)
            {
                source.volume = Heard(channel, level);
                yield return null;
                continue;
            }
            level = Math.Clamp(level, 0f, 1f);
            source.volume = Heard(channel, level);
            if (level == 0f)
                source.Stop();
            yield break;
        }
    }

    /// <summary>
    /// Lowers the music from initVolume to initVolume × avoidValue at 1 / avoidTime per second, then brings it
    /// back twice as fast. Several at once each set the volume; the last one in a frame wins. A music volume
    /// set meanwhile is a ceiling and what the music comes back to, so a duck never undoes the player's setting.
    /// </summary>
    private IEnumerator AudioSourceAvoid(AudioAvoid avoid)
    {
        var source = avoid.audioSource;
        if (avoid.avoidTime <= 0f || !Alive(source))
            yield break;
        if (source.volume <= 0f)
            yield return null;
        var level = avoid.initVolume;
        var target = avoid.initVolume * avoid.avoidValue;
        var rate = 1f / avoid.avoidTime;
        while (level > target && Alive(source))
        {
            level -= Time.DeltaTime * rate;
            source.volume = Ducked(level);
            yield return null;
        }
        if (!Alive(source))
            yield break;
        source.volume = Ducked(target);
        while (Alive(source))
        {
            level += 2f * Time.DeltaTime * rate;
            if (level >= avoid.initVolume)
            {
                source.volume = Heard(SettingAudioBtnType.Music, SoundSetting.BGMVolume);
                yield break;
            }
            source.volume = Ducked(level);
            yield return null;
        }
    }

    /// <summary>The ducked music volume: the duck's level, never above the music volume set now.</summary>
    private float Ducked(float level) => Heard(SettingAudioBtnType.Music, Math.Min(level, SoundSetting.BGMVolume));
}
