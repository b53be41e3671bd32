using Vessa;

namespace ZephraEngine.Tests.Script;

/// <summary>
/// Base of hot reload tests: a small game's scripts in a source folder of the test's own, started from
/// there, with the reload component watching it and the real luacheck as the linter. The game has a
/// module that keeps state (Game.Counter), one whose code the tests change (Game.Shop), one that holds
/// Game.Shop in a local (Game.Till), the UI configuration module, and a scene manager that records entries.
/// </summary>
public abstract class ClientReloadTest : ScriptHostTest
{
    /// <summary>Lint settings of the game: all globals allowed, so that only real faults fail a file.</summary>
    private const string LintSettings = "std = \"lua54\"\nglobal = false\n";

    private readonly string _workspaceScripts = LuaConst.sWorkspaceScriptsPath;

    protected ClientReloadTest()
        : this(Directory.CreateTempSubdirectory("zephra-reload-").FullName)
    {
    }

    protected ClientReloadTest(string sources)
    {
        Sources = sources;
        Directory.CreateDirectory(Sources);
        LuaConst.SetWorkspaceScriptsPath(Sources);
        LuaCheck.sCheckProcPath = Path.Combine(Sources, "no-linter-here", "luacheck.exe");
        LuaCheck.sSearchPath = null;
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
        Write(".luacheckrc", LintSettings);
        Write("Main.lua", """
            Counter = require("Game.Counter")
            Till = require("Game.Till")
            UIConfig = require("UI.Config.UIConfig")
            SceneManager = { entered = {}, current = "LoginScene" }
            function SceneManager.GetCurScene() return SceneManager.current end
            function SceneManager.Enter(name) SceneManager.entered[#SceneManager.entered + 1] = name end
            """);
        Write("Game/Counter.lua", """
            local Counter = { count = 0 }
            function Counter.Add() Counter.count = Counter.count + 1 end
            return Counter
            """);
        WriteShop(price: 1);
        Write("Game/Till.lua", """
            local Shop = require("Game.Shop")
            local Till = {}
            function Till.Charge() return Shop.Price() end
            return Till
            """);
        Write("UI/Config/UIConfig.lua", """
            UIConfigLoads = (UIConfigLoads or 0) + 1
            return { loads = UIConfigLoads }
            """);
    }

    protected string Sources { get; }

    protected ClientReload Reload => ClientReload.Get();

    /// <summary>
    /// Starts the scripts from the source folder and the reload component, which starts watching on its first
    /// frame. Unless <paramref name="watch"/>, it stops again: the test says which files were saved with <see cref="Saved"/>.
    /// </summary>
    protected void Boot(bool watch = false, bool battle = false)
    {
        Manager.InitializeForEditor();
        Manager.LoadWorkspaceScripts();
        Assert.Equal(LuaManager.State.SuccessToInitialized, Manager.CurrentState);
        Reload.ReloadBattle = battle;
        Host.Step();
        Assert.Contains("watcher.Path " + Sources, Logged);
        if (!watch)
            Reload.StopWatching();
        Captured.Clear();
    }

    protected string Write(string relative, string text)
    {
        var file = Path.Combine(Sources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>Game.Shop, whose Price() gives <paramref name="price"/> and counts its calls in Shop.calls; each load counts in ShopLoads.</summary>
    protected string WriteShop(int price) => Write("Game/Shop.lua", $$"""
        ShopLoads = (ShopLoads or 0) + 1
        local Shop = { calls = 0 }
        function Shop.Price()
            Shop.calls = Shop.calls + 1
            return {{price}}
        end
        return Shop
        """);

    /// <summary>Tells the component that <paramref name="file"/> was saved, as the watcher does.</summary>
    protected void Saved(string file) =>
        Reload.OnChanged(this, new FileSystemEventArgs(WatcherChangeTypes.Changed, Path.GetDirectoryName(file)!, Path.GetFileName(file)));

    /// <summary>Holds <paramref name="key"/> down for one frame, through the headless host's input.</summary>
    protected void Press(Key key)
    {
        Host.Input.PressKey(key);
        Host.Step();
        Host.Input.ReleaseKey(key);
        Host.Step();
    }

    protected object? Run(string expression) => Env.DoString("return " + expression)[0];

    protected long Number(string expression) => Convert.ToInt64(Run(expression), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Steps frames until <paramref name="condition"/> holds; the watcher reports on its own thread, so this waits a while.</summary>
    protected void WaitFor(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "waited 20 s for " + what);
            Host.Step();
            Thread.Sleep(10);
        }
    }

    public override void Dispose()
    {
        ClientReload.SafeDestroyImmediate();
        LuaCheck.sCheckProcPath = null;
        LuaCheck.sSearchPath = null;
        base.Dispose();
        LuaConst.sWorkspaceScriptsPath = _workspaceScripts;
        try
        {
            Directory.Delete(Sources, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
