/*
 * Checks which overload a script call reaches: each Probe.Pick overload returns text naming its
 * own parameter types, so the returned string shows which one ran.
 */
namespace Vessa.Lua.Tests.Binding;

public sealed class OverloadTests : LuaTest
{
    /// <summary>
    /// In the last row the string 'Red' is taken as the Shade member of that name, because no Pick
    /// overload accepts two strings.
    /// </summary>
    [Theory]
    [InlineData("1", "int")]
    [InlineData("1.5", "double")]
    [InlineData("'s'", "string")]
    [InlineData("true", "bool")]
    [InlineData("Fixtures.Gadget()", "gadget")]
    [InlineData("{}", "table")]
    [InlineData("function(x) return x end", "function")]
    [InlineData("1, 2", "int,int")]
    [InlineData("'s', 2", "string,int")]
    [InlineData("Fixtures.Shade.Red, 's'", "shade,string")]
    [InlineData("'Red', 's'", "shade,string")]
    public void The_best_fitting_overload_is_called(string args, string expected)
    {
        Assert.Equal([expected], Lua.DoString($"return Fixtures.Probe.Pick({args})"));
    }

    [Theory]
    [InlineData("Fixtures.Probe.Pick()", "no overload of 'Probe.Pick' takes ()")]
    [InlineData("Fixtures.Probe.Pick(1, 2, 3)", "no overload of 'Probe.Pick' takes (number, number, number)")]
    [InlineData("Fixtures.Probe.Pick(Fixtures.Gadget(), 1)", "no overload of 'Probe.Pick' takes (Gadget, number)")]
    public void No_fitting_overload_lists_the_candidates(string call, string expected)
    {
        var e = ErrorOf(call);

        Assert.Contains(expected, e);
        // (Int32 a) is one entry of the candidate list; the other overloads aren't checked here.
        Assert.Contains("candidates: (Int32 a)", e);
    }
}
