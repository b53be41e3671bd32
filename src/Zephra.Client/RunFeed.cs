using Vessa;
using ZephraEngine;

namespace Zephra.Client;

/// <summary>
/// The program's <c>--record FILE</c> and <c>--replay FILE</c>: records the run's frame times, input and
/// random seed as it goes, or plays a recorded run back (and quits when it has played).
/// </summary>
internal sealed class RunFeed : IDisposable
{
    private readonly InputRecorder? _recorder;
    private readonly InputReplay? _replay;
    private readonly string _path;

    private RunFeed(string path, InputRecorder? recorder, InputReplay? replay)
    {
        _path = path;
        _recorder = recorder;
        _replay = replay;
    }

    /// <summary>
    /// Starts what <paramref name="options"/> ask for (null when neither); false, with the reason on
    /// <paramref name="error"/>, when the file can't be written or read. A replay runs at its recorded screen size.
    /// </summary>
    public static bool TryStart(ref ClientOptions options, TextWriter error, out RunFeed? feed)
    {
        feed = null;
        try
        {
            if (options.RecordPath is { } record)
            {
                var recorder = InputRecorder.Start(record);
                EngineConsole.Log($"Zephra: recording the input to {record} (seed {recorder.Seed})");
                feed = new RunFeed(record, recorder, null);
            }
            else if (options.ReplayPath is { } path)
            {
                var recording = InputRecording.Load(path);
                var replay = InputReplay.Start(recording);
                // The window at the recorded size, so that the recorded pointer lands where it did.
                options = options with { Width = recording.Width, Height = recording.Height };
                replay.Ended += () => Application.Quit(ExitCodes.Normal);
                EngineConsole.Log($"Zephra: replaying {recording.Frames.Count} frames of {path} at {recording.Width}x{recording.Height} (seed {recording.Seed})");
                feed = new RunFeed(path, null, replay);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"error: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_recorder is not null)
        {
            EngineConsole.Log($"Zephra: recorded {_recorder.FrameCount} frames to {_path}");
            _recorder.Dispose();
        }
        if (_replay is not null)
        {
            EngineConsole.Log($"Zephra: replayed {_replay.FramesPlayed} of {_replay.Recording.Frames.Count} frames of {_path}");
            if (Engine.FrameFeed == _replay)
                Engine.FrameFeed = null;
        }
    }
}
