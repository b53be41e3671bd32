using BenchmarkDotNet.Attributes;

namespace Vessa.Benchmarks;

/// <summary>
/// One second of a film's sound through the mixer (48 000 stereo frames in 800-frame chunks, as at 60 frames
/// per second): each chunk is written into the streamed voice, as the decoder's thread does, and then mixed
/// with the voice kept in step, as the player does each frame. Here both run on one thread. The peer only
/// copies the same samples into the same buffer. Bytes allocated per second show whether it allocates per block.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FilmSoundBenchmarks
{
    private const int ChunkFrames = AudioMixer.SampleRate / 60;
    private const int Chunks = 60;
    private readonly float[] _chunk = new float[ChunkFrames * AudioMixer.Channels];
    private readonly float[] _track = new float[ChunkFrames * AudioMixer.Channels];
    private StreamedVoice _voice = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        var random = new Random(7);
        for (var s = 0; s < _track.Length; s++)
            _track[s] = (float)(random.NextDouble() - 0.5) * 0.2f;
        _voice = new StreamedVoice(AudioMixer.SampleRate * 2) { Playing = true };
        AudioMixer.Attach(_voice);
        MixOneSecond();
    }

    [Benchmark(Description = "streamed voice, write and mix 1 s of sound")]
    public float MixOneSecond()
    {
        for (var c = 0; c < Chunks; c++)
        {
            _voice.Write(_track);
            // The mixer's clock stands still here: the anchor keeps the voice where it reads.
            _voice.Anchor = AudioMixer.MixedFrames - _voice.Position;
            Array.Clear(_chunk);
            AudioMixer.Mix(_chunk);
        }
        return _chunk[0];
    }

    [Benchmark(Baseline = true, Description = "plain copy of the same samples")]
    public float CopyOneSecond()
    {
        for (var c = 0; c < Chunks; c++)
        {
            Array.Clear(_chunk);
            for (var i = 0; i < _chunk.Length; i++)
                _chunk[i] += _track[i];
        }
        return _chunk[0];
    }
}
