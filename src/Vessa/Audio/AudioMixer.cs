namespace Vessa;

/// <summary>
/// Mixes every enabled <see cref="AudioSource"/> and every attached <see cref="StreamedVoice"/> into stereo frames on the game clock. After each frame the
/// host calls <see cref="Pump"/>, which mixes the frames of the game time that passed and hands them to its
/// device; so what plays, for how long and how loud follows the game's time whatever the device is.
/// Main thread only.
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    /// <summary>The most frames mixed in one go; a long frame is mixed in several.</summary>
    public const int ChunkFrames = 2048;

    private static readonly List<AudioSource> s_sources = [];
    private static readonly List<StreamedVoice> s_streams = [];
    private static readonly float[] s_chunk = new float[ChunkFrames * Channels];
    private static long s_mixedFrames;

    /// <summary>Frames mixed since the game clock started.</summary>
    public static long MixedFrames => s_mixedFrames;

    /// <summary>Enabled sources, playing or not.</summary>
    public static int SourceCount => s_sources.Count;

    /// <summary>
    /// Mixes the frames due since the last call (the game time now, less what was mixed) into
    /// <paramref name="device"/>, clipped to -1..1. Returns the number of frames handed over.
    /// </summary>
    public static int Pump(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var target = (long)Math.Floor(Time.GameTime * SampleRate);
        if (target < s_mixedFrames)
            s_mixedFrames = target; // the clock started again
        var due = target - s_mixedFrames;
        var total = 0;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, ChunkFrames);
            var chunk = s_chunk.AsSpan(0, frames * Channels);
            chunk.Clear();
            Mix(chunk);
            for (var i = 0; i < chunk.Length; i++)
                chunk[i] = Math.Clamp(chunk[i], -1f, 1f);
            device.Write(chunk);
            due -= frames;
            s_mixedFrames += frames;
            total += frames;
        }
        return total;
    }

    /// <summary>Streamed voices attached, playing or not.</summary>
    public static int StreamCount => s_streams.Count;

    /// <summary>
    /// Adds every source's and stream's sound into <paramref name="output"/> (interleaved stereo) and moves them
    /// on by its length; the output starts at mixer frame <see cref="MixedFrames"/>.
    /// </summary>
    public static void Mix(Span<float> output)
    {
        // Backwards: a source may stop itself, never another.
        for (var i = s_sources.Count - 1; i >= 0; i--)
        {
            if (i < s_sources.Count)
                s_sources[i].MixInto(output);
        }
        foreach (var stream in s_streams)
            stream.MixInto(output, s_mixedFrames);
    }

    /// <summary>Forgets every source and starts the clock at zero, with the engine's reset.</summary>
    public static void Reset()
    {
        foreach (var source in s_sources)
            source.MixerIndex = -1;
        s_sources.Clear();
        foreach (var stream in s_streams)
            stream.MixerIndex = -1;
        s_streams.Clear();
        s_mixedFrames = 0;
    }

    internal static void Attach(StreamedVoice stream)
    {
        if (stream.MixerIndex >= 0)
            return;
        stream.MixerIndex = s_streams.Count;
        s_streams.Add(stream);
    }

    internal static void Detach(StreamedVoice stream)
    {
        var at = stream.MixerIndex;
        if (at < 0 || at >= s_streams.Count || !ReferenceEquals(s_streams[at], stream))
            return;
        var last = s_streams[^1];
        s_streams[at] = last;
        last.MixerIndex = at;
        s_streams.RemoveAt(s_streams.Count - 1);
        stream.MixerIndex = -1;
    }

    internal static void Register(AudioSource source)
    {
        if (source.MixerIndex >= 0)
            return;
        source.MixerIndex = s_sources.Count;
        s_sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        var at = source.MixerIndex;
        if (at < 0 || at >= s_sources.Count || !ReferenceEquals(s_sources[at], source))
            return;
        var last = s_sources[^1];
        s_sources[at] = last;
        last.MixerIndex = at;
        s_sources.RemoveAt(s_sources.Count - 1);
        source.MixerIndex = -1;
    }
}
