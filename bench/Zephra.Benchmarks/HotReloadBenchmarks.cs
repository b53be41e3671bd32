/*
 * Times a script edit from the file save until the running Lua environment answers with the new
 * code. Setup copies the sample scripts to a temporary folder, starts the Lua manager on the copy
 * and creates ClientReload, whose PendingReloads tells when the save was noticed. SaveThenF6 then
 * writes a new version, waits for that report, presses F6 for one frame and asks the module for
 * its version. State carries over between iterations: the version number rises, and the host,
 * environment and copied file stay in use until Cleanup.
 */
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Vessa;
using ZephraEngine;

/// <summary>
/// The hot reload on the sample's scripts (a copy, run from source): from saving a changed window module to
/// its new code answering a call, through the watcher's report, the F6 frame, luacheck and the reload.
/// Peer: luacheck's own run on that file, as the reload starts it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15)]
public class HotReloadBenchmarks
{
    /// <summary>
    /// Must name the same module as the path built for _file, because the benchmark writes the file
    /// but queries the module through require.
    /// </summary>
    private const string Module = "Windows.LoginWindow";
    private static readonly TimeSpan WatchTimeout = TimeSpan.FromSeconds(10);

    private string _scripts = "";
    private string _file = "";
    /// <summary>
    /// The unedited text. Each version is built from it, so the file holds one Version function
    /// however many iterations have run.
    /// </summary>
    private string _source = "";
    private HeadlessHost _host = null!;
    private int _version;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "zephra-bench-data");
        LogWrapper.SetLogLevel(ELogLevel.ERROR);
        _scripts = CopySampleScripts();
        _file = Path.Combine(_scripts, "Windows", "LoginWindow.lua");
        _source = File.ReadAllText(_file);
        LuaConst.SetWorkspaceScriptsPath(_scripts);
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
        _host = new HeadlessHost();
        var manager = LuaManager.Get();
        manager.InitializeForEditor();
        manager.LoadWorkspaceScripts();
        if (manager.CurrentState != LuaManager.State.SuccessToInitialized || !LuaCheck.GetCheckProcPath(out _))
            throw new InvalidOperationException("the sample's scripts didn't start, or luacheck is missing");
        // Loads the module before the first measured save, so that the save changes a module
        // already in use.
        manager.GetEnv()!.DoString($"require('{Module}')");
        ClientReload.Get();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientReload.SafeDestroyImmediate();
        Engine.Reset();
        // _scripts is the "lua" folder inside the temporary one, so its parent is deleted to leave
        // nothing behind.
        Directory.Delete(Path.GetDirectoryName(_scripts)!, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "luacheck on LoginWindow.lua")]
    public bool Lint() => LuaCheck.LuaCheckFile(_file);

    [Benchmark(Description = "save LoginWindow.lua -> F6 -> new code runs")]
    public void SaveThenF6()
    {
        // A fresh number per call means that an answer from the previous version can't pass the
        // check at the end.
        var version = ++_version;
        File.WriteAllText(_file, _source.Replace("return LoginWindow", $"function LoginWindow.Version() return {version} end\nreturn LoginWindow", StringComparison.Ordinal));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Polls about once a millisecond, so the measured time includes up to roughly one sleep
        // after the report arrives.
        while (!ClientReload.PendingReloads.Contains(_file))
        {
            if (clock.Elapsed > WatchTimeout)
                throw new TimeoutException("the watcher never reported " + _file);
            Thread.Sleep(1);
        }
        _host.Input.PressKey(Key.F6);
        _host.Step();
        _host.Input.ReleaseKey(Key.F6);
        var answer = LuaManager.Get().GetEnv()!.DoString($"return require('{Module}').Version()")![0];
        // Equals compares boxed values, type included: the answer has to arrive as an int, since a
        // long 3 doesn't equal an int 3.
        if (!Equals(answer, version))
            throw new InvalidOperationException($"after F6 the module answered {answer}, not {version}");
        // Runs a frame with F6 up again, so the next iteration's press starts from a released key.
        _host.Step();
    }

    /// <summary>
    /// Climbs from the program's folder to the first parent that has both Zephra.sln and
    /// content/sample/lua, then copies the scripts with their relative paths. Working on a copy
    /// keeps the benchmark's edits out of the source tree.
    /// </summary>
    private static string CopySampleScripts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var sample = Path.Combine(dir.FullName, "content", "sample", "lua");
            if (!File.Exists(Path.Combine(dir.FullName, "Zephra.sln")) || !Directory.Exists(sample))
                continue;
            var copy = Path.Combine(Directory.CreateTempSubdirectory("zephra-bench-reload-").FullName, "lua");
            foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(sample, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            return copy;
        }
        throw new DirectoryNotFoundException("content/sample not found above " + AppContext.BaseDirectory);
    }
}
