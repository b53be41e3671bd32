/*
 * Covers the static helper through which host code calls script functions and sends them events.
 * Most tests pack a small Main script with StartScripts, run it with Initialize, then call the
 * helper and compare its results with the logged error lines. That order matters: until Initialize
 * has run there is no environment, and some tests call the helper early to pin down that case.
 * Event tests install a Lua recorder and read its list back through the script state. The base
 * class resets the kept event handle around each test, so no handle carries over.
 */
using Vessa;
using Vessa.Lua;

namespace ZephraEngine.Tests.Script;

public sealed class LuaHelperTests : ScriptHostTest
{
    private const string Brocast = """
                                   heard = {}
                                   Event = {}
                                   function Event.Brocast(name, ...)
                                     local parts = { name }
                                     for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
                                     heard[#heard + 1] = table.concat(parts, " ")
                                   end
                                   """;

    [Fact]
    public void Call_without_an_environment_logs_and_gives_none()
    {
        Assert.Null(LuaHelper.Call("Config.InitData", 1));

        Assert.Equal(["LuaManager GetEnv = null"], ErrorLines);
    }

    [Fact]
    public void Call_of_Config_InitData_without_a_Config_table_logs_the_name_run_into_func_is_null()
    {
        StartScripts(("Main", "x = 1"));
        Initialize();

        Assert.Null(LuaHelper.Call("Config.InitData", "taptap", 1));

        Assert.Equal(["Config.InitDatafunc is null"], ErrorLines);
    }

    /// <summary>
    /// One call covers both directions: 1 + 1 gives 2, 2.5 * 2 gives 5.0, and the scene object
    /// comes back as itself. The nil sits before 3.5, so a result list cut at the first nil would
    /// fail here.
    /// </summary>
    [Fact]
    public void Call_passes_the_array_of_values_and_returns_every_result()
    {
        StartScripts(("Main", """
                              Config = {}
                              function Config.InitData(a, b, c, d, o) return a + 1, b * 2, c .. "!", d == true, o, nil, 3.5 end
                              """));
        Initialize();
        var owner = new SceneObject("owner");

        var results = LuaHelper.Call("Config.InitData", 1, 2.5, "s", true, owner);

        Assert.Equal(new object?[] { 2, 5.0, "s!", true, owner, null, 3.5 }, results);
    }

    /// <summary>
    /// The error reaches the host as an exception instead of a null result, and the second call
    /// proves that the failed one did not spoil the Lua state.
    /// </summary>
    [Fact]
    public void Call_of_a_function_that_raises_throws_the_script_error_and_leaves_the_environment_usable()
    {
        StartScripts(("Main", "Config = {}  function Config.Fail(x) error('bad value ' .. x) end  function Config.Ok() return 1 end"));
        Initialize();

        var e = Assert.Throws<LuaScriptException>(() => LuaHelper.Call("Config.Fail", 3));

        Assert.Contains("bad value 3", e.LuaMessage);
        Assert.Equal(new object?[] { 1 }, LuaHelper.Call("Config.Ok"));
    }

    [Fact]
    public void Call_for_a_typed_first_result_converts_it_and_logs_like_Call()
    {
        // No scripts have started yet, so this gives the default of int and writes the first of
        // the two error lines expected at the end.
        Assert.Equal(0, LuaHelper.Call<int>("Config.Sum", 1, 2));
        StartScripts(("Main", "Config = {}  function Config.Sum(a, b) return a + b, 'more' end  function Config.None() end"));
        Initialize();

        Assert.Equal(3, LuaHelper.Call<int>("Config.Sum", 1, 2));
        Assert.Equal(4.5, LuaHelper.Call<double>("Config.Sum", 2, 2.5));
        // A function that returns nothing gives the default of the type without a log line, unlike
        // the missing function called next.
        Assert.Null(LuaHelper.Call<string>("Config.None"));
        Assert.Equal(0, LuaHelper.Call<int>("Config.Missing"));
        var e = Assert.Throws<LuaScriptException>(() => LuaHelper.Call<int>("Config.Sum", 1, "x"));
        Assert.Contains("attempt to add", e.LuaMessage);

        Assert.Equal(["LuaManager GetEnv = null", "Config.Missingfunc is null"], ErrorLines);
    }

    /// <summary>
    /// With split on, each dot steps into a table: "a.b.f" goes through a and b to f, "a.n.f" stops
    /// at the number 5, and "a.b" ends on a table that is no function. With split off, the whole
    /// text is one global key.
    /// </summary>
    [Theory]
    [InlineData("a.b.f", true, "abf")]
    [InlineData("a.missing.f", true, null)]
    [InlineData("a.n.f", true, null)]
    [InlineData("a.b", true, null)]
    [InlineData("", true, null)]
    [InlineData("a.b.f", false, "flat")]
    [InlineData("top", false, "top")]
    [InlineData("missing", false, null)]
    public void Dotted_lookup_walks_tables_only_and_treats_a_bad_path_as_missing(string name, bool split, string? expected)
    {
        // The same name is defined as a nested function and as a flat global, so the returned text
        // tells which lookup took place.
        StartScripts(("Main", """
                              a = { n = 5, b = { f = function() return "abf" end } }
                              _G["a.b.f"] = function() return "flat" end
                              function top() return "top" end
                              """));
        Initialize();

        using var function = Manager.GetEnv()!.GetFunction(name, split);

        Assert.Equal(expected, function?.Invoke<string>());
    }

    /// <summary>
    /// Both calls give null for a missing function, but the single expected error line belongs to
    /// CallFunction; the unsplit call adds none.
    /// </summary>
    [Fact]
    public void CallFunction_logs_a_lost_function_and_the_unsplit_call_skips_it_quietly()
    {
        StartScripts(("Main", "function Update() return 'ticked' end"));
        Initialize();
        var env = Manager.GetEnv()!;

        Assert.Null(env.CallFunction("UIManager.Missing"));
        Assert.Null(env.CallFunctionWithOutSplit("Missing"));
        Assert.Equal(new object?[] { "ticked" }, env.CallFunctionWithOutSplit("Update"));

        Assert.Equal(["Lua Function lost UIManager.Missing"], ErrorLines);
    }

    /// <summary>
    /// A miss before the start must not be remembered, or later events would be lost. The early
    /// send therefore leaves EventFunc null, and the three sends after Initialize are the three
    /// entries in the list.
    /// </summary>
    [Fact]
    public void SendEvent_before_main_does_nothing_and_caches_nothing_then_finds_Event_Brocast()
    {
        StartScripts(("Main", Brocast));

        LuaHelper.SendEvent("EARLY");
        Assert.Null(LuaHelper.EventFunc);
        Initialize();
        var owner = new SceneObject("seat");
        LuaHelper.SendEvent("AD_MSG_REWARD_VERIFY", true, 10, "gold");
        LuaHelper.SendEvent("PRODUCTION_SEAT_CLICK", owner.Transform);
        LuaHelper.SendEvent("FIVE", 1, 2.5f, "c", false, 5L);

        Assert.Same(LuaHelper.EventFunc, LuaHelper.EventFunc);
        Assert.Equal(3, Env.DoString("return #heard")[0]);
        Assert.Equal("AD_MSG_REWARD_VERIFY true 10 gold", Env.DoString("return heard[1]")[0]);
        // Just the prefix is compared, because the text Lua gives for a host object is not fixed
        // by this test.
        Assert.StartsWith("PRODUCTION_SEAT_CLICK ", (string)Env.DoString("return heard[2]")[0]!);
        Assert.Equal("FIVE 1 2.5 c false 5", Env.DoString("return heard[3]")[0]);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void SendEvent_without_Event_Brocast_drops_the_event_silently()
    {
        StartScripts(("Main", "x = 1"));
        Initialize();

        LuaHelper.SendEvent("APPLICATION_RESTORE");

        Assert.Empty(ErrorLines);
    }

    /// <summary>
    /// The handle is taken before the script replaces Event.Brocast, so "KEPT" reaches the old
    /// function and not the replacement. After the second Initialize that handle is dead, and the
    /// next event has to look the function up in the new environment.
    /// </summary>
    [Fact]
    public void The_Event_Brocast_handle_is_kept_and_outlives_a_recreated_environment()
    {
        StartScripts(("Main", Brocast));
        Initialize();
        var held = LuaHelper.EventFunc;
        Env.DoString("Event.Brocast = function() heard[#heard + 1] = 'replaced' end");
        LuaHelper.SendEvent("KEPT");
        Assert.Equal("KEPT", Env.DoString("return heard[1]")[0]);

        Initialize();
        LuaHelper.SendEvent("APPLICATION_RESTORE");

        Assert.False(held!.IsAlive);
        Assert.Equal("APPLICATION_RESTORE", Env.DoString("return heard[1]")[0]);
    }

    [Fact]
    public void Events_reach_the_scripts_of_a_game_started_again_not_those_of_the_state_left_behind()
    {
        StartScripts(("Main", Brocast));
        Initialize();
        LuaHelper.SendEvent("FIRST");
        // Env is read through the current manager each time, so the first state has to be held
        // here before that manager is destroyed.
        var first = Env;
        // The game's manager goes and a new one starts the scripts again; the first state is left open.
        Vessa.EngineObject.DestroyImmediate(Manager.SceneObject);
        Initialize();
        Assert.NotSame(first, Env);

        LuaHelper.SendEvent("SECOND");

        Assert.Equal("SECOND", Env.DoString("return heard[1]")[0]);
        // A count of 1 means that the first state heard "FIRST" and nothing later. It was still
        // open, so a stale handle into it could have taken "SECOND" without an error.
        Assert.Equal(1, Convert.ToInt32(first.DoString("return #heard")[0]));
        // The base class closes just the current manager's environment, so the test closes this
        // one itself.
        first.Dispose();
    }

    /// <summary>
    /// Host code that knows only ScriptCaller must get the same dotted lookup, results and event
    /// delivery as callers of the helper, once a start has installed the caller.
    /// </summary>
    [Fact]
    public void The_installed_script_caller_finds_calls_and_raises_through_the_helper()
    {
        StartScripts(("Main", Brocast + "\nUIManager = { GetMultilingualeStr = function(i) return 'text ' .. i end }"));
        Initialize();
        var scripts = ScriptCaller.Current;

        Assert.True(scripts.HasFunction("UIManager.GetMultilingualeStr"));
        Assert.False(scripts.HasFunction("UIManager.Missing"));
        Assert.Equal(new object?[] { "text 4" }, scripts.Call("UIManager.GetMultilingualeStr", 4));
        scripts.SendEvent("APPLICATION_RESTORE");

        Assert.Equal("APPLICATION_RESTORE", Env.DoString("return heard[1]")[0]);
    }
}
