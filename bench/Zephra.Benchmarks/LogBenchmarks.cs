/*
 * Compares the cost of log calls that are dropped with that of log lines that are written. Setup
 * puts the threshold at ERROR, so LogInfo stands for the filtered case while the LogError calls in
 * WriteLines get through to a log folder made for this run. Both File benchmarks write the same
 * 8000 numbered lines and report time per line, which makes the one-thread and eight-thread
 * figures directly comparable.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vessa;
using ZephraEngine;

/// <summary>
/// The log writer: a call that the threshold filters out against an empty call of the same shape, and
/// lines written to the file from one thread against the same lines from eight.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class LogBenchmarks
{
    /// <summary>
    /// Has to stay a multiple of Threads: 8000 / 8 gives 1000 lines per thread, while a remainder
    /// would be lost in the division and falsify the per-line figure.
    /// </summary>
    private const int Lines = 8000;
    private const int Threads = 8;
    private const string Payload = "[AssetsManager][LoadAssetAsync] load asset failed!!! path : Assets/GUI/Windows/Login.orlet";

    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.PrintToStandardStreams = false;
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        LogWrapper.SetLogLevel(ELogLevel.ERROR);
        _folder = Path.Combine(Path.GetTempPath(), "zephra-log-bench-" + Guid.NewGuid().ToString("N"));
        LogWrapper.Init(_folder + "/");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A folder that can't be removed, for example because a log file in it is still open, is
        // left in the temp directory and doesn't fail the run.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [BenchmarkCategory("Filtered"), Benchmark(Baseline = true)]
    public void EmptyCall() => Empty("frame", 42, 1.5f);

    [BenchmarkCategory("Filtered"), Benchmark]
    public void FilteredLogInfo() => LogWrapper.LogInfo("frame", 42, 1.5f);

    [BenchmarkCategory("File"), Benchmark(Baseline = true, OperationsPerInvoke = Lines)]
    public void LinesFromOneThread() => WriteLines(0, Lines);

    [BenchmarkCategory("File"), Benchmark(OperationsPerInvoke = Lines)]
    public void LinesFromEightThreads()
    {
        var workers = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            var first = t * (Lines / Threads);
            workers[t] = new Thread(() => WriteLines(first, Lines / Threads));
            workers[t].Start();
        }
        foreach (var w in workers)
            w.Join();
    }

    private static void WriteLines(int first, int count)
    {
        for (var i = first; i < first + count; i++)
            LogWrapper.LogError("line", i, Payload);
    }

    /// <summary>
    /// Without NoInlining the JIT could remove the empty call, and the baseline would measure
    /// nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Empty<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
    }
}
