using Vessa;

namespace ZephraEngine;

/// <summary>
/// The audio manager's sound sources: three for voice lines ("CVObj_00" to "CVObj_02"), one for effects
/// ("SoundObj") and a looping one for music ("MusicObj"). The effect and music objects may be set in the
/// scene; whatever is missing is made as a child when the component is created.
/// </summary>
public sealed class AudioSoundObjects : Behaviour
{
    public const int VoiceCount = 3;
    public const string BusyLog = "超过三个声音源";
    private const string VoicePrefix = "CVObj_0";
    private const string ExtraVoiceName = "CVObj_04";

    public SceneObject?[] _soundCVObjList = new SceneObject?[VoiceCount];
    public SceneObject? _soundEffObj;
    public SceneObject? _soundBGMObj;

    /// <summary>The voice channel's volume as applied, for a source made when the pool is busy.</summary>
    public float VoiceLevel { get; set; } = 1f;

    /// <summary>
    /// A free voice source: the first of the three that isn't playing. With all three busy, the error log
    /// says so and a fresh source is made for this one request; it goes away once it has played.
    /// </summary>
    public AudioSource SoundCVObj
    {
        get
        {
            foreach (var voice in VoiceSources)
            {
                if (!voice.isPlaying)
                    return voice;
            }
            EngineConsole.Error(BusyLog);
            var extra = MakeSource(ExtraVoiceName, loop: false);
            extra.volume = VoiceLevel;
            extra.SceneObject.AddComponent<OneRequestVoice>();
            return extra;
        }
    }

    public AudioSource SoundEffObj => SourceOf(ref _soundEffObj, "SoundObj", loop: false);

    public AudioSource SoundBGMObj => SourceOf(ref _soundBGMObj, "MusicObj", loop: true);

    /// <summary>The three pooled voice sources.</summary>
    public IEnumerable<AudioSource> VoiceSources
    {
        get
        {
            for (var i = 0; i < VoiceCount; i++)
                yield return SourceOf(ref _soundCVObjList[i], VoicePrefix + i, loop: false);
        }
    }

    protected override void OnCreate()
    {
        if (_soundCVObjList.Length != VoiceCount)
            Array.Resize(ref _soundCVObjList, VoiceCount);
        _ = VoiceSources.Count();
        _ = SoundEffObj;
        _ = SoundBGMObj;
    }

    private AudioSource SourceOf(ref SceneObject? slot, string name, bool loop)
    {
        if (Alive(slot))
        {
            if (slot!.GetComponent<AudioSource>() is { } existing)
                return existing;
            var added = slot.AddComponent<AudioSource>();
            added.playOnAwake = false;
            added.loop = loop;
            return added;
        }
        var made = MakeSource(name, loop);
        slot = made.SceneObject;
        return made;
    }

    private AudioSource MakeSource(string name, bool loop)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, false);
        var source = child.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        return source;
    }
}
