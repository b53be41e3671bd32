using BenchmarkDotNet.Attributes;
using ZephraEngine;

/// <summary>
/// Script decryption against a plain copy of the same bytes. MB/s = Size / mean. The cipher is one serial
/// chain (five dependent operations per word and round, six rounds), so a core's clock sets its ceiling.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class XxteaBenchmarks
{
    private byte[] _cipher = [];
    private byte[] _key = [];
    private byte[] _work = [];

    [Params(4 * 1024, 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var plain = new byte[Size];
        new Random(7).NextBytes(plain);
        _key = Xxtea.KeyFromPassPhrase("bench pass phrase 21!");
        _cipher = Xxtea.Encrypt(plain, _key);
        _work = new byte[Xxtea.WorkSize(_cipher.Length)];
    }

    [Benchmark(Baseline = true, Description = "memcpy")]
    public int Copy()
    {
        _cipher.AsSpan().CopyTo(_work);
        return _work[^1];
    }

    [Benchmark(Description = "Decrypt (new array)")]
    public int Decrypt() => Xxtea.Decrypt(_cipher, _key)!.Length;

    [Benchmark(Description = "TryDecrypt (caller's buffer)")]
    public int TryDecrypt() => Xxtea.TryDecrypt(_cipher, _key, _work, out var written) ? written : -1;
}
