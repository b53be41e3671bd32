/*
 * Runs a whole scene change from Lua: the script calls Enter itself, answers the scene callbacks
 * and reports the scene ready. The constructor replaces the recording caller set by the base class
 * with EnvCaller, which sends the manager's calls into this test's own environment. The scripts
 * therefore note their calls in the Lua table heard, and the test reads that table once the
 * manager is idle.
 */
using Vessa;
using ZephraEngine.BrimFramework;

namespace ZephraEngine.Tests.SceneFlow;

/// <summary>A change driven by real scripts through the bridge: numbers for modes, functions for callbacks, a table of preloads.</summary>
public sealed class ScriptedSceneChangeTests : SceneFlowTest
{
    private readonly LuaEnvWrap _env = BrimFramework.Lua.CreateEnv();

    /// <summary>
    /// The base constructor has already run and set its own caller, so this assignment wins, and
    /// script calls no longer reach the Timeline.
    /// </summary>
    public ScriptedSceneChangeTests() => ScriptCaller.Current = new EnvCaller(_env);

    [Fact]
    public void Scripts_enter_a_scene_name_its_preloads_and_report_it_ready()
    {
        // The 0 has to arrive as a scene mode, nil as a missing loaded callback and the Lua
        // function as the entered callback. OnLoad's table holds one key, so the length read from
        // Current makes the last entry "entered Office 1".
        _env.DoString($$"""
                      heard = {}
                      local manager = ZephraEngine.GameSceneManager.Get()
                      SceneManager = { UILoading = function(show) heard[#heard + 1] = "UILoading " .. tostring(show) end }
                      LuaScene = {
                          OnClear = function() heard[#heard + 1] = "OnClear" end,
                          OnLoad = function(name) heard[#heard + 1] = "OnLoad " .. name; return { "{{SceneContent.Items}}" } end,
                          OnInit = function(name) heard[#heard + 1] = "OnInit " .. name; manager:LoadComplete() end,
                          OnEnter = function(name) heard[#heard + 1] = "OnEnter " .. name end,
                      }
                      manager:Enter("Office", "{{SceneContent.Office}}", 0, nil, function(scene)
                          heard[#heard + 1] = "entered " .. scene.name .. " " .. #ZephraEngine.GameSceneManager.Current.preloadAssetPaths
                      end)
                      """);

        Assert.True(StepUntilIdle());

        var heard = _env.GetImplCore()!.GetTable("heard")!;
        Assert.Equal(
            ["UILoading true", "OnClear", "OnLoad Office", "OnInit Office", "OnEnter Office", "UILoading false", "entered Office 1"],
            heard.Entries().Select(e => (string)e.Value!));
        Assert.Equal("Office", GameSceneManager.CurrentSceneName);
        Assert.Equal(1, Held(SceneContent.Items));
    }

    public override void Dispose()
    {
        _env.Dispose();
        base.Dispose();
    }

    /// <summary>The scripts of this test's own environment, as the script host reaches them.</summary>
    private sealed class EnvCaller(LuaEnvWrap env) : IScriptCaller
    {
        /// <summary>
        /// Asks for the function only to see whether it exists, and disposes the handle at once so
        /// that repeated checks don't pile up references.
        /// </summary>
        public bool HasFunction(string dottedName)
        {
            using var function = env.GetFunction(dottedName);
            return function is not null;
        }

        public object?[]? Call(string dottedName, params object?[] args) => env.CallFunction(dottedName, args);

        /// <summary>
        /// Does nothing: the Lua chunk above defines no event listeners, and the test doesn't look
        /// for events.
        /// </summary>
        public void SendEvent(string eventName)
        {
        }
    }
}
