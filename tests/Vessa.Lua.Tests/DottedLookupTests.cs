/*
 * Checks how host code finds Lua values by a dotted name such as Config.Deep.Call. The constructor
 * fills the state's globals with nested tables, a number, a host object and a global whose own key
 * contains a dot, and the tests look these up through GetFunction, GetValue, GetTable and
 * CallFunction. A name that can't be followed gives null instead of an exception. Several tests
 * compare StackTop before and after, since a lookup that left values on the Lua stack would still
 * return the right answer.
 */
namespace Vessa.Lua.Tests;

public sealed class DottedLookupTests : LuaTest
{
    public DottedLookupTests()
    {
        // InitData returns its argument count before its arguments, so a test can tell a passed
        // nil from a missing argument.
        Lua.DoString("""
            Config = { InitData = function(...) return select('#', ...), ... end, Level = 3, Deep = { Call = function() return 'deep' end } }
            Number = 5
            Flat = function() return 'flat' end
            _G['Dotted.Name'] = function() return 'whole' end
            Holder = { obj = Fixtures.Probe.Make('g') }
            """);
    }

    /// <summary>
    /// The false rows cover a missing step, a step through a number, a final value that isn't a
    /// function, a method on a host object, and empty segments. Dotted.Name exists as one global
    /// key, but splitting looks for a table called Dotted and finds none.
    /// </summary>
    [Theory]
    [InlineData("Config.InitData", true)]
    [InlineData("Config.Deep.Call", true)]
    [InlineData("Flat", true)]
    [InlineData("Config.Missing", false)]
    [InlineData("Missing.InitData", false)]
    [InlineData("Config.Missing.Call", false)]
    [InlineData("Number.Call", false)]
    [InlineData("Config.Level.Call", false)]
    [InlineData("Config.Level", false)]
    [InlineData("Holder.obj.Describe", false)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("Config..InitData", false)]
    [InlineData("Config.InitData.", false)]
    [InlineData("Dotted.Name", false)]
    public void Functions_are_found_only_through_tables(string name, bool found)
    {
        var top = StackTop;
        using var function = Lua.GetFunction(name);

        Assert.Equal(found, function is not null);
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void Without_splitting_the_whole_name_is_one_global()
    {
        // With split off the same text is one key in the globals, so Dotted.Name is found and
        // Config.InitData isn't.
        using var whole = Lua.GetFunction("Dotted.Name", split: false);
        using var split = Lua.GetFunction("Config.InitData", split: false);

        Assert.Equal(["whole"], whole!.Call([]));
        Assert.Null(split);
    }

    [Fact]
    public void Calls_by_dotted_name_pass_an_array_and_return_every_result()
    {
        var results = Lua.CallFunction("Config.InitData", 1, "two", 3.5, null, true);

        // The leading 5 is the count from InitData: the null in fourth place still counts as an
        // argument and comes back as null.
        Assert.Equal(new object?[] { 5, 1, "two", 3.5, null, true }, results);
        Assert.Equal(["deep"], Lua.CallFunction("Config.Deep.Call"));
        // A name that finds no function gives null, not an empty result array.
        Assert.Null(Lua.CallFunction("Config.Missing.Call"));
        Assert.Null(Lua.CallFunction(""));
    }

    [Fact]
    public void Values_at_dotted_names_are_read_without_calling()
    {
        Assert.Equal(3, Lua.GetValue("Config.Level"));
        Assert.Null(Lua.GetValue("Config.Level.Deeper"));
        Assert.Equal(5, Lua.GetGlobal("Number"));
        using var table = Lua.GetTable("Config.Deep");
        Assert.NotNull(table);
        Assert.Null(Lua.GetTable("Config.Level"));
    }

    [Fact]
    public void Metatables_are_honoured_and_their_errors_mean_not_found()
    {
        // The second metatable makes reading an undeclared global raise a Lua error, so the
        // Undeclared lookup fails inside a metamethod and must still come back as null.
        Lua.DoString("""
            Inherited = setmetatable({}, { __index = { Greet = function() return 'hi' end } })
            setmetatable(_G, { __index = function(_, k) error('undeclared global ' .. k, 2) end })
            """);
        var top = StackTop;

        using var inherited = Lua.GetFunction("Inherited.Greet");
        Assert.Equal(["hi"], inherited!.Call([]));
        Assert.Null(Lua.GetFunction("Undeclared.Thing"));
        Assert.Null(Lua.GetFunction("Fixtures.Probe.NoSuchMember"));
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void Every_call_walks_the_name_again()
    {
        // InitData counts one argument, then returns it: 1, 7. After Config is replaced the same
        // name must reach the new function, so a found function can't be remembered by its name.
        Assert.Equal([1, 7], Lua.CallFunction("Config.InitData", 7));

        Lua.DoString("Config = { InitData = function() return 'replaced' end }");
        Assert.Equal(["replaced"], Lua.CallFunction("Config.InitData", 7));
        Lua.DoString("Config = nil");
        Assert.Null(Lua.CallFunction("Config.InitData", 7));
    }

    [Fact]
    public void Names_past_the_kept_keys_are_walked_the_same_way()
    {
        Lua.DoString("Inherited = setmetatable({}, { __index = { Greet = function() return 'hi' end } })");
        // Each round asks for names not used before, 300 prefixes in all, so the lookups below run
        // after many misses.
        for (var i = 0; i < 300; i++)
        {
            Assert.Null(Lua.GetValue("Pad" + i + ".Field"));
            Assert.Null(Lua.GetGlobal("Pad" + i));
        }
        var top = StackTop;

        Assert.Equal([2, 1, 2], Lua.CallFunction("Config.InitData", 1, 2));
        Assert.Equal(["deep"], Lua.CallFunction("Config.Deep.Call"));
        // The trailing dot leaves an empty last segment, which fails even though the name before
        // it has just been called.
        Assert.Null(Lua.CallFunction("Config.Deep.Call."));
        Assert.Equal(["hi"], Lua.CallFunction("Inherited.Greet"));
        Assert.Equal(["whole"], Lua.GetFunction("Dotted.Name", split: false)!.Call([]));
        Assert.Null(Lua.GetFunction("Config.Level.Call"));
        Assert.Null(Lua.GetFunction("Config..InitData"));
        Assert.Equal(top, StackTop);
    }

    [Fact]
    public void Host_class_tables_are_walked_like_script_tables()
    {
        using var add = Lua.GetFunction("Fixtures.Probe.Add");

        // The type arguments are the two parameters followed by the result.
        Assert.Equal(5, add!.Invoke<int, int, int>(2, 3));
        Assert.Equal([7], Lua.CallFunction("Fixtures.Probe.Add", 3, 4));
    }
}
