/*
 * Builds a small scene from a Lua script through registered engine types, then checks the same
 * objects from C#, in a state that the constructor creates after the registrations and Dispose
 * closes before the base class is torn down.
 */
using System.Numerics;
using Vessa.Lua.Tests.Fixtures;
using Vessa.Tests.Support;

namespace Vessa.Lua.Tests.Binding;

/// <summary>Engine types reached by their full names, as the client's scripts use them.</summary>
public sealed class EngineTypeTests : EngineTest
{
    private readonly LuaState _lua;

    public EngineTypeTests()
    {
        LuaTest.RegisterFixtures();
        LuaBridge.Register<SceneObject>();
        LuaBridge.Register<Vector3>();
        // Registered under an explicit name, which is how the script reaches it; the two types
        // above go by their full names.
        LuaBridge.Register(typeof(RoutineHost), "Fixtures.RoutineHost");
        _lua = new LuaState();
    }

    [Fact]
    public void Scene_objects_are_built_and_walked_from_a_script()
    {
        var results = _lua.DoString("""
            local root = Vessa.SceneObject('root')
            local child = Vessa.SceneObject('child')
            child.Transform:SetParent(root.Transform)
            child.Transform.LocalPosition = System.Numerics.Vector3(1, 2, 3)
            local host = child:AddComponent(Fixtures.RoutineHost)
            child:SetActive(false)
            return root, root:Find('child').Name, child.Transform.LocalPosition.Y, rawequal(host, child:GetComponent(Fixtures.RoutineHost)), child.ActiveSelf
            """);

        var root = Assert.IsType<SceneObject>(results[0]);
        var child = root.Find("child")!;
        // The root is left out, as it was checked by type. 2.0 is the Y of (1, 2, 3), and the
        // final false follows from SetActive(false).
        Assert.Equal(["child", 2.0, true, false], results[1..]);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.NotNull(child.GetComponent<RoutineHost>());
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }
}
