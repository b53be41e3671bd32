using Vessa.Lua.Native;
using Vessa.Lua.Tests.Fixtures;

namespace Vessa.Lua.Tests;

/// <summary>A fresh state per test, with the fixture classes registered under "Fixtures".</summary>
public abstract class LuaTest : IDisposable
{
    static LuaTest()
    {
        RegisterFixtures();
    }

    protected LuaTest()
    {
        Lua = new LuaState();
    }

    protected LuaState Lua { get; }

    /// <summary>The main stack's top, which every call must leave as it found it.</summary>
    protected int StackTop => LuaNative.lua_gettop(Lua.MainThread);

    public static void RegisterFixtures()
    {
        LuaBridge.Register(typeof(Probe), "Fixtures.Probe");
        LuaBridge.Register(typeof(Gadget), "Fixtures.Gadget");
        LuaBridge.Register(typeof(Counter), "Fixtures.Counter");
        LuaBridge.Register(typeof(Shade), "Fixtures.Shade");
        LuaBridge.Register(typeof(Panel), "Fixtures.Panel");
    }

    /// <summary>Runs <paramref name="chunk"/> and returns its first result.</summary>
    protected object? Eval(string chunk) => Lua.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>Runs <paramref name="body"/> under pcall and returns the error message; fails when it doesn't raise.</summary>
    protected string ErrorOf(string body)
    {
        var results = Lua.DoString($"local ok, e = pcall(function()\n{body}\nend) return ok, e");
        Assert.Equal(false, results[0]);
        return Assert.IsType<string>(results[1]);
    }

    public virtual void Dispose()
    {
        Lua.Dispose();
        GC.SuppressFinalize(this);
    }
}
