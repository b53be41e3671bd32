using BenchmarkDotNet.Attributes;
using KeraLua;

namespace Vessa.Lua.Benchmarks;

/// <summary>
/// The host calling a two-argument script function: a cached bridge reference (typed call, protected with a
/// traceback handler) against a raw KeraLua registry reference and PCall; and the per-frame pattern of
/// looking a global up, calling it and handing the pooled handle back.
/// </summary>
[MemoryDiagnoser]
public class HostToScriptBenchmarks
{
    private const string Script = "function add(a, b) return a + b end  function Update() end";

    private LuaState _bridge = null!;
    private Vessa.Lua.LuaFunction _add = null!;
    private KeraLua.Lua _raw = null!;
    private int _rawAdd;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _bridge = new LuaState();
        _bridge.DoString(Script);
        _add = _bridge.GetFunction("add")!;

        _raw = new KeraLua.Lua();
        _raw.DoString(Script);
        _raw.GetGlobal("add");
        _rawAdd = _raw.Ref(LuaRegistry.Index);
    }

    [Benchmark]
    public int BridgeInvoke() => _add.Invoke<int, int, int>(++_i & 1023, 2);

    [Benchmark]
    public void BridgeCall() => _add.Call(++_i & 1023, 2);

    [Benchmark(Baseline = true)]
    public long RawKeraLua()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawAdd);
        _raw.PushInteger(++_i & 1023);
        _raw.PushInteger(2);
        _raw.PCall(2, 1, 0);
        var r = _raw.ToInteger(-1);
        _raw.Pop(1);
        return r;
    }

    [Benchmark]
    public void BridgePerFrameLookup()
    {
        using var update = _bridge.GetFunction("Update", split: false)!;
        update.Call();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _add.Dispose();
        _bridge.Dispose();
        _raw.Unref(LuaRegistry.Index, _rawAdd);
        _raw.Dispose();
    }
}
