/*
 * Covers the start from loose source files in a workspace folder, as opposed to packed bundles. It
 * takes two calls: InitializeForEditor leaves the manager in Initializing, and
 * LoadWorkspaceScripts then runs Main and settles the state. Each test writes its sources into a
 * temporary folder that the constructor puts on the search path. The debug mode is set before the
 * start, and decides whether a debugger client is looked for.
 */
using Vessa;

namespace ZephraEngine.Tests.Script;

public sealed class WorkspaceScriptsTests : ScriptHostTest
{
    private readonly string _sources = Directory.CreateTempSubdirectory("zephra-lua-src-").FullName;

    public WorkspaceScriptsTests()
    {
        // The base class has saved both settings by the time this constructor runs, and puts them
        // back in its Dispose.
        LuaConst.sLuaScriptsSearchPaths = ["", _sources];
        // This folder is not created, so a search for the debugger client here fails. The closing
        // slash is needed because the file name is appended directly, as the expected error line
        // shows.
        LuaConst.sZBSDebuggerScriptsPath = Path.Combine(_sources, "no-debugger") + "/";
    }

    /// <summary>
    /// The module "Common.Util" is read from Common/Util.lua, and its chunk takes that relative
    /// path as its name, not the absolute path on disk.
    /// </summary>
    [Fact]
    public void Sources_are_read_by_file_name_and_the_rewritten_path_names_the_chunk()
    {
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
        Write("Main.lua", "util = require('Common.Util')");
        Write("Common/Util.lua", "return { source = debug.getinfo(1, 'S').source }");

        Manager.InitializeForEditor();
        Assert.Equal(LuaManager.State.Initializing, Manager.CurrentState);
        Manager.LoadWorkspaceScripts();

        Assert.Equal(LuaManager.State.SuccessToInitialized, Manager.CurrentState);
        Assert.Equal("@Common/Util.lua", Global("util.source"));
    }

    /// <summary>
    /// No source is written, so Main can't be found. The callback is added through the event,
    /// because InitializeForEditor takes none here.
    /// </summary>
    [Fact]
    public void Without_a_main_source_the_start_fails()
    {
        var heard = new List<bool>();
        Manager.onInitializeDone += heard.Add;

        Manager.InitializeForEditor();
        Manager.LoadWorkspaceScripts();

        Assert.Equal(LuaManager.State.FailureToInitialized, Manager.CurrentState);
        Assert.Equal([false], heard);
    }

    /// <summary>
    /// A missing debugger client costs an error line but not the start: Main still runs and the
    /// state is successful.
    /// </summary>
    [Fact]
    public void With_the_debugger_on_but_no_client_script_its_line_is_logged_and_the_scripts_still_run()
    {
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.DefaultDebugger;
        Write("Main.lua", "started = true");

        Manager.InitializeForEditor();
        Manager.LoadWorkspaceScripts();

        Assert.Equal(LuaManager.State.SuccessToInitialized, Manager.CurrentState);
        Assert.Equal(true, Global("started"));
        Assert.Contains("Using <color=red>DefaultDebugger</color>. Now you can <color=red>debug lua-scripts</color> with <color=red>Lua-Debugger</color>.", Logged);
        Assert.Contains("Connect debugger 127.0.0.1 8172", Logged);
        Assert.Contains("fixed it in 'LuaConst' please. Can't find the path " + LuaConst.sZBSDebuggerScriptsPath + "mobdebug.lua", ErrorLines);
    }

    [Fact]
    public void The_packaged_debugger_client_is_required_and_started_against_the_configured_address()
    {
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.DefaultDebugger;
        var builtin = Path.Combine(PackageFolder, BuiltinResources.FolderName);
        Directory.CreateDirectory(builtin);
        // A fake client that notes its calls instead of opening a connection. It is placed among
        // the built-in resources of the package folder, and the test finds it there although the
        // configured debugger folder does not exist.
        File.WriteAllText(Path.Combine(builtin, "mobdebug.lua.txt"), """
            debugger = { calls = {} }
            local m = {}
            function m.start(host, port) debugger.calls[#debugger.calls + 1] = "start " .. host .. ":" .. port end
            function m.coro() debugger.calls[#debugger.calls + 1] = "coro" end
            function m.done() end
            return m
            """);
        Write("Main.lua", "started = true");

        Manager.InitializeForEditor();
        Manager.LoadWorkspaceScripts();

        Assert.Equal(true, Global("started"));
        Assert.Equal(new object?[] { "start 127.0.0.1:8172", "coro" }, Env.DoString("return debugger.calls[1], debugger.calls[2]"));
        // The client's done function must be installed as its onexit handler, and not merely be
        // present in the module.
        Assert.Equal(true, Env.DoString("return package.loaded.mobdebug.onexit == package.loaded.mobdebug.done")[0]);
        Assert.DoesNotContain(ErrorLines, l => l.Contains("Can't find the path"));
    }

    public static TheoryData<string> ModulesOutside => new()
    {
        // {0} is the outside script's absolute path without its ".lua". Dots become slashes, so a leading dot
        // makes the file name absolute.
        "..{0:dotted}",
        ".{0:dotted}",
        "{0}",
    };

    /// <summary>
    /// With a script at /tmp/dir/name.lua, the second form gives ".tmp.dir.name", which turns into
    /// the absolute "/tmp/dir/name"; the first form starts with two slashes, and the third passes
    /// the path with its slashes as it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModulesOutside))]
    public void A_module_whose_file_lies_outside_the_script_folder_is_refused_with_an_error_line(string form)
    {
        var outside = Path.Combine(Path.GetTempPath(), "zephra_outside_" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.lua"), "leaked = true  return {}");
            var stem = Utilities.ToUNIXStyle(Path.Combine(outside, "secret"));
            var module = form.Replace("{0:dotted}", stem.TrimStart('/').Replace('/', '.')).Replace("{0}", stem);
            DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
            Write("Main.lua", "inside = require('Common.Util').name");
            Write("Common/Util.lua", "return { name = 'util' }");
            Manager.InitializeForEditor();
            Manager.LoadWorkspaceScripts();
            // Drops the lines of the ordinary start, so the single error line below must come from
            // the refused require.
            Captured.Clear();

            // The name is handed over as a global rather than pasted into the source, so its
            // characters need no Lua quoting.
            Env.SetGlobal("module", module);
            Env.DoString("ok, err = pcall(require, module)");

            Assert.Equal("util", Global("inside"));
            Assert.Equal(false, Global("ok"));
            // The outside script sets this global as its first act, so null shows that it was not
            // run at all.
            Assert.Null(Global("leaked"));
            var line = Assert.Single(ErrorLines);
            Assert.StartsWith("[LuaManager][WorkspaceScriptsLoader] module '" + module + "' refused: ", line);
            Assert.EndsWith(" is not a file inside the script folder " + _sources, line);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Creates the parent folders first, so a nested name such as "Common/Util.lua" can be written
    /// directly.
    /// </summary>
    private void Write(string relative, string text)
    {
        var file = Path.Combine(_sources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// The base class closes the environment first; the source folder belongs to this class, so it
    /// is removed here afterwards.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_sources, recursive: true);
    }
}
