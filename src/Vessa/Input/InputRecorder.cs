namespace Vessa;

/// <summary>
/// Records a run as it goes: restarts the engine's random source from its own seed, writes the header, then
/// each frame's time and the host's input, a line per frame, flushed at once so that a run that ends in a
/// crash keeps its frames up to the last. The input itself passes through unchanged.
/// </summary>
public sealed class InputRecorder : IFrameFeed, IDisposable
{
    private readonly TextWriter _writer;
    private RecordedFrame? _previous;
    private float _seconds;

    /// <summary>Starts recording into <paramref name="writer"/>, which the recorder disposes; the screen's size goes into the header.</summary>
    public InputRecorder(TextWriter writer)
    {
        _writer = writer;
        Seed = EngineRandom.Seed;
        // The replay starts the source from this seed; so does this run, from here on.
        EngineRandom.Seed = Seed;
        InputRecordingFormat.WriteHeader(_writer, Seed, Screen.Width, Screen.Height);
        _writer.Flush();
    }

    public int Seed { get; }

    public int FrameCount { get; private set; }

    /// <summary>Records into a new file at <paramref name="path"/> (its folder is made when missing) and installs itself as the engine's feed.</summary>
    public static InputRecorder Start(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var recorder = new InputRecorder(new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)));
        Engine.FrameFeed = recorder;
        return recorder;
    }

    public float FrameSeconds(float measuredSeconds)
    {
        _seconds = measuredSeconds;
        return measuredSeconds;
    }

    public void Poll(IInputSource? host, InputState state)
    {
        host?.Poll(state);
        var frame = RecordedFrame.Of(_seconds, state);
        InputRecordingFormat.WriteFrame(_writer, frame, _previous);
        _writer.Flush();
        _previous = frame;
        FrameCount++;
    }

    /// <summary>Stops recording (and stops being the engine's feed).</summary>
    public void Dispose()
    {
        if (Engine.FrameFeed == this)
            Engine.FrameFeed = null;
        _writer.Dispose();
    }
}
