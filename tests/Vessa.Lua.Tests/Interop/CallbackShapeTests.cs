/*
 * Assigns a Lua function to a typed .NET delegate, calls that delegate from the host and checks
 * that the arguments arrive intact. Most shapes go through AssertRoundTrip, which has the script
 * judge the values with a Lua expression and then reads them back to compare them with what was
 * sent. Shapes supplies the rows that need no engine object, while a separate fact covers those
 * built on the scene object. The remaining tests cover return values, UI event listeners and a
 * callback that raises an error. One Lua state serves a whole test, so AssertRoundTrip clears its
 * globals at the start of each run.
 */
using System.Numerics;
using Vessa.Lua.Tests.Fixtures;
using Vessa.Tests.Support;
using Vessa.UI;

namespace Vessa.Lua.Tests.Interop;

/// <summary>Every callback shape a script function is handed to the host as, called from the host and back.</summary>
public sealed class CallbackShapeTests : EngineTest
{
    private readonly LuaState _lua = new();
    private readonly SceneObject _sceneObject = new("obj");

    /// <summary>
    /// Each row holds a label for the failure message, the delegate type, the arguments to send,
    /// and a Lua expression over a, b and c that must give true. Static because MemberData reads it
    /// without a test instance.
    /// </summary>
    public static TheoryData<string, Type, object[], string> Shapes()
    {
        // Host arrays and lists keep zero-based indexes in Lua, so a[1] of the array a, b is 'b'
        // and a[0] of the list is its first item.
        var data = new TheoryData<string, Type, object[], string>
        {
            { "none", typeof(Action), [], "true" },
            { "host object", typeof(Action<Gadget>), [new Gadget("window")], "a.Name == 'window'" },
            { "int", typeof(Action<int>), [42], "a == 42 and math.type(a) == 'integer'" },
            { "float", typeof(Action<float>), [1.5f], "a == 1.5" },
            { "double", typeof(Action<double>), [2.25], "a == 2.25" },
            { "bool", typeof(Action<bool>), [true], "a == true" },
            { "string", typeof(Action<string>), ["héllo"], "a == 'héllo'" },
            { "Vector2", typeof(Action<Vector2>), [new Vector2(1, 2)], "a.X == 1 and a.Y == 2" },
            { "string array", typeof(Action<string[]>), [new[] { "a", "b" }], "a[1] == 'b' and #a == 2" },
            { "string list", typeof(Action<List<string>>), [new List<string> { "x" }], "a[0] == 'x' and a.Count == 1" },
            { "int,float", typeof(Action<int, float>), [3, 0.5f], "a == 3 and b == 0.5" },
            { "int,string", typeof(Action<int, string>), [4, "four"], "a == 4 and b == 'four'" },
            { "string,bool", typeof(Action<string, bool>), ["yes", false], "a == 'yes' and b == false" },
        };
        return data;
    }

    /// <summary>
    /// Scripts read members such as a.X and b.Z, so the fixture and vector types are registered
    /// before a test runs.
    /// </summary>
    public CallbackShapeTests()
    {
        LuaTest.RegisterFixtures();
        LuaBridge.Register(typeof(Vector2), "System.Numerics.Vector2");
        LuaBridge.Register(typeof(Vector3), "System.Numerics.Vector3");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_round_trips(string shape, Type delegateType, object[] args, string luaCheck)
    {
        AssertRoundTrip(shape, delegateType, args, luaCheck);
    }

    [Fact]
    public void Engine_object_shapes_round_trip()
    {
        // These rows use the scene object of this instance, which the static Shapes can't reach.
        var transform = _sceneObject.Transform;
        AssertRoundTrip("engine object", typeof(Action<EngineObject>), [_sceneObject], "a.Name == 'obj'");
        AssertRoundTrip("scene object", typeof(Action<SceneObject>), [_sceneObject], "a.Name == 'obj'");
        AssertRoundTrip("transform,int", typeof(Action<Transform, int>), [transform, 9], "a.SceneObject.Name == 'obj' and b == 9");
        AssertRoundTrip("scene object,Vector3", typeof(Action<SceneObject, Vector3>), [_sceneObject, new Vector3(1, 2, 3)], "a.Name == 'obj' and b.Z == 3");
        AssertRoundTrip("scene object,Vector3,Vector2", typeof(Action<SceneObject, Vector3, Vector2>),
            [_sceneObject, new Vector3(4, 5, 6), new Vector2(7, 8)], "a.Name == 'obj' and b.Y == 5 and c.X == 7");
    }

    [Fact]
    public void Functions_returning_values_give_them_to_the_host()
    {
        var increment = new Slot<Func<int, int>>();
        var multiply = new Slot<Func<double, double, double>>();
        _lua.SetGlobal("inc", increment);
        _lua.SetGlobal("mul", multiply);

        // The script assigns to Callback through the slot object, so the host reads back delegates
        // of the exact Func types declared above.
        _lua.DoString("inc.Callback = function(x) return x + 1 end  mul.Callback = function(a, b) return a * b end");

        Assert.Equal(42, increment.Callback!(41));
        Assert.Equal(6.0, multiply.Callback!(1.5, 4));
    }

    [Fact]
    public void Ui_event_listeners_without_and_with_a_float()
    {
        var click = new UIEvent();
        var changed = new UIEvent<float>();
        _lua.SetGlobal("click", click);
        _lua.SetGlobal("changed", changed);
        // onClick is kept in a global so that the later RemoveListener call passes the very same
        // function; a new function with the same body would be a different value.
        _lua.DoString("""
            clicks, value = 0, nil
            onClick = function() clicks = clicks + 1 end
            click:AddListener(onClick)
            changed:AddListener(function(v) value = v end)
            """);

        click.Invoke();
        changed.Invoke(0.25f);
        // Removal must match the delegate made when the function was added. The click after it
        // then goes unheard, leaving clicks at 1 although the event was invoked twice.
        _lua.DoString("click:RemoveListener(onClick)");
        click.Invoke();

        Assert.Equal([1, 0.25], _lua.DoString("return clicks, value"));
        Assert.Equal(0, click.ListenerCount);
    }

    [Fact]
    public void A_failing_callback_throws_a_script_exception_to_the_host_caller()
    {
        var slot = new Slot<Action<int>>();
        _lua.SetGlobal("slot", slot);
        _lua.DoString("slot.Callback = function(n) error('callback failed ' .. n) end", "Callback.lua");

        var e = Assert.Throws<LuaScriptException>(() => slot.Callback!(3));

        // Lua's error adds the chunk name and line to the message, and the int 3 is joined as 3,
        // not 3.0.
        Assert.Equal("Callback.lua:1: callback failed 3", e.LuaMessage);
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    private void AssertRoundTrip(string shape, Type delegateType, object[] args, string luaCheck)
    {
        // The delegate type is known only at run time, so the closed Slot type is built by
        // reflection.
        var slot = Activator.CreateInstance(typeof(Slot<>).MakeGenericType(delegateType))!;
        _lua.SetGlobal("slot", slot);
        // Clearing got and ok first keeps the values of an earlier run in the same state from
        // passing this one. table.pack records the argument count in n, which stays correct even
        // if an argument is nil.
        _lua.DoString($"""
            got, ok = nil, nil
            slot.Callback = function(...)
              got = table.pack(...)
              local a, b, c = ...
              ok = ({luaCheck})
            end
            """);
        var callback = (Delegate)slot.GetType().GetProperty("Callback")!.GetValue(slot)!;
        // Requires the exact delegate type; a general wrapper that merely accepts the same
        // arguments would fail.
        Assert.IsType(delegateType, callback);

        callback.DynamicInvoke(args);

        // Nil fails as well as false, so a callback that never ran is caught here.
        Assert.True(_lua.GetGlobal("ok") is true, $"{shape}: Lua saw other values");
        using var got = (LuaTable)_lua.GetGlobal("got")!;
        Assert.Equal(args.Length, got.Get<int>("n"));
        for (var i = 0; i < args.Length; i++)
        {
            // Packed arguments start at 1 in the Lua table, while args starts at 0.
            var back = got[i + 1];
            // Lua floats are doubles, so a sent 1.5f comes back as the double 1.5; without the
            // conversion the boxed float and double would not compare equal.
            if (args[i] is float or double)
                Assert.Equal(Convert.ToDouble(args[i]), back);
            else
                Assert.Equal(args[i], back);
        }
    }
}
