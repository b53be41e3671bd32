namespace Vessa;

/// <summary>Decoded sound: interleaved float samples in -1..1, a channel count and a sample rate.</summary>
public sealed class AudioClip : EngineObject, IAssetKeyed, ICloneableAsset
{
    private readonly float[] _samples;

    /// <param name="samples">Interleaved samples: frame 0 of every channel, then frame 1, and so on.</param>
    public AudioClip(float[] samples, int channels, int frequency, string name = "AudioClip") : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples don't divide into {channels} channels.", nameof(samples));
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>The number of frames (samples per channel).</summary>
    public int SampleCount => _samples.Length / Channels;

    /// <summary>The length in seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>Every sample, interleaved; callers must not change them (the clip may be shared).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public string AssetKey { get; set; } = "";

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/>; returns how many samples were copied.</summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetFrames);
        var start = (long)offsetFrames * Channels;
        if (start >= _samples.Length)
            return 0;
        var count = (int)Math.Min(destination.Length, _samples.Length - start);
        _samples.AsSpan((int)start, count).CopyTo(destination);
        return count;
    }

    public EngineObject CloneAsset() => new AudioClip((float[])_samples.Clone(), Channels, Frequency, Name);
}
