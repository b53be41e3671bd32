namespace Vessa;

/// <summary>
/// Plays a recorded run back: the engine's random source starts from the recording's seed, and each frame
/// runs with the recorded seconds and input in place of the host's. After the last recorded frame the
/// host's own time and input go through again; <see cref="Ended"/> is raised during that last frame.
/// </summary>
public sealed class InputReplay : IFrameFeed
{
    private readonly InputRecording _recording;
    private readonly InputState _discarded = new();
    private int _next;

    public InputReplay(InputRecording recording)
    {
        _recording = recording;
        EngineRandom.Seed = recording.Seed;
    }

    /// <summary>Raised in the last recorded frame, once its input is in.</summary>
    public event Action? Ended;

    public InputRecording Recording => _recording;

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => _next;

    public bool IsFinished => _next >= _recording.Frames.Count;

    /// <summary>Plays <paramref name="recording"/> from the next frame on: sets the screen to its size and installs the replay as the engine's feed.</summary>
    public static InputReplay Start(InputRecording recording)
    {
        Screen.SetSize(recording.Width, recording.Height);
        var replay = new InputReplay(recording);
        Engine.FrameFeed = replay;
        return replay;
    }

    public float FrameSeconds(float measuredSeconds) =>
        IsFinished ? measuredSeconds : _recording.Frames[_next].Seconds;

    public void Poll(IInputSource? host, InputState state)
    {
        if (IsFinished)
        {
            host?.Poll(state);
            return;
        }
        // The host's source is still read, so that what it queued (typed characters) doesn't pile up for later.
        host?.Poll(_discarded);
        _recording.Frames[_next++].ApplyTo(state);
        if (IsFinished)
            Ended?.Invoke();
    }
}
