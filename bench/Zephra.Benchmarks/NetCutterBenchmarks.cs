using BenchmarkDotNet.Attributes;
using Vessa.Lua;
using ZephraEngine;

/// <summary>
/// The game-server connection's per-frame cutter: a buffer of back-to-back messages cut and each body handed
/// to a no-op "NetWork.OnMessage" in Lua, against a plain memory copy of the same bytes. Figures are per
/// message (time and bytes allocated), so MB/s = (body + 2) bytes / time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class NetCutterBenchmarks
{
    private const int Messages = 4096;

    private readonly NetPacketCutter _cutter = new();
    private byte[] _frames = [];
    private byte[] _copy = [];
    private LuaState _lua = null!;
    private LuaFunction _onMessage = null!;
    private Action<byte[], int> _deliver = null!;

    [Params(16, 256, 4096)]
    public int BodySize;

    [GlobalSetup]
    public void Setup()
    {
        LogWrapper.SetLogLevel(ELogLevel.ERROR);
        var frame = new byte[BodySize + 2];
        frame[0] = (byte)(BodySize >> 8);
        frame[1] = (byte)BodySize;
        _frames = new byte[frame.Length * Messages];
        for (var i = 0; i < Messages; i++)
            frame.CopyTo(_frames, i * frame.Length);
        _copy = new byte[_frames.Length];
        _lua = new LuaState();
        _lua.DoString("NetWork = {} function NetWork.OnMessage(body, length) end");
        _onMessage = _lua.GetFunction("NetWork.OnMessage")!;
        _deliver = (body, length) => _onMessage.Call(body, length);
        // Warm: the buffer has grown to its size once.
        Cut();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _onMessage.Dispose();
        _lua.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages, Description = "memory copy of the same bytes")]
    public void MemoryCopy() => Buffer.BlockCopy(_frames, 0, _copy, 0, _frames.Length);

    [Benchmark(OperationsPerInvoke = Messages, Description = "cutter into a no-op NetWork.OnMessage")]
    public void Cut()
    {
        _cutter.Append(_frames);
        _cutter.Cut(_deliver);
    }
}
