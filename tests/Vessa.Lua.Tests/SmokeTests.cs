/*
 * Registers Calc under the dotted name Smoke.Calc, calls it from chunks and checks the values that
 * come back by position. It builds its own LuaState instead of deriving from LuaTest.
 */
namespace Vessa.Lua.Tests;

public static class Calc
{
    public static int Add(int a, int b) => a + b;
    public static void Throw(string m) => throw new InvalidOperationException(m);
}

public class SmokeTests
{
    [Fact]
    public void Basics()
    {
        LuaBridge.Register(typeof(Calc), "Smoke.Calc");
        using var s = new LuaState();
        var r = s.DoString("return 1 + 2, 'héllo 世界', Smoke.Calc.Add(3, 4)");
        Assert.Equal(3, r[0]);
        Assert.Equal("héllo 世界", r[1]);
        Assert.Equal(7, r[2]);
        // pcall receives the host method itself as the function, and the exception it throws comes
        // back as false plus an error string.
        var e = s.DoString("local ok, e = pcall(Smoke.Calc.Throw, 'boom') return ok, e");
        Assert.Equal(false, e[0]);
        Assert.Contains("boom", (string)e[1]!);
        var e2 = s.DoString("local ok, e = pcall(function() Smoke.Calc.Throw('boom') end) return ok, e");
        Assert.Equal("x", (string)e2[1]!);
    }
}
