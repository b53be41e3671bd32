namespace Vessa;

/// <summary>
/// Plays sound into the mixer: its own clip (with volume and loop), and one-shots of any clip on top, each
/// with a volume scale. What it plays advances with the game clock as the host hands mixed frames to its
/// audio device, whether or not anything can be heard. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0 to 1; one-shots are heard at this times their scale.</summary>
    public float volume = 1f;

    public bool loop;

    /// <summary>Start the clip as soon as the source is enabled.</summary>
    public bool playOnAwake = true;

    public bool mute;

    private AudioVoice _main;
    private readonly List<AudioVoice> _oneShots = [];
    private bool _paused;
    internal int MixerIndex = -1;

    /// <summary>True while the clip or a one-shot plays (not while paused).</summary>
    public bool isPlaying => !_paused && (_main.Active || _oneShots.Count > 0);

    /// <summary>Seconds into the clip; setting it moves playback there.</summary>
    public float time
    {
        get => _main.Active && _main.Clip is { } c ? (float)(_main.Position / c.Frequency) : 0f;
        set
        {
            if (_main.Active && _main.Clip is { } c)
                _main.Position = Math.Clamp(value, 0f, c.Length) * (double)c.Frequency;
        }
    }

    /// <summary>Plays the clip from its start (or on from where <see cref="Pause"/> held it).</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)))
            return;
        var wasPaused = _paused;
        _paused = false;
        if (wasPaused && _main.Active && ReferenceEquals(_main.Clip, clip))
            return;
        if (!Alive(clip))
        {
            _main = default;
            return;
        }
        _main = AudioVoice.Start(clip!, 1f, Gain(1f));
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!Alive(oneShot))
        {
            EngineConsole.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot)))
            return;
        _paused = false;
        _oneShots.Add(AudioVoice.Start(oneShot!, volumeScale, Gain(volumeScale)));
    }

    public void Stop()
    {
        _main = default;
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause() => _paused = _main.Active || _oneShots.Count > 0;

    public void UnPause() => _paused = false;

    protected internal override void OnEnable()
    {
        AudioMixer.Register(this);
        if (playOnAwake && Alive(clip))
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioMixer.Unregister(this);
    }

    /// <summary>Adds what this source plays into <paramref name="output"/> and moves it on.</summary>
    internal void MixInto(Span<float> output)
    {
        if (_paused)
            return;
        if (_main.Active)
        {
            if (ReferenceEquals(_main.Clip, clip))
                _main.MixInto(output, Gain(1f), loop);
            else
                _main = default; // the clip was swapped: the old one stops
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            var going = shot.MixInto(output, Gain(shot.Scale), loop: false);
            if (going)
                _oneShots[i] = shot;
            else
                _oneShots.RemoveAt(i);
        }
    }

    private float Gain(float scale) => mute ? 0f : Math.Clamp(volume, 0f, 1f) * Math.Max(0f, scale);

    private bool CanPlay(string call)
    {
        if (IsActiveAndEnabled)
            return true;
        EngineConsole.Warning($"{call} on '{Name}': a disabled audio source can't play.");
        return false;
    }
}
