using System.Text;
using Vessa;
using Vessa.Tests.Assets;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Script;

/// <summary>
/// Base of script host tests: a fresh engine and log writer, a package data folder of the test's own for
/// script bundles, the script settings put back afterwards, and the environment closed at the end.
/// </summary>
public abstract class ScriptHostTest : EngineTest
{
    protected const string PassPhrase = "test-pass#phrase";

    private readonly string _password = AppConfig.LUA_PASSWORD;
    private readonly bool _encrypt = AppConfig.LUA_Encrypt;
    private readonly DevelopSettings.DebugMode _debugMode = DevelopSettings.sDebugMode;
    private readonly List<string> _searchPaths = [.. LuaConst.sLuaScriptsSearchPaths];
    private readonly string _debuggerScripts = LuaConst.sZBSDebuggerScriptsPath;

    protected ScriptHostTest()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        LuaHelper.ResetEventFunc();
        AssetSystem.Shutdown();
        AppConfig.LUA_PASSWORD = PassPhrase;
        AppConfig.LUA_Encrypt = true;
        PackageFolder = Directory.CreateTempSubdirectory("zephra-scripts-").FullName;
        Application.PackageDataPath = PackageFolder;
        Captured = new ConsoleCapture();
    }

    protected string PackageFolder { get; }

    protected ConsoleCapture Captured { get; }

    /// <summary>The log writer's lines, without their headers.</summary>
    protected List<string> Logged => Captured.Bodies();

    protected List<string> ErrorLines => [.. Captured.Texts.Where(t => t.Contains("[Error]")).Select(t => t[(t.IndexOf(" - ", StringComparison.Ordinal) + 3)..])];

    protected LuaManager Manager => LuaManager.Get();

    protected Vessa.Lua.LuaState Env => Manager.GetEnv()?.GetImplCore() ?? throw new InvalidOperationException("no environment");

    /// <summary>Encrypts each module's source under its script key and starts the asset system on them.</summary>
    protected void StartScripts(params (string Module, string Source)[] scripts) =>
        StartPackage(scripts.Select(s => (Utilities.ToAddressableLuaAssetName(s.Module), Encrypt(s.Source))));

    /// <summary>Starts the asset system on a resident script bundle holding exactly these keys and bytes.</summary>
    protected void StartPackage(IEnumerable<(string Key, byte[] Bytes)> assets)
    {
        var package = new TestPackage().Resident("luascript.bundle");
        // The catalogue needs one entry at least.
        package.Add("Assets/Data/none.txt", [0x20], "luascript.bundle");
        foreach (var (key, bytes) in assets)
            package.Add(key, bytes, "luascript.bundle");
        package.Write(PackageFolder);
        var init = AssetSystem.InitializeAsync();
        for (var i = 0; i < 600 && !init.IsDone; i++)
        {
            Host.Step();
            if (!init.IsDone)
                Thread.Sleep(1);
        }
        Assert.Equal(AssetStatus.Succeeded, init.Status);
    }

    protected static byte[] Encrypt(string source) => Xxtea.Encrypt(Encoding.UTF8.GetBytes(source), PassPhrase);

    /// <summary>Starts the scripts as the asset manager does and returns what the callback heard.</summary>
    protected List<bool> Initialize()
    {
        var heard = new List<bool>();
        Manager.Initialize(heard.Add, true);
        return heard;
    }

    protected object? Global(string name) => Env.GetValue(name);

    public override void Dispose()
    {
        LuaManager.GetCurrent()?.GetEnv()?.Dispose();
        LuaHelper.ResetEventFunc();
        ScriptCaller.Reset();
        Captured.Dispose();
        AppConfig.LUA_PASSWORD = _password;
        AppConfig.LUA_Encrypt = _encrypt;
        DevelopSettings.sDebugMode = _debugMode;
        LuaConst.sLuaScriptsSearchPaths = _searchPaths;
        LuaConst.sZBSDebuggerScriptsPath = _debuggerScripts;
        AssetSystem.Shutdown();
        LogWrapper.Reset();
        base.Dispose();
        try
        {
            Directory.Delete(PackageFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
