using AssetBundleManagement;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// Plays the game's sound on three channels: music ("BGM", one looping source), voice ("CV", a pool of
/// three sources so that lines overlap) and effects ("Effect", one source). A request names a clip by its
/// path under <see cref="SoundRoot"/> and may fade it in or out; every effect briefly ducks the music while
/// music is on. Volumes and switches persist in the settings store (<see cref="AudioSoundSetting"/>). A
/// channel that is switched off stays silent, fades and ducking included.
/// </summary>
public sealed partial class AudioManager : MonoSingleton<AudioManager>
{
    public const string EmptyMusicPathLog = "PlayBGM 音频目录为空";
    public const string MusicChannel = "BGM";
    public const string VoiceChannel = "CV";
    public const string EffectChannel = "Effect";
    private const string UICameraPath = "UIRoot/UICamera";

    /// <summary>Put before every clip path to make its asset key.</summary>
    public static string SoundRoot = "Assets/ABRes/Sound/";

    /// <summary>Ducking depth: the music falls to this fraction of its volume while an effect plays.</summary>
    public float avoidValue = 0.5f;

    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    private SceneObject? _uiCamera;

    // The music asked for last: a load that arrives for any other key is dropped.
    private string? m_musicRequest;

    public AudioSoundSetting SoundSetting { get; private set; } = null!;

    public AudioSoundObjects SoundObjects { get; private set; } = null!;

    /// <summary>The "UIRoot/UICamera" object, found on first use and then held.</summary>
    public SceneObject? UICamera
    {
        get
        {
            if (!Alive(_uiCamera))
                _uiCamera = SceneManager.FindObject(UICameraPath);
            return _uiCamera;
        }
    }

    protected override void OnCreate()
    {
        if (!OnAwake(true))
            return;
        SoundSetting = GetComponent<AudioSoundSetting>() ?? SceneObject.AddComponent<AudioSoundSetting>();
        SoundObjects = GetComponent<AudioSoundObjects>() ?? SceneObject.AddComponent<AudioSoundObjects>();
        ApplyStoredSettings();
    }

    public void PlayBGM(string? path, float volume = 1f, FadaType fadaType = FadaType.FadaNone, float durationTime = 1f)
    {
        if (string.IsNullOrEmpty(path))
        {
            EngineConsole.Error(EmptyMusicPathLog);
            return;
        }
        var key = SoundRoot + path;
        m_musicRequest = key;
        LoadAudioClip(key, clip =>
        {
            if (m_musicRequest == key)
                PlayMusic(clip, volume, fadaType, durationTime);
        });
    }

    public void PlayBGM(AudioClip? clip, float volume = 1f, FadaType fadaType = FadaType.FadaNone, float durationTime = 1f)
    {
        if (!Alive(clip))
            return;
        m_musicRequest = clip!.AssetKey;
        PlayMusic(clip, volume, fadaType, durationTime);
    }

    public void PlayEffect(string? path, float volume = 1f, FadaType fadaType = FadaType.FadaNone, float durationTime = 1f)
    {
        if (!string.IsNullOrEmpty(path))
            LoadAudioClip(SoundRoot + path, clip => PlayEffect(clip, volume, fadaType, durationTime));
    }

    public void PlayEffect(AudioClip? clip, float volume = 1f, FadaType fadaType = FadaType.FadaNone, float durationTime = 1f)
    {
        if (!Alive(clip))
            return;
        if (SoundSetting.BGMSwitch)
        {
            StartRoutine(AudioSourceAvoid(new AudioAvoid
            {
                audioSource = SoundObjects.SoundBGMObj,
                avoidTime = clip!.Length,
                avoidValue = avoidValue,
                initVolume = SoundSetting.BGMVolume,
            }));
        }
        PlayOnce(SoundObjects.SoundEffObj, clip!, SoundSetting.EffectVolume * volume, fadaType, durationTime, SettingAudioBtnType.Sound);
    }

    public void PlayCV(string? path, float volume = 1f, FadaType fadaType = FadaType.FadaNone, float durationTime = 1f)
    {
        if (!string.IsNullOrEmpty(path))
            LoadAudioClip(SoundRoot + path, clip => PlayCV(clip, volume, fadaType, durationTime));
    }

    public void PlayCV(AudioClip? clip, float volume = 1f, FadaType fadaType = FadaType.FadaNone, float durationTime = 1f)
    {
        if (!Alive(clip))
            return;
        PlayOnce(SoundObjects.SoundCVObj, clip!, SoundSetting.CVVolume * volume, fadaType, durationTime, SettingAudioBtnType.Voice);
    }

    /// <summary>A one-shot on <paramref name="source"/>, or a faded play of it on the channel's terms.</summary>
    private void PlayOnce(AudioSource source, AudioClip clip, float level, FadaType fadaType, float durationTime, SettingAudioBtnType channel)
    {
        if (fadaType == FadaType.FadaNone)
            source.PlayOneShot(clip, level);
        else
            Fade(source, clip, level, fadaType, durationTime, channel);
    }

    /// <summary>Stops the music, clears its clip and forgets a music load still on its way.</summary>
    public void StopBGM()
    {
        m_musicRequest = null;
        var source = SoundObjects.SoundBGMObj;
        source.Stop();
        source.clip = null;
    }

    /// <summary>Sets looping on "BGM", "CV" (the voice source a new line would get) or "Effect"; any other name does nothing.</summary>
    public void SetLoop(string? audioSource, bool isLoop = false)
    {
        var source = audioSource switch
        {
            MusicChannel => SoundObjects.SoundBGMObj,
            VoiceChannel => SoundObjects.SoundCVObj,
            EffectChannel => SoundObjects.SoundEffObj,
            _ => null,
        };
        if (source is not null)
            source.loop = isLoop;
    }

    /// <summary>Hands the clip under <paramref name="key"/> to <paramref name="callback"/>: at once from the cache, else once loaded.</summary>
    public void LoadAudioClip(string key, Action<AudioClip>? callback)
    {
        if (Get(key) is { } cached)
        {
            Utilities.SafeInvoke(callback, cached);
            return;
        }
        AssetsManager.Get().LoadAssetAsync<AudioClip>(key, clip =>
        {
            Add(key, clip);
            Utilities.SafeInvoke(callback, clip);
        }, AssetReleaseType.NoReference);
    }

    public AudioClip? Get(string key)
    {
        if (!sounds.TryGetValue(key, out var clip))
            return null;
        if (Alive(clip))
            return clip;
        sounds.Remove(key); // released with its scene
        return null;
    }

    /// <summary>Caches <paramref name="clip"/> under <paramref name="key"/> unless the key is there already or there is no clip.</summary>
    public void Add(string key, AudioClip? clip)
    {
        if (clip is not null && !sounds.ContainsKey(key))
            sounds.Add(key, clip);
    }

    public void Clear() => sounds.Clear();

    public void Reset()
    {
    }

    private void PlayMusic(AudioClip? clip, float volume, FadaType fadaType, float durationTime)
    {
        var source = SoundObjects.SoundBGMObj;
        if (!Alive(clip) || (source.isPlaying && SameTrack(source.clip, clip!)))
            return;
        var level = SoundSetting.BGMVolume * volume;
        if (fadaType == FadaType.FadaNone)
        {
            source.clip = clip;
            source.volume = Heard(SettingAudioBtnType.Music, level);
            source.Play();
        }
        else
        {
            Fade(source, clip!, level, fadaType, durationTime, SettingAudioBtnType.Music);
        }
    }

    /// <summary>Two clips are one track when they are one object or were loaded under one key.</summary>
    private static bool SameTrack(AudioClip? playing, AudioClip clip) =>
        ReferenceEquals(playing, clip) || (playing is not null && playing.AssetKey.Length > 0 && playing.AssetKey == clip.AssetKey);
}
