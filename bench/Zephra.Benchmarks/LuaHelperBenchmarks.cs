using BenchmarkDotNet.Attributes;
using KeraLua;
using Vessa;
using ZephraEngine;
using ZephraEngine.BrimFramework;

/// <summary>
/// Host-to-script calls of the script host: <see cref="LuaHelper.Call(string, object?[])"/> of a two-argument
/// function by its dotted name (looked up on every call, as host code does), without and with a result, the
/// whole results or the first one typed, against raw KeraLua calls of the same functions by name (and the
/// registry reference for scale); the per-frame work of the manager (collection step, then "Update" looked
/// up unsplit and its handle pooled); and a script event through "Event.Brocast".
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class LuaHelperBenchmarks
{
    private const string Script = """
                                  Bench = {}
                                  function Bench.Add(a, b) local c = a + b end
                                  function Bench.Sum(a, b) return a + b end
                                  function Update() end
                                  Event = {}
                                  function Event.Brocast(name, a) end
                                  """;

    // Boxed once: host code that calls with the same values reuses its array.
    private readonly object?[] _args = [1, 2];

    private string _sources = "";
    private LuaEnvWrap _env = null!;
    private KeraLua.Lua _raw = null!;
    private int _rawAdd;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "zephra-bench-data");
        LogWrapper.SetLogLevel(ELogLevel.ERROR);
        _sources = Directory.CreateTempSubdirectory("zephra-bench-lua-").FullName;
        File.WriteAllText(Path.Combine(_sources, "Main.lua"), Script);
        LuaConst.sLuaScriptsSearchPaths = [_sources];
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
        var manager = LuaManager.Get();
        manager.InitializeForEditor();
        manager.LoadWorkspaceScripts();
        if (manager.CurrentState != LuaManager.State.SuccessToInitialized)
            throw new InvalidOperationException("the bench scripts didn't start");
        _env = manager.GetEnv()!;

        _raw = new KeraLua.Lua();
        _raw.DoString(Script);
        _raw.GetGlobal("Bench");
        _raw.GetField(-1, "Add");
        _rawAdd = _raw.Ref(LuaRegistry.Index);
        _raw.Pop(1);
    }

    [Benchmark(Baseline = true, Description = "raw KeraLua reference + PCall")]
    public void RawKeraLua()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawAdd);
        _raw.PushInteger(++_i & 1023);
        _raw.PushInteger(2);
        _raw.PCall(2, 0, 0);
    }

    [Benchmark(Description = "raw KeraLua by name: GetGlobal + GetField + PCall")]
    public void RawKeraLuaByName()
    {
        _raw.GetGlobal("Bench");
        _raw.GetField(-1, "Add");
        _raw.PushInteger(++_i & 1023);
        _raw.PushInteger(2);
        _raw.PCall(2, 0, 0);
        _raw.Pop(1);
    }

    [Benchmark(Description = "raw KeraLua by name with its result")]
    public long RawKeraLuaByNameWithResult()
    {
        _raw.GetGlobal("Bench");
        _raw.GetField(-1, "Sum");
        _raw.PushInteger(++_i & 1023);
        _raw.PushInteger(2);
        _raw.PCall(2, 1, 0);
        var r = _raw.ToInteger(-1);
        _raw.Pop(2);
        return r;
    }

    [Benchmark(Description = "LuaHelper.Call(\"Bench.Add\", [a, b])")]
    public object?[]? HelperCall() => LuaHelper.Call("Bench.Add", _args);

    [Benchmark(Description = "LuaHelper.Call(\"Bench.Sum\", [a, b]) with its result")]
    public object? HelperCallWithResult() => LuaHelper.Call("Bench.Sum", _args)![0];

    [Benchmark(Description = "LuaHelper.Call<int>(\"Bench.Sum\", [a, b])")]
    public int HelperCallTyped() => LuaHelper.Call<int>("Bench.Sum", _args);

    [Benchmark(Description = "per frame: Tick + \"Update\"")]
    public void PerFrameUpdate()
    {
        _env.Tick();
        _env.CallFunctionWithOutSplit("Update");
    }

    [Benchmark(Description = "per frame: \"Update\" alone")]
    public object?[]? UpdateAlone() => _env.CallFunctionWithOutSplit("Update");

    [Benchmark(Description = "LuaHelper.SendEvent(name, int)")]
    public void SendEvent() => LuaHelper.SendEvent("NET_SEND_FAILED", ++_i & 1023);

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _raw.Unref(LuaRegistry.Index, _rawAdd);
        _raw.Dispose();
        Directory.Delete(_sources, recursive: true);
    }
}
