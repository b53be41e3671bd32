using BenchmarkDotNet.Attributes;
using KeraLua;

namespace Vessa.Lua.Benchmarks;

/// <summary>
/// A script calling a static host method with two integers, per call: through the bridge (argument checks,
/// failure wrapper) against a raw KeraLua C function doing the same, and a plain Lua function for scale.
/// </summary>
[MemoryDiagnoser]
public class ScriptToHostBenchmarks
{
    private const int Calls = 1000;

    private const string Loop = """
        function run()
          local s = 0
          for i = 1, 1000 do s = s + {0}(i, 2) end
          return s
        end
        """;

    // Kept in a static field: Lua holds only a pointer to its marshalled thunk.
    private static readonly KeraLua.LuaFunction RawAdd = RawAddImpl;

    private LuaState _bridge = null!;
    private Vessa.Lua.LuaFunction _bridgeRun = null!;
    private Vessa.Lua.LuaFunction _luaRun = null!;
    private KeraLua.Lua _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        LuaBridge.Register(typeof(Calc), "Bench.Calc");
        _bridge = new LuaState();
        _bridge.DoString(string.Format(Loop, "Bench.Calc.Add"));
        _bridgeRun = _bridge.GetFunction("run")!;
        _bridge.DoString(string.Format(Loop, "Plain.Add").Replace("function run()", "function plain()", StringComparison.Ordinal));
        _bridge.DoString("Plain = { Add = function(a, b) return a + b end }");
        _luaRun = _bridge.GetFunction("plain")!;

        _raw = new KeraLua.Lua();
        _raw.NewTable();
        _raw.NewTable();
        _raw.PushCFunction(RawAdd);
        _raw.SetField(-2, "Add");
        _raw.SetField(-2, "Calc");
        _raw.SetGlobal("Raw");
        _raw.DoString(string.Format(Loop, "Raw.Calc.Add"));
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int Bridge() => _bridgeRun.Invoke<int>();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public long RawKeraLua()
    {
        _raw.GetGlobal("run");
        _raw.PCall(0, 1, 0);
        var s = _raw.ToInteger(-1);
        _raw.Pop(1);
        return s;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int LuaToLua() => _luaRun.Invoke<int>();

    [GlobalCleanup]
    public void Cleanup()
    {
        _bridgeRun.Dispose();
        _luaRun.Dispose();
        _bridge.Dispose();
        _raw.Dispose();
    }

    private static int RawAddImpl(IntPtr state)
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        var a = lua.ToInteger(1);
        var b = lua.ToInteger(2);
        lua.PushInteger(a + b);
        return 1;
    }
}
