namespace Vessa;

/// <summary>
/// Where the mixed sound goes. The mixer hands each device the frames of the game time that passed, as
/// interleaved stereo floats in -1..1 at <see cref="AudioMixer.SampleRate"/>. A device never throws: one that
/// fails warns once and goes on as a silent one.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short description for log lines ("silent", "file out.wav", ...).</summary>
    string Name { get; }

    void Write(ReadOnlySpan<float> frames);
}
