namespace Vessa;

/// <summary>Takes the mixed frames and drops them: sound keeps its time where nothing can be heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    /// <summary>Frames handed over so far.</summary>
    public long FramesConsumed { get; private set; }

    public void Write(ReadOnlySpan<float> frames) => FramesConsumed += frames.Length / AudioMixer.Channels;

    public void Dispose()
    {
    }
}
