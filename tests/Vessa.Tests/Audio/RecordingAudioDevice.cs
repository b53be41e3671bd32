namespace Vessa.Tests.Audio;

/// <summary>Keeps every mixed frame it is handed, for checking the sound itself.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<float> _samples = [];

    public string Name => "recording";

    public int Frames => _samples.Count / AudioMixer.Channels;

    public void Write(ReadOnlySpan<float> frames) => _samples.AddRange(frames);

    /// <summary>The left sample of frame <paramref name="frame"/>.</summary>
    public float Left(int frame) => _samples[frame * 2];

    public float Right(int frame) => _samples[frame * 2 + 1];

    /// <summary>The left sample at <paramref name="seconds"/> into the recording.</summary>
    public float At(double seconds) => Left((int)(seconds * AudioMixer.SampleRate));

    /// <summary>Seconds from the start until the left channel first satisfies <paramref name="test"/> at or after <paramref name="fromSeconds"/>; null if never.</summary>
    public double? FirstTime(Func<float, bool> test, double fromSeconds = 0)
    {
        for (var f = (int)(fromSeconds * AudioMixer.SampleRate); f < Frames; f++)
        {
            if (test(Left(f)))
                return (double)f / AudioMixer.SampleRate;
        }
        return null;
    }

    public void Clear() => _samples.Clear();

    public void Dispose()
    {
    }
}
