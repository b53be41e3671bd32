using BenchmarkDotNet.Attributes;

namespace Vessa.Benchmarks;

/// <summary>
/// One second of sound (48 000 stereo frames, mixed in 800-frame chunks as at 60 frames per second) from 8
/// playing looped sources: 4 stereo clips at the mixer's rate, 4 mono clips at 22 050 Hz that are resampled.
/// The peer sums the same clips' samples into the same buffer in a plain loop, with no gain, resampling or
/// looping. Bytes allocated per second of sound show whether a warm mixer allocates per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AudioMixerBenchmarks
{
    private const int ChunkFrames = AudioMixer.SampleRate / 60;
    private const int Chunks = 60;
    private readonly float[] _chunk = new float[ChunkFrames * AudioMixer.Channels];
    private readonly List<AudioClip> _clips = [];
    private readonly int[] _positions = new int[8];

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        var random = new Random(7);
        for (var i = 0; i < 8; i++)
        {
            var stereo = i < 4;
            var rate = stereo ? AudioMixer.SampleRate : 22050;
            var channels = stereo ? 2 : 1;
            var samples = new float[rate * 2 * channels];
            for (var s = 0; s < samples.Length; s++)
                samples[s] = (float)(random.NextDouble() - 0.5) * 0.2f;
            var clip = new AudioClip(samples, channels, rate);
            _clips.Add(clip);
            var source = new SceneObject("source" + i).AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.volume = 0.5f + i * 0.05f;
            source.Play();
        }
        MixOneSecond();
    }

    [Benchmark(Description = "mixer, 8 sources, 1 s of sound")]
    public float MixOneSecond()
    {
        for (var c = 0; c < Chunks; c++)
        {
            Array.Clear(_chunk);
            AudioMixer.Mix(_chunk);
        }
        return _chunk[0];
    }

    [Benchmark(Baseline = true, Description = "plain sum of the same samples")]
    public float SumOneSecond()
    {
        for (var c = 0; c < Chunks; c++)
        {
            Array.Clear(_chunk);
            for (var k = 0; k < _clips.Count; k++)
            {
                var samples = _clips[k].Samples;
                var channels = _clips[k].Channels;
                var at = _positions[k];
                for (var f = 0; f < ChunkFrames; f++)
                {
                    var b = (at + f) % _clips[k].SampleCount * channels;
                    _chunk[f * 2] += samples[b];
                    _chunk[f * 2 + 1] += samples[b + channels - 1];
                }
                _positions[k] = (at + ChunkFrames) % _clips[k].SampleCount;
            }
        }
        return _chunk[0];
    }
}
