namespace Vessa.Raylib;

/// <summary>
/// The frames between the game (which writes each frame's sound) and the sound card's thread (which reads
/// as it plays). Bounded: when the game runs ahead, the oldest frames go, so the delay stays short. After
/// running dry it waits until a little is queued again before giving sound, so playback resumes smoothly.
/// </summary>
internal sealed class AudioRing(int capacityFrames, int primeFrames)
{
    private readonly float[] _samples = new float[capacityFrames * AudioMixer.Channels];
    private readonly object _lock = new();
    private int _read;
    private int _count;
    private bool _priming = true;

    public int QueuedFrames
    {
        get
        {
            lock (_lock)
                return _count / AudioMixer.Channels;
        }
    }

    public void Write(ReadOnlySpan<float> frames)
    {
        lock (_lock)
        {
            if (frames.Length > _samples.Length)
                frames = frames[^_samples.Length..];
            var overflow = _count + frames.Length - _samples.Length;
            if (overflow > 0)
            {
                _read = (_read + overflow) % _samples.Length;
                _count -= overflow;
            }
            var write = (_read + _count) % _samples.Length;
            var first = Math.Min(frames.Length, _samples.Length - write);
            frames[..first].CopyTo(_samples.AsSpan(write));
            frames[first..].CopyTo(_samples);
            _count += frames.Length;
            if (_count >= primeFrames * AudioMixer.Channels)
                _priming = false;
        }
    }

    /// <summary>Fills <paramref name="output"/> with queued frames, silence for what is missing.</summary>
    public void Read(Span<float> output)
    {
        lock (_lock)
        {
            var take = _priming ? 0 : Math.Min(output.Length, _count);
            var first = Math.Min(take, _samples.Length - _read);
            _samples.AsSpan(_read, first).CopyTo(output);
            _samples.AsSpan(0, take - first).CopyTo(output[first..]);
            _read = (_read + take) % _samples.Length;
            _count -= take;
            output[take..].Clear();
            if (take < output.Length)
                _priming = true;
        }
    }
}
