/*
 * Exercises the script manager's life: finding and decrypting packed modules, running Main,
 * telling callbacks the outcome, calling the frame functions, and letting go of the environment. A
 * test usually packs encrypted sources, calls Initialize, then checks CurrentState, the callback
 * values, the script globals and the log. Main failing in any way shown here ends in
 * FailureToInitialized, while a failed require that Main catches with pcall leaves the start
 * successful. Host.Step drives the frames for the tests that count Update calls or watch the heap.
 */
using System.Text;
using Vessa;
using Vessa.Lua;

namespace ZephraEngine.Tests.Script;

public sealed class LuaManagerTests : ScriptHostTest
{
    [Fact]
    public void A_packed_main_is_found_by_its_key_decrypted_and_run_under_the_chunk_name_Main_lua()
    {
        StartScripts(("Main", "started = true  source = debug.getinfo(1, 'S').source"));

        var heard = Initialize();

        Assert.Equal(LuaManager.State.SuccessToInitialized, Manager.CurrentState);
        Assert.Equal([true], heard);
        Assert.Equal(true, Global("started"));
        Assert.Equal("@Main.lua", Global("source"));
        Assert.Equal(DevelopSettings.DebugMode.Disabled, DevelopSettings.sDebugMode);
        Assert.Contains("[LuaManager] StartLua", Logged);
    }

    /// <summary>
    /// Dots in a module name become folders in its key, so "x.y" is looked for at
    /// Assets/LuaBundleAssets/x/y.lua.bytes. The pcall keeps the failed require inside Main, which
    /// is why the start still succeeds.
    /// </summary>
    [Fact]
    public void A_required_module_is_read_from_its_own_key_and_a_missing_one_is_logged_and_fails_the_require()
    {
        StartScripts(
            ("Main", """
                     local c = require("a.b.c")
                     value = c.value
                     ok, err = pcall(require, "x.y")
                     """),
            ("a.b.c", "return { value = 7, source = debug.getinfo(1, 'S').source }"));

        Initialize();

        Assert.Equal(LuaManager.State.SuccessToInitialized, Manager.CurrentState);
        Assert.Equal(7, Global("value"));
        Assert.Equal(false, Global("ok"));
        Assert.Contains("x.y", (string)Global("err")!);
        Assert.Contains("[LuaManager][DeployScriptsLoader] load lua failed!!! lua path = Assets/LuaBundleAssets/x/y.lua.bytes", Logged);
    }

    /// <summary>
    /// Switching the setting off changes the ending of the keys and not the decryption. Main is
    /// encrypted and runs; the plain module is stored as readable text, so its require fails and
    /// its global stays unset.
    /// </summary>
    [Fact]
    public void Without_encryption_the_keys_end_in_lua_txt_and_the_bytes_still_go_through_decryption()
    {
        AppConfig.LUA_Encrypt = false;
        StartPackage([
            ("Assets/LuaBundleAssets/Main.lua.txt", Encrypt("plainLoaded = pcall(require, 'plain')  started = true")),
            ("Assets/LuaBundleAssets/plain.lua.txt", Encoding.UTF8.GetBytes("never = 'run as plain text'")),
        ]);

        Initialize();

        Assert.Equal(LuaManager.State.SuccessToInitialized, Manager.CurrentState);
        Assert.Equal(true, Global("started"));
        Assert.Equal(false, Global("plainLoaded"));
        Assert.Null(Global("never"));
    }

    /// <summary>
    /// The environment exists even after a failed start, so the test can define Update in it
    /// afterwards. Three frames then leave calls at 0, because the frame calls depend on a
    /// successful start and not just on the function being there.
    /// </summary>
    [Fact]
    public void A_missing_main_is_logged_the_start_fails_and_Update_is_never_called_even_once_defined()
    {
        StartScripts(("Other", "x = 1"));

        var heard = Initialize();
        Manager.GetEnv()!.DoString("calls = 0  function Update() calls = calls + 1 end");
        Host.Step(3);

        Assert.Equal(LuaManager.State.FailureToInitialized, Manager.CurrentState);
        Assert.Equal([false], heard);
        Assert.Contains("[LuaManager][LoadDeployScripts] load lua failed!!! lua path = Assets/LuaBundleAssets/Main.lua.bytes", Logged);
        Assert.Equal(0, Global("calls"));
    }

    /// <summary>
    /// The bytes are encrypted with a different pass phrase from the one the base class configures.
    /// Exactly one error line is expected, and x stays unset because no part of the chunk ran.
    /// </summary>
    [Fact]
    public void A_main_that_does_not_decrypt_fails_the_start_with_an_error_line_naming_its_key()
    {
        StartPackage([("Assets/LuaBundleAssets/Main.lua.bytes", Xxtea.Encrypt("x = 1"u8, "another pass phrase"))]);

        var heard = Initialize();

        Assert.Equal(LuaManager.State.FailureToInitialized, Manager.CurrentState);
        Assert.Equal([false], heard);
        Assert.Equal(["[LuaManager][LoadDeployScripts] decrypt lua failed!!! lua path = Assets/LuaBundleAssets/Main.lua.bytes"], ErrorLines);
        Assert.Null(Global("x"));
    }

    /// <summary>
    /// Unlike a damaged Main, a module that does not decrypt fails just its own require. Main
    /// catches that, so the state is still successful and the error line is what tells of the loss.
    /// </summary>
    [Fact]
    public void A_module_that_does_not_decrypt_fails_its_require_with_an_error_line_naming_its_key()
    {
        StartPackage([
            (Utilities.ToAddressableLuaAssetName("Main"), Encrypt("ok, err = pcall(require, 'Login.Window')")),
            (Utilities.ToAddressableLuaAssetName("Login.Window"), Xxtea.Encrypt("opened = true"u8, "another pass phrase")),
        ]);

        Initialize();

        Assert.Equal(LuaManager.State.SuccessToInitialized, Manager.CurrentState);
        Assert.Equal(false, Global("ok"));
        Assert.Null(Global("opened"));
        Assert.Equal(["[LuaManager][DeployScriptsLoader] decrypt lua failed!!! lua path = Assets/LuaBundleAssets/Login/Window.lua.bytes"], ErrorLines);
    }

    [Fact]
    public void An_error_in_main_is_logged_with_its_traceback_the_start_fails_and_the_frames_call_nothing()
    {
        StartScripts(("Main", """
                              calls = 0
                              function Update() calls = calls + 1 end
                              local function boot() error("no config table") end
                              boot()
                              """));

        var heard = Initialize();
        Host.Step(2);

        Assert.Equal(LuaManager.State.FailureToInitialized, Manager.CurrentState);
        Assert.Equal([false], heard);
        var line = Assert.Single(ErrorLines, l => l.Contains("no config table"));
        Assert.Contains("Main.lua:3:", line);
        Assert.Contains("stack traceback:", line);
        Assert.Equal(0, Global("calls"));
    }

    /// <summary>
    /// Main calls back into Initialize while the first start is still running. A restart at that
    /// point would replace the environment under the running script, so the second call must only
    /// queue its callback: marker stays 1 and both callbacks hear the one result in order.
    /// </summary>
    [Fact]
    public void A_second_initialize_while_the_first_runs_only_adds_its_callback()
    {
        // The hook must be registered before Main runs, since Main reaches it by this name.
        LuaBridge.Register(typeof(ReentryHook), "Tests.ReentryHook");
        StartScripts(("Main", "Tests.ReentryHook.InitializeAgain()  marker = (marker or 0) + 1"));
        var heard = new List<string>();
        ReentryHook.Callback = ok => heard.Add("second " + ok);

        Manager.Initialize(ok => heard.Add("first " + ok), true);

        Assert.Equal(["first True", "second True"], heard);
        Assert.Equal(1, Global("marker"));
        Assert.DoesNotContain("Recreate LuaEnv.", Logged);
    }

    /// <summary>
    /// The flag decides what happens to earlier callbacks: true drops them and false keeps them. So
    /// the first start tells a, the second tells a and b, and the third tells c alone.
    /// </summary>
    [Fact]
    public void A_later_initialize_starts_over_in_a_new_environment_and_clears_or_keeps_the_old_callbacks()
    {
        StartScripts(("Main", "runs = (runs or 0) + 1"));
        var heard = new List<string>();
        Manager.Initialize(ok => heard.Add("a " + ok), true);
        var first = Manager.GetEnv()!;

        Manager.Initialize(ok => heard.Add("b " + ok), false);
        var second = Manager.GetEnv()!;
        Manager.Initialize(ok => heard.Add("c " + ok), true);

        Assert.NotSame(first, second);
        // The old wrapper no longer has a state behind it, so code that keeps an environment
        // across a restart ends up with null here.
        Assert.Null(first.GetImplCore());
        // Each start gets fresh globals, so runs is 1 even after three starts.
        Assert.Equal(1, Global("runs"));
        Assert.Equal(["a True", "a True", "b True", "c True"], heard);
        // Three starts recreate the environment twice, as the first has none to replace.
        Assert.Equal(2, Logged.Count(l => l == "Recreate LuaEnv."));
    }

    /// <summary>
    /// The throwing callback is registered first, so the two true values prove that the loop goes
    /// on past it. Passing false keeps the two callbacks added above.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_hear()
    {
        StartScripts(("Main", "x = 1"));
        var heard = new List<bool>();
        Manager.onInitializeDone += _ => throw new InvalidOperationException("callback broke");
        Manager.onInitializeDone += heard.Add;

        Manager.Initialize(heard.Add, false);

        Assert.Equal([true, true], heard);
        Assert.Contains(Captured.Texts, t => t.Contains("[Exception]") && t.Contains("callback broke"));
    }

    /// <summary>
    /// Four frames mean four Update and four LateUpdate calls. Fixed steps follow elapsed time and
    /// not the frame count, so that number only has to be above zero.
    /// </summary>
    [Fact]
    public void Each_frame_calls_Update_and_LateUpdate_and_each_fixed_step_FixedUpdate()
    {
        StartScripts(("Main", """
                              counts = { u = 0, l = 0, f = 0 }
                              function Update() counts.u = counts.u + 1 end
                              function LateUpdate() counts.l = counts.l + 1 end
                              function FixedUpdate() counts.f = counts.f + 1 end
                              """));
        Initialize();

        Host.Step(4);

        var counts = Env.DoString("return counts.u, counts.l, counts.f");
        Assert.Equal(4, counts[0]);
        Assert.Equal(4, counts[1]);
        Assert.True((int)counts[2]! > 0);
    }

    [Fact]
    public void Missing_frame_functions_are_skipped_without_a_line_and_the_bridge_still_ticks()
    {
        // The script builds 2000 small tables and drops them, which leaves garbage for the ticks
        // to collect.
        StartScripts(("Main", "garbage = {}  for i = 1, 2000 do garbage[i] = { i } end  garbage = nil"));
        Initialize();
        var heap = Env.HeapBytes;
        // The lines of the start are cleared, so the empty check below covers the frames alone.
        Captured.Clear();

        Host.Step(200);

        Assert.Empty(Captured.Texts);
        // A smaller heap shows that the frames still drive the collector when the script defines
        // no frame function.
        Assert.True(Env.HeapBytes < heap, $"the heap stayed at {Env.HeapBytes} bytes (was {heap})");
    }

    /// <summary>
    /// Two listeners for one message lead to a single call_events call, which receives the message
    /// name and the message itself. Removing one listener passes delete_events the text
    /// "LOGIN_OK=OnLogin|", a name and listener pair with a closing bar.
    /// </summary>
    [Fact]
    public void The_environment_serves_the_hosts_script_calls_and_delivers_call_events()
    {
        StartScripts(("Main", """
                              got = {}
                              function call_events(name, msg) got[#got + 1] = name .. ":" .. msg:PopInt() end
                              function delete_events(text) removed = text end
                              """));
        Initialize();
        var events = EventManager.Get();
        events.AddLuaListener("LOGIN_OK", "OnLogin");
        events.AddLuaListener("LOGIN_OK", "OnLoginToo");
        var msg = new Message("LOGIN_OK");
        msg.PushInt(42);

        Assert.Same(LuaScriptCaller.Instance, ScriptCaller.Current);
        events.Send(msg);
        events.RemoveLuaListener("LOGIN_OK", "OnLogin");

        Assert.Equal(1, Env.DoString("return #got")[0]);
        Assert.Equal("LOGIN_OK:42", Env.DoString("return got[1]")[0]);
        Assert.Equal("LOGIN_OK=OnLogin|", Global("removed"));
    }

    [Fact]
    public void Destroying_the_manager_drops_the_environment_and_the_script_calls()
    {
        StartScripts(("Main", "x = 1"));
        Initialize();
        // Held before the manager is destroyed, since reading Manager afterwards would not lead
        // back to this environment.
        var env = Manager.GetEnv()!;

        EngineObject.DestroyImmediate(Manager.SceneObject);

        Assert.Contains("LuaEnv Dispose", Logged);
        Assert.Same(NullScriptCaller.Instance, ScriptCaller.Current);
        // Destroying the manager lets go of the environment but leaves its state open, so the test
        // closes it.
        env.Dispose();
    }

    /// <summary>Host code that a script calls while "Main" runs.</summary>
    public static class ReentryHook
    {
        /// <summary>
        /// Static, because the script calls the hook without an instance. The test has to set it
        /// before Main runs.
        /// </summary>
        public static Action<bool>? Callback { get; set; }

        /// <summary>
        /// Passing false keeps the callback of the start already under way, so both are told.
        /// </summary>
        public static void InitializeAgain() => LuaManager.Get().Initialize(Callback, false);
    }
}
