namespace Vessa;

/// <summary>
/// A recorded run: the seed of the engine's random source it started from, its screen size, and each frame's
/// time and input. Stored as JSON lines: a header, then one line per frame that holds only what changed.
/// </summary>
public sealed record InputRecording(int Seed, int Width, int Height, IReadOnlyList<RecordedFrame> Frames)
{
    /// <summary>Reads the recording at <paramref name="path"/>; throws <see cref="InvalidDataException"/> naming the line of a fault.</summary>
    public static InputRecording Load(string path)
    {
        using var reader = File.OpenText(path);
        try
        {
            return InputRecordingFormat.Read(reader);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public void Save(string path)
    {
        using var writer = File.CreateText(path);
        InputRecordingFormat.WriteHeader(writer, Seed, Width, Height);
        RecordedFrame? previous = null;
        foreach (var frame in Frames)
        {
            InputRecordingFormat.WriteFrame(writer, frame, previous);
            previous = frame;
        }
    }
}
