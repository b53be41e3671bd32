/*
 * Runs Lua snippets against the classes the host opens to scripts and checks what crosses the
 * border each way: names, numbers, enums, host objects, events and errors. DoString hands a
 * snippet's return values back as an array, which the tests compare with host values or with state
 * read on the C# side. The environment belongs to the test, while event listeners go into a static
 * dispatcher, so the tests that add them there take them out again in a finally block.
 */
using System.Numerics;
using Vessa;
using Vessa.Lua;
using ZephraEngine.BrimFramework;

namespace ZephraEngine.Tests.Script;

public sealed class HostClassesTests : ScriptHostTest
{
    /// <summary>
    /// Created here directly, not through the base's Manager. xUnit makes a new instance of the
    /// class for each test, so no globals carry over from one test to another.
    /// </summary>
    private readonly LuaEnvWrap _env = BrimFramework.Lua.CreateEnv();
    /// <summary>
    /// What the listeners received, in the order they were called.
    /// </summary>
    private readonly List<string> _heard = [];

    [Fact]
    public void Scripts_reach_the_framework_classes_by_their_full_names()
    {
        var results = _env.DoString("""
                                    local events = ZephraEngine.EventManager.Get()
                                    local added = events:AddLuaListener("LOGIN_OK", "OnLogin")
                                    local msg = ZephraEngine.Message("M")
                                    msg:PushInt(9)
                                    return added, msg:PopInt(), ZephraEngine.Window.WindowMatchType.MacthWidth,
                                           ZephraEngine.Window.WindowBGMatchType[1]
                                    """)!;

        // The enum works both ways: a name gives its number, here 2, and a number in brackets
        // gives its name, so [1] is "MacthHeight".
        Assert.Equal(new object?[] { true, 9, 2, "MacthHeight" }, results);
        // Counted from the C# side, which shows that the script's Get() reached the same manager
        // as the host's.
        Assert.Equal(1, EventManager.Get().ListenerCount("LOGIN_OK"));
    }

    [Fact]
    public void Scripts_reach_the_engine_types_under_Vessa_and_the_widgets_by_their_bare_names()
    {
        var results = _env.DoString("""
                                    local v = Vessa.Vector3(1, 2, 3)
                                    local go = Vessa.SceneObject("made by script")
                                    go.Transform.LocalPosition = v
                                    local c = Vessa.Color(1, 0.5, 0)
                                    return go, c.G, Vessa.UI.Button ~= nil, SetTexture ~= nil, TextBlocking ~= nil,
                                           SmartVerticalScrollRect ~= nil, LuaComponents ~= nil
                                    """)!;

        // The script's object comes back as the host object itself, with the position that was
        // assigned through go.Transform.
        var made = Assert.IsType<SceneObject>(results[0]);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.LocalPosition);
        // The first value is checked above, so the range starts at 1. Each true comes from a "~=
        // nil" test: a bare widget name that scripts can't reach shows as false instead of
        // stopping the snippet.
        Assert.Equal(new object?[] { 0.5, true, true, true, true, true }, results[1..]);
    }

    [Fact]
    public void The_script_log_wrapper_writes_through_the_log_writer()
    {
        _env.DoString("Q4LogWrapper.LogError('[Login] from a script')");

        Assert.Contains("[Login] from a script", ErrorLines);
    }

    [Fact]
    public void Host_event_relays_reach_the_dispatchers_listeners_with_the_scripts_values()
    {
        // The delegates are kept in locals because removal needs the same delegate that was added;
        // a second lambda with the same body would not match.
        Action none = () => _heard.Add("none");
        Action<object?> one = v => _heard.Add("one " + v);
        Action<object?, object?> two = (a, b) => _heard.Add($"two {a} {b}");
        Action<object?, object?, object?, object?> four = (a, b, c, d) => _heard.Add($"four {a} {b} {c} {d}");
        // The float relay is paired with listeners that take float, the plain relay with listeners
        // that take object?, whose values may be of any Lua type.
        Action<float, float> shake = (duration, strength) => _heard.Add($"shake {duration} {strength}");
        Action<float> fade = f => _heard.Add($"fade {f}");
        EventDispatcher.AddEventListener("T_NONE", none);
        EventDispatcher.AddEventListener("T_ONE", one);
        EventDispatcher.AddEventListener("T_TWO", two);
        EventDispatcher.AddEventListener("T_FOUR", four);
        EventDispatcher.AddEventListener("SHAKE_CAMERA", shake);
        EventDispatcher.AddEventListener("T_FADE", fade);
        try
        {
            // The number of arguments after the event name decides which shape of listener is
            // reached: none, one, two or four for the plain relay, one or two for the float relay.
            _env.DoString("""
                          local H = ZephraEngine.LuaHelper
                          H.TriggerEventToHostCode("T_NONE")
                          H.TriggerEventToHostCode("T_ONE", "x")
                          H.TriggerEventToHostCode("T_TWO", 1, true)
                          H.TriggerEventToHostCode("T_FOUR", "a", 2, 2.5, false)
                          H.TriggerEventToHostCodeFloat("SHAKE_CAMERA", 0.5, 3)
                          H.TriggerEventToHostCodeFloat("T_FADE", 0.25)
                          """);
        }
        finally
        {
            // The dispatcher outlives the test, so the listeners are removed even when the script
            // fails; left in place, they would still be called by later tests that raise the same
            // events.
            EventDispatcher.RemoveEventListener("T_NONE", none);
            EventDispatcher.RemoveEventListener("T_ONE", one);
            EventDispatcher.RemoveEventListener("T_TWO", two);
            EventDispatcher.RemoveEventListener("T_FOUR", four);
            EventDispatcher.RemoveEventListener("SHAKE_CAMERA", shake);
            EventDispatcher.RemoveEventListener("T_FADE", fade);
        }

        // The texts show the types that arrived: 1 and 2 without decimals, 2.5 as a fraction, and
        // booleans as C# prints them, True and False.
        Assert.Equal(["none", "one x", "two 1 True", "four a 2 2.5 False", "shake 0.5 3", "fade 0.25"], _heard);
    }

    [Fact]
    public void A_one_value_listener_that_fails_becomes_an_ordinary_script_error()
    {
        // The exception has to cross from the host into Lua as an error that pcall can catch,
        // giving false and a message that still holds the original text.
        Action<object?> breaks = _ => throw new InvalidOperationException("listener broke");
        EventDispatcher.AddEventListener("T_BREAKS", breaks);
        try
        {
            var results = _env.DoString("""
                                        local ok, e = pcall(ZephraEngine.LuaHelper.TriggerEventToHostCode, "T_BREAKS", 1)
                                        collectgarbage()
                                        return ok, e
                                        """)!;
            // The script has collected its garbage and the host now does the same, so both
            // collectors have run after the failure before the results are judged.
            GC.Collect();

            Assert.Equal(false, results[0]);
            Assert.Contains("listener broke", (string)results[1]!);
        }
        finally
        {
            EventDispatcher.RemoveEventListener("T_BREAKS", breaks);
        }
    }

    [Fact]
    public void A_script_reads_a_named_control_list()
    {
        var root = new SceneObject("Window");
        var components = root.AddComponent<LuaComponents>();
        var label = new SceneObject("Title").AddComponent<Vessa.UI.Text>();
        components.m_text_list.Add(new LuaComponent { m_name = "Title", m_component = label });
        // Puts the host object into the environment under the global name that the snippet uses.
        _env.GetImplCore()!.SetGlobal("window", components);

        var results = _env.DoString("""
                                    local texts = window:GetLuaComponents("Text")
                                    return texts.Count, texts[0].m_name, texts[0].m_component, #window:GetLuaComponents("Button")
                                    """)!;

        // The script gets the host's list, not a Lua table: it has Count and is indexed from 0.
        // The length operator works on it too and gives 0 for the empty Button list.
        Assert.Equal(new object?[] { 1, "Title", label, 0 }, results);
    }

    public override void Dispose()
    {
        // The base class doesn't know this environment, so it is closed here, while the base's
        // host still stands.
        _env.Dispose();
        base.Dispose();
    }
}
