namespace Vessa.Video;

/// <summary>
/// Plays a video file into <see cref="texture"/>, which a raw image shows. <see cref="Prepare"/> measures
/// the file and starts decoding it in the background; <see cref="Play"/> then shows its frames on the game
/// clock: each frame shows the newest picture due by <see cref="time"/>, late pictures are skipped. The
/// player is done when the time reaches <see cref="length"/> (or the pictures run out): playing stops and
/// <see cref="loopPointReached"/> is raised. A file with a sound track is heard through the audio mixer in
/// step with <see cref="time"/>, from a second decoder; it pauses and stops with the pictures. A file that
/// can't be played (no ffmpeg, no file, not a video) logs one line and raises <see cref="errorReceived"/>
/// instead; events come in a frame's update, never from inside a call.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private enum State
    {
        Idle,
        Preparing,
        Prepared,
        Playing,
        Paused,
        Finished,
        Failed,
    }

    public VideoSource source = VideoSource.Url;

    /// <summary>The file to play: a path, a "file://" URL or a "package://" URL.</summary>
    public string url = "";

    /// <summary>When set, the player starts playing <see cref="url"/> once the component starts.</summary>
    public bool playOnAwake = true;

    private State _state;
    private bool _playWhenPrepared;
    private Task<Preparation>? _preparing;
    private VideoDecoder? _decoder;
    private AudioDecoder? _audio;
    private VideoInfo? _info;
    private double _time;
    private long _frame = -1;

    /// <summary>Raised once the video is measured and decoding has begun.</summary>
    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>Raised when playing begins.</summary>
    public event Action<VideoPlayer>? started;

    /// <summary>Raised when the video has played to its end.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>Raised with the reason when the video can't be prepared or decoded.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>The picture, sized to the video once it is prepared; transparent until the first frame.</summary>
    public Texture2D? texture { get; private set; }

    public bool isPrepared => _state is State.Prepared or State.Playing or State.Paused;

    /// <summary>True from <see cref="Play"/> until the video ends, pauses, stops or fails (while preparing too).</summary>
    public bool isPlaying => _state == State.Playing || (_state == State.Preparing && _playWhenPrepared);

    public bool isPaused => _state == State.Paused;

    /// <summary>Seconds of video; 0 until it is prepared.</summary>
    public double length => _info?.Length ?? 0;

    /// <summary>Seconds played so far on the game clock.</summary>
    public double time => _time;

    /// <summary>The number of the frame shown in <see cref="texture"/>; -1 before the first.</summary>
    public long frame => _frame;

    public long frameCount => _info?.FrameCount ?? 0;

    public float frameRate => (float)(_info?.FrameRate ?? 0);

    public int width => _info?.Width ?? 0;

    public int height => _info?.Height ?? 0;

    /// <summary>The last error, until the next <see cref="Prepare"/>.</summary>
    public string? lastError { get; private set; }

    /// <summary>The ffmpeg child decoding the video, while there is one.</summary>
    internal int? DecoderProcessId => _decoder?.ProcessId;

    /// <summary>The ffmpeg child decoding the sound, while there is one.</summary>
    internal int? AudioDecoderProcessId => _audio?.ProcessId;

    /// <summary>The sound on its way to the mixer, while there is one.</summary>
    internal StreamedVoice? Sound => _audio?.Voice;

    /// <summary>Measures the file and starts decoding; <see cref="prepareCompleted"/> or <see cref="errorReceived"/> follows.</summary>
    public void Prepare()
    {
        if (_state is State.Preparing or State.Prepared or State.Playing or State.Paused)
            return;
        Release();
        lastError = null;
        _time = 0;
        _frame = -1;
        _state = State.Preparing;
        var target = url ?? "";
        var decoderPath = VideoSettings.DecoderPath;
        var probePath = VideoSettings.ProbePath;
        _preparing = Task.Run(() => Preparation.Run(target, probePath, decoderPath));
    }

    /// <summary>Plays from where it is: prepares first when needed, starts over after the end or an error.</summary>
    public void Play()
    {
        switch (_state)
        {
            case State.Prepared or State.Paused:
                StartPlaying();
                break;
            case State.Playing:
                break;
            case State.Preparing:
                _playWhenPrepared = true;
                break;
            default:
                _state = State.Idle;
                Prepare();
                _playWhenPrepared = true;
                break;
        }
    }

    public void Pause()
    {
        if (_state == State.Playing)
        {
            _state = State.Paused;
            FollowSound();
        }
        else if (_state == State.Preparing)
            _playWhenPrepared = false;
    }

    /// <summary>Stops and ends the decoder; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        Release();
        _state = State.Idle;
        _time = 0;
    }

    protected internal override void OnStart()
    {
        if (playOnAwake && !string.IsNullOrEmpty(url) && _state == State.Idle)
            Play();
    }

    protected internal override void OnUpdate()
    {
        if (_state == State.Preparing && _preparing is { IsCompleted: true } preparing)
            Prepared(preparing);
        switch (_state)
        {
            case State.Prepared or State.Paused:
                ShowDueFrames();
                break;
            case State.Playing:
                _time += Time.DeltaTime;
                FollowSound();
                ShowDueFrames();
                CheckEnd();
                break;
        }
    }

    protected internal override void OnDestroy()
    {
        Release();
        _state = State.Idle;
        if (texture is not null)
            Destroy(texture);
        texture = null;
    }

    private void Prepared(Task<Preparation> task)
    {
        _preparing = null;
        if (!task.IsCompletedSuccessfully)
        {
            Fail(task.Exception?.InnerException?.Message ?? "preparing failed");
            return;
        }
        var result = task.Result;
        if (result.Error is { } error)
        {
            Fail(error);
            return;
        }
        _decoder = result.Decoder;
        _audio = result.Audio;
        if (_audio is not null)
            AudioMixer.Attach(_audio.Voice);
        _info = result.Info;
        MakeTexture(_info!);
        _state = State.Prepared;
        Raise(prepareCompleted);
        if (_playWhenPrepared && _state == State.Prepared)
            StartPlaying();
    }

    private void StartPlaying()
    {
        _playWhenPrepared = false;
        _state = State.Playing;
        FollowSound();
        Raise(started);
    }

    /// <summary>
    /// Keeps the sound where the pictures are: the mixer's frames up to the game time now end at
    /// <see cref="time"/>. Paused, stopped or not yet playing, it is silent and waits.
    /// </summary>
    private void FollowSound()
    {
        if (_audio is null)
            return;
        var voice = _audio.Voice;
        voice.Playing = _state == State.Playing;
        voice.Anchor = (long)Math.Floor(Time.GameTime * AudioMixer.SampleRate) - (long)Math.Round(_time * AudioMixer.SampleRate);
        if (_audio.Error is { } error)
        {
            // A track that can't be decoded costs the sound only, not the film.
            EngineConsole.Warning($"[VideoPlayer] {url}: the sound stopped ({error}); playing on without it");
            ReleaseSound();
        }
    }

    /// <summary>Puts the newest frame due by <see cref="time"/> into the texture, dropping those it passes over.</summary>
    private void ShowDueFrames()
    {
        if (_decoder is null || _info is null)
            return;
        var due = (long)Math.Floor(_time * _info.FrameRate + 1e-6);
        byte[]? newest = null;
        while (_decoder.TryPeek(out var next) && next.Index <= due)
        {
            _decoder.TryTake(out _);
            if (newest is not null)
                _decoder.Recycle(newest);
            newest = next.Pixels;
            _frame = next.Index;
        }
        if (newest is null)
            return;
        Buffer.BlockCopy(newest, 0, texture!.Pixels, 0, newest.Length);
        texture.Apply();
        _decoder.Recycle(newest);
    }

    private void CheckEnd()
    {
        var decoder = _decoder!;
        if (decoder.Error is { } error)
        {
            Fail(error);
            return;
        }
        var end = length;
        var ranOut = decoder.HasEnded && !decoder.TryPeek(out _) && _time >= (_frame + 1) / _info!.FrameRate;
        if ((end > 0 && _time >= end) || ranOut)
        {
            if (end > 0)
                _time = Math.Min(_time, end);
            Release();
            _state = State.Finished;
            Raise(loopPointReached);
        }
    }

    private void MakeTexture(VideoInfo info)
    {
        if (texture is null || !texture.IsAlive)
            texture = new Texture2D(info.Width, info.Height, "VideoTexture");
        else if (texture.Width != info.Width || texture.Height != info.Height)
            texture.Reinitialize(info.Width, info.Height);
        else
        {
            Array.Clear(texture.Pixels);
            texture.Apply();
        }
    }

    private void Fail(string message)
    {
        Release();
        _state = State.Failed;
        _playWhenPrepared = false;
        lastError = message;
        EngineConsole.Error($"[VideoPlayer] {url}: {message}");
        var handlers = errorReceived;
        if (handlers is null)
            return;
        try
        {
            handlers(this, message);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"[VideoPlayer] errorReceived handler failed: {e}");
        }
    }

    private void Raise(Action<VideoPlayer>? handlers)
    {
        if (handlers is null)
            return;
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"[VideoPlayer] event handler failed: {e}");
        }
    }

    /// <summary>Ends the decoders, and those still being started.</summary>
    private void Release()
    {
        _decoder?.Dispose();
        _decoder = null;
        ReleaseSound();
        if (_preparing is { } pending)
        {
            _preparing = null;
            pending.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    t.Result.Decoder?.Dispose();
                    t.Result.Audio?.Dispose();
                }
            }, TaskScheduler.Default);
        }
        _playWhenPrepared = false;
    }

    private void ReleaseSound()
    {
        if (_audio is null)
            return;
        AudioMixer.Detach(_audio.Voice);
        _audio.Dispose();
        _audio = null;
    }

    /// <summary>What the background part of preparing found: the measured video and its running decoders, or why not.</summary>
    private sealed record Preparation(VideoInfo? Info, VideoDecoder? Decoder, string? Error, AudioDecoder? Audio = null)
    {
        public static Preparation Run(string url, string probePath, string decoderPath)
        {
            if (url.Length == 0)
                return new Preparation(null, null, "no URL is set");
            var path = WebUrl.ToLocalPath(url, out var urlError);
            if (path is null)
                return new Preparation(null, null, urlError);
            if (!File.Exists(path))
                return new Preparation(null, null, "the file doesn't exist");
            try
            {
                var info = VideoProbe.Measure(probePath, path);
                var decoder = VideoDecoder.Start(decoderPath, path, info);
                try
                {
                    return new Preparation(info, decoder, null, info.HasAudio ? AudioDecoder.Start(decoderPath, path) : null);
                }
                catch (VideoException)
                {
                    decoder.Dispose();
                    throw;
                }
            }
            catch (VideoException e)
            {
                return new Preparation(null, null, e.Message);
            }
        }
    }
}
