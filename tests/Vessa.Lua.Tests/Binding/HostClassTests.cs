/*
 * Pins down how host types behave in Lua scripts: construction, member access, identity, value
 * copies, argument conversion, delegates and events. A test usually puts a host object into a
 * global or reaches a class through the Fixtures table, runs a script with DoString and compares
 * the returned values in order. Several then look at the host object itself, to show that a
 * script's write reached it and not a copy. The Lua state comes from the base class, while static
 * members such as Gadget.Made and Gadget.Label outlive a single test and need care.
 */
using Vessa.Lua.Tests.Fixtures;

namespace Vessa.Lua.Tests.Binding;

public sealed class HostClassTests : LuaTest
{
    [Fact]
    public void Constructors_by_New_and_by_calling_the_class()
    {
        // The count is static and other tests build gadgets too, so only the difference can be
        // predicted: the script constructs three before it reads Made again.
        var made = Gadget.Made;

        var results = Lua.DoString("""
            local G = Fixtures.Gadget
            local a, b, c = G.New(), G('named'), G.New('sized', 3)
            return a.Name, b.Name, c:Describe(), G.Made
            """);

        Assert.Equal(["", "named", "sized:3", made + 3], results);
    }

    [Fact]
    public void Properties_and_fields_read_and_write_on_instances_and_classes()
    {
        var gadget = new Gadget("g");
        Lua.SetGlobal("g", gadget);

        var results = Lua.DoString("""
            g.Name = 'renamed'
            g.Size = 4
            g.Partner = Fixtures.Gadget('p')
            Fixtures.Gadget.Label = 'changed'
            return g.Name, g.Size, g.Fixed, Fixtures.Gadget.Limit, Fixtures.Gadget.Label, g.Partner.Name
            """);

        Assert.Equal(["renamed", 4, 7, 99, "changed", "p"], results);
        Assert.Equal("renamed", gadget.Name);
        Assert.Equal(4, gadget.Size);
        Assert.Equal("p", gadget.Partner!.Name);
        // Label is static, so the script's 'changed' would otherwise still be there for whatever
        // runs next.
        Gadget.Label = "label";
    }

    [Fact]
    public void Instance_methods_by_colon_and_static_methods_by_dot()
    {
        Lua.SetGlobal("g", new Gadget("g", 1));

        var results = Lua.DoString("return g:Grow(), g:Grow(5), Fixtures.Probe.Add(2, 3), tostring(g)");

        // The calls run left to right on one object of size 1: Grow() adds its default of 1 and
        // gives 2, then Grow(5) gives 7.
        Assert.Equal([2, 7, 5, "Gadget g"], results);
    }

    [Fact]
    public void The_same_object_is_always_the_same_Lua_value()
    {
        var gadget = new Gadget("same");
        Lua.SetGlobal("a", gadget);
        Lua.SetGlobal("b", gadget);

        var results = Lua.DoString("""
            local viaHost = Fixtures.Probe.Pass(a)
            local t = { [a] = 'key' }
            return rawequal(a, b), rawequal(a, viaHost), rawequal(a, a:Self()), t[b], rawequal(a, Fixtures.Gadget('same'))
            """);

        // Finding 'key' through t[b] needs raw identity, since Lua table keys ignore __eq; two
        // wrappers that merely compare equal would fail. The last false shows that a second gadget
        // with the same name is a different value.
        Assert.Equal([true, true, true, "key", false], results);
        Assert.Same(gadget, Lua.GetGlobal("a"));
    }

    [Fact]
    public void Identity_survives_collection_of_the_old_userdata()
    {
        var gadget = new Gadget("kept");
        Lua.SetGlobal("a", gadget);
        // Drops the script's reference so that the collection can take the userdata, while the C#
        // local keeps the gadget itself alive. The next SetGlobal must then yield a working value,
        // not the collected one.
        Lua.DoString("a = nil");
        Lua.FullCollect();

        Lua.SetGlobal("a", gadget);
        Lua.SetGlobal("b", gadget);
        // Collects again with the new value in place, so that any late clean-up of the old
        // userdata would show up as a broken a or b.
        Lua.FullCollect();

        Assert.Equal([true, "kept"], Lua.DoString("return rawequal(a, b), b.Name"));
        Assert.Same(gadget, Lua.GetGlobal("b"));
    }

    [Theory]
    [InlineData("dead:Grow(222)")]
    [InlineData("local x = dead.Name")]
    [InlineData("dead.Size = 222")]
    [InlineData("local x = dead.Items[0]")]
    [InlineData("local n = #deadList")]
    [InlineData("local x = deadList[0]")]
    [InlineData("Fixtures.Probe.Pick(dead)")]
    [InlineData("Fixtures.Probe.Pass(dead)")]
    public void A_host_value_whose_finalizer_ran_is_dead_to_scripts_even_when_its_slot_is_reused(string use)
    {
        // The table's finalizer runs first and keeps the table, and with it the gadget whose own finalizer
        // then lets the host object go.
        Lua.DoString("""
            setmetatable({ u = Fixtures.Gadget('old'), l = Fixtures.Probe.Names() }, { __gc = function(t) kept = t end })
            """);
        Lua.FullCollect();
        Lua.FullCollect();
        // Fetches the two finalized values back from the resurrected table under the names the
        // cases use. The eight new gadgets are there to take over freed slots, so a stale handle
        // that still resolved would reach one of them.
        Lua.DoString("dead, deadList = kept.u, kept.l  fresh = {} for i = 1, 8 do fresh[i] = Fixtures.Gadget('new' .. i) end");

        var e = ErrorOf(use);

        Assert.Contains("released host object", e);
        // The error must carry a script position as well as its text.
        Assert.StartsWith("chunk:2: ", e);
        // An untouched gadget adds 0 + 3 - 3 = 0. Had dead:Grow(222) or dead.Size = 222 landed on
        // a reused slot, the sum would be 222. Unlike the uses above, tostring on a dead value
        // returns text and raises nothing.
        Assert.Equal([0, "new1", "released host object"], Lua.DoString("""
            local sizes = 0
            for _, g in ipairs(fresh) do sizes = sizes + g.Size + #g.Items - 3 end
            return sizes, fresh[1].Name, tostring(dead)
            """));
    }

    [Fact]
    public void Unregistered_subclasses_bring_their_own_and_inherited_members()
    {
        Lua.SetGlobal("s", new SpecialGadget());

        // Extra is the subclass's own, Name and Grow are inherited; Grow(3) gives 3 because the
        // size starts at 0.
        Assert.Equal(["extra", "special", 3], Lua.DoString("return s:Extra(), s.Name, s:Grow(3)"));
    }

    [Fact]
    public void Value_types_are_copies_whose_methods_change_the_copy_in_place()
    {
        var results = Lua.DoString("""
            local c = Fixtures.Counter.New(5)
            c:Bump()
            local d = Fixtures.Counter.New()
            d.Value = 9
            return c.Value, d.Value, c
            """);

        // Bump took the 5 to 6 in the value the script holds; had it run on a temporary copy,
        // c.Value would still be 5.
        Assert.Equal(6, results[0]);
        Assert.Equal(9, results[1]);
        Assert.Equal(new Counter(6), results[2]);
    }

    [Fact]
    public void Default_parameter_values_fill_missing_arguments()
    {
        var results = Lua.DoString("""
            local P = Fixtures.Probe
            return P.Defaults(1), P.Defaults(1, 2), P.Defaults(1, 2, 'x'), P.Defaults(1, 2, 'x', 'Blue'), P.Defaults(1, 2, 'x', 1)
            """);

        // Missing arguments are filled from the right end: one argument leaves 10, c and Green to
        // the defaults. The last parameter is an enum and takes a name or a number, so 'Blue'
        // gives Blue and 1 gives Red.
        Assert.Equal(["1,10,c,Green", "1,2,c,Green", "1,2,x,Green", "1,2,x,Blue", "1,2,x,Red"], results);
    }

    [Fact]
    public void Out_and_ref_parameters_come_back_as_extra_results()
    {
        var results = Lua.DoString("""
            local ok, n = Fixtures.Probe.TryParse('42')
            local bad, zero = Fixtures.Probe.TryParse('x')
            local x, text = Fixtures.Probe.Twice(5)
            return ok, n, bad, zero, x, text
            """);

        // Scripts don't pass the out argument, yet get its value after the return value. A failed
        // parse keeps both results: 'x' gives false and 0, not a lone false.
        Assert.Equal([true, 42, false, 0, 10, "t10"], results);
    }

    [Fact]
    public void Enums_are_numbers_with_names_both_ways()
    {
        var gadget = new Gadget();
        Lua.SetGlobal("g", gadget);

        var results = Lua.DoString("""
            local S = Fixtures.Shade
            g.Shade = 'Blue'
            local byName = g.Shade
            g.Shade = S.Green
            return S.Red, S[2], Fixtures.Probe.Next(S.Green), byName == S.Blue, math.type(g.Shade), Fixtures.Panel.Fit.Height
            """);

        // A shade set by name reads back as an integer, so it compares directly with S.Blue. The
        // class table maps both ways, S.Red to 1 and S[2] to 'Green', and the nested enum Fit is
        // reached through the table of Panel.
        Assert.Equal([1, "Green", 4, true, "integer", 1], results);
        Assert.Equal(Shade.Green, gadget.Shade);
        Assert.Equal(Panel.Fit.Height, new Panel().Mode);
    }

    [Fact]
    public void Lua_tables_convert_to_arrays_lists_and_params()
    {
        var results = Lua.DoString("""
            local P = Fixtures.Probe
            return P.Count({ 'a', 'b', 'c' }), P.Total({ 1, 2, 3 }), P.Sum(1, 2, 3), P.Sum(), P.Sum({ 4, 5 })
            """);

        // Sum takes its values spread out (1 + 2 + 3 = 6), none at all (0), or a single table as
        // the whole array (4 + 5 = 9).
        Assert.Equal([3, 6, 6, 0, 9], results);
    }

    [Fact]
    public void Host_arrays_and_lists_are_indexed_from_zero_with_length()
    {
        var gadget = new Gadget();
        Lua.SetGlobal("g", gadget);

        var results = Lua.DoString("""
            local r = Fixtures.Probe.Range(4)
            local names = Fixtures.Probe.Names()
            names:Add('c')
            g.Items[0] = 100
            g.Cells[2] = 33
            return r[0], r[3], #r, r.Length, names[2], names.Count, #g.Items
            """);

        // Indexes follow the host, not Lua: Range(4) ends at r[3] although #r is 4, and the added
        // 'c' is names[2], the third of three.
        Assert.Equal([0, 3, 4, 4, "c", 3, 3], results);
        Assert.Equal(100, gadget.Items[0]);
        Assert.Equal(33, gadget.Cells[2]);
    }

    [Fact]
    public void Host_lists_and_Lua_sequences_convert_both_ways()
    {
        using var fromHost = Lua.NewTable(new[] { "x", "y" });
        Lua.SetGlobal("seq", fromHost);

        var results = Lua.DoString("""
            local copy = Fixtures.Probe.Names():ToTable()
            local joined = {}
            for i, v in ipairs(copy) do joined[i] = v end
            return table.concat(joined, ','), #seq, seq[2], Fixtures.Probe.Count(seq)
            """);

        // Converted tables are one-based Lua sequences, so seq[2] is 'y', and ipairs can walk the
        // result of ToTable from its first element.
        Assert.Equal(["a,b", 2, "y", 2], results);
    }

    [Fact]
    public void Delegate_fields_and_properties_take_Lua_functions()
    {
        var gadget = new Gadget();
        Lua.SetGlobal("g", gadget);

        Lua.DoString("""
            done = 0
            g.OnDone = function() done = done + 1 end
            square = function(x) return x * x end
            g.Transform = square
            """);
        gadget.Done();
        gadget.Done();

        Assert.Equal(49, gadget.Apply(7));
        // Reading the delegate back must give the very function that was assigned, not a new
        // wrapper around it.
        Assert.Equal([2, true], Lua.DoString("return done, g.Transform == square"));
        Lua.DoString("g.Transform = nil");
        Assert.Null(gadget.Transform);
    }

    [Fact]
    public void Event_handlers_are_added_and_removed_with_the_same_function()
    {
        var gadget = new Gadget();
        Lua.SetGlobal("g", gadget);
        Lua.DoString("""
            heard = {}
            handler = function(text) heard[#heard + 1] = text end
            g:add_Changed(handler)
            g:Raise('one')
            g:remove_Changed(handler)
            g:Raise('two')
            """);

        // Only 'one' is heard, so remove_Changed must find the subscription that add_Changed made;
        // converting the function to an unrelated delegate the second time would leave the handler
        // attached.
        Assert.Equal(["one", 1], Lua.DoString("return heard[1], #heard"));
    }

    [Fact]
    public void Class_tables_stand_for_their_type()
    {
        // A class table passed as an argument reaches the host as the type it stands for, enums
        // included.
        Assert.Equal(["Gadget", "Shade"], Lua.DoString("return Fixtures.Probe.TypeName(Fixtures.Gadget), Fixtures.Probe.TypeName(Fixtures.Shade)"));
    }

    [Fact]
    public void Scripts_add_to_the_tables_the_host_made()
    {
        var results = Lua.DoString("""
            Fixtures.Scripted = { Run = function() return 'scripted' end }
            function Fixtures.Gadget.Helper() return 'helper' end
            return Fixtures.Scripted.Run(), Fixtures.Gadget.Helper(), Fixtures.Probe.Add(1, 1)
            """);

        // The final Add(1, 1) shows that the script's additions leave the host's own members
        // working.
        Assert.Equal(["scripted", "helper", 2], results);
    }

    [Fact]
    public void Types_registered_later_appear_in_live_states()
    {
        // Registration is static, so the name Later must stay unused elsewhere, or this check for
        // its absence could fail. The same state has to see the type afterwards.
        Assert.Equal(["nil"], Lua.DoString("return type(Later)"));

        LuaBridge.Register(typeof(LateType), "Later.Type");

        Assert.Equal(["late"], Lua.DoString("return Later.Type.Say()"));
    }

    /// <summary>
    /// Whole numbers become Int32 when they fit and Int64 otherwise: 2^40 is a float in Lua, and //
    /// 1 | 0 turns it into the integer 1099511627776, too large for 32 bits.
    /// </summary>
    [Theory]
    [InlineData("Fixtures.Probe.KindOf(1)", "Int32")]
    [InlineData("Fixtures.Probe.KindOf(2^40 // 1 | 0)", "Int64")]
    [InlineData("Fixtures.Probe.KindOf(1.5)", "Double")]
    [InlineData("Fixtures.Probe.KindOf('s')", "String")]
    [InlineData("Fixtures.Probe.KindOf(true)", "Boolean")]
    [InlineData("Fixtures.Probe.KindOf(nil)", "null")]
    [InlineData("Fixtures.Probe.KindOf({})", "LuaTable")]
    [InlineData("Fixtures.Probe.KindOf(print)", "LuaFunction")]
    [InlineData("Fixtures.Probe.KindOf(Fixtures.Gadget())", "Gadget")]
    [InlineData("Fixtures.Probe.KindOf(coroutine.create(print))", "LuaRoutine")]
    public void Untyped_parameters_receive_natural_host_values(string expression, string kind)
    {
        Assert.Equal([kind], Lua.DoString("return " + expression));
    }

    public static class LateType
    {
        public static string Say() => "late";
    }
}
