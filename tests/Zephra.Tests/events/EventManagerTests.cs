/*
 * Sets out what EventManager promises when it sends, registers and removes. Host listeners are
 * called one by one and write to _calls, while the script listeners of a name share a single
 * call_events call on the recording script caller. Once listeners leave at the end of a delivery,
 * and a script listener's removal is announced through delete_events. Failures are logged and the
 * delivery goes on, and a name can't be sent again from within its own delivery.
 */
namespace ZephraEngine.Tests.Events;

public sealed class EventManagerTests : EventManagerTest
{
    private readonly List<string> _calls = [];

    [Fact]
    public void Two_script_listeners_give_one_call_events_with_the_name_and_the_message_and_host_listeners_still_run()
    {
        Manager.AddLuaListener("LOGIN_OK", "OnLogin");
        Manager.AddListener("LOGIN_OK", m => _calls.Add("host " + m.PopInt()));
        Manager.AddLuaListener("LOGIN_OK", "OnLoginToo");
        var msg = new Message("LOGIN_OK");
        msg.PushInt(42);

        Assert.True(Manager.Send(msg));

        var call = Assert.Single(Scripts.CallsOf("call_events"));
        Assert.Equal("LOGIN_OK", call[0]);
        var carried = Assert.IsType<Message>(call[1]);
        // The host listener popped this value too, yet it can still be read here: one receiver's
        // reading doesn't use up the message for another.
        Assert.Equal(42, carried.PopInt());
        Assert.Equal(["host 42"], _calls);
    }

    [Fact]
    public void Without_a_call_events_function_script_listeners_are_skipped_quietly()
    {
        // A recorder created without names offers no script functions. It has to be made current
        // as well, because the property is only the test's own reference.
        Scripts = new RecordingScriptCaller();
        ScriptCaller.Current = Scripts;
        Manager.AddLuaListener("M", "OnM");
        Manager.AddListener("M", _ => _calls.Add("host"));

        Assert.True(Manager.Send(new Message("M")));

        Assert.Empty(Scripts.Calls);
        Assert.Equal(["host"], _calls);
        Assert.Empty(Logged);
    }

    [Fact]
    public void Every_host_listener_reads_from_the_first_value()
    {
        Manager.AddListener("M", m => _calls.Add("a" + m.PopInt() + m.PopInt()));
        Manager.AddListener("M", m => _calls.Add("b" + m.PopInt()));
        var msg = new Message("M");
        msg.PushInt(1);
        msg.PushInt(2);
        // This moves the reading position past 1 before the send. Delivery must start over for
        // each listener: the first reads 1 and 2, giving "a12", and the second reads 1 again,
        // giving "b1".
        msg.PopInt();

        Manager.Send(msg);

        Assert.Equal(["a12", "b1"], _calls);
    }

    [Fact]
    public void A_once_host_listener_that_removes_itself_in_its_delivery_is_gone_afterwards_without_an_error()
    {
        // Declared before it is assigned because the lambda refers to itself.
        EventManager.EventHandler? self = null;
        self = _ =>
        {
            _calls.Add("once");
            // An assertion that fails in here would be caught and logged like any listener error,
            // so the empty log at the end is what makes this check count.
            Assert.True(Manager.RemoveListener("M", self!));
        };
        Manager.AddListenerOnce("M", self);
        Manager.AddListener("M", _ => _calls.Add("other"));

        Manager.Send(new Message("M"));
        Manager.Send(new Message("M"));

        Assert.Equal(["once", "other", "other"], _calls);
        Assert.Equal(1, Manager.ListenerCount("M"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void The_last_listener_leaving_at_the_end_of_a_delivery_removes_the_name()
    {
        Manager.AddListenerOnce("M", _ => _calls.Add("once"));
        Manager.AddLuaListenerOnce("M", "OnceInLua");

        Manager.Send(new Message("M"));
        Manager.Send(new Message("M"));

        Assert.Equal(["once"], _calls);
        Assert.False(Manager.HasEntry("M"));
        Assert.Single(Scripts.CallsOf("call_events"));
        // The host listener leaves without a notice; only the script listener is announced, once.
        Assert.Equal("M=OnceInLua|", Assert.Single(Assert.Single(Scripts.CallsOf("delete_events"))));
    }

    [Fact]
    public void Registering_the_same_callback_twice_warns_Running_and_keeps_one_listener()
    {
        EventManager.EventHandler handler = _ => _calls.Add("h");

        Assert.True(Manager.AddListener("M", handler));
        // The repeated registration still returns true; the warning and the count of 1 are the
        // signs that nothing was added.
        Assert.True(Manager.AddListener("M", handler));
        Manager.Send(new Message("M"));

        Assert.Equal(["h"], _calls);
        Assert.Equal(1, Manager.ListenerCount("M"));
        Assert.Contains(Captured.Lines, l => l.Channel == Vessa.ConsoleChannel.Warning && l.Line.EndsWith("msgName:M Running", StringComparison.Ordinal));

        // With a different once it takes the new one over, without the warning.
        Captured.Clear();
        // The same callback now becomes a once listener. Two further sends add a single "h" to the
        // one from before, which makes two.
        Assert.True(Manager.AddListenerOnce("M", handler));
        Manager.Send(new Message("M"));
        Manager.Send(new Message("M"));
        Assert.Equal(["h", "h"], _calls);
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_listener_removed_during_a_delivery_and_registered_again_stays()
    {
        EventManager.EventHandler later = _ => _calls.Add("later");
        Manager.AddListener("M", _ =>
        {
            // The listener is removed and added back before its own turn comes. Two sends must
            // still give two calls, and the cleanup at the end of the delivery must not take the
            // renewed registration away.
            Manager.RemoveListener("M", later);
            Manager.AddListener("M", later);
        });
        Manager.AddListener("M", later);

        Manager.Send(new Message("M"));
        Manager.Send(new Message("M"));

        Assert.Equal(["later", "later"], _calls);
        Assert.Equal(2, Manager.ListenerCount("M"));
    }

    [Fact]
    public void A_listener_added_during_a_delivery_waits_for_the_next_one()
    {
        // The outer listener runs once, so exactly one inner listener is added. It joins while "M"
        // is being delivered and is first called by the second send.
        Manager.AddListenerOnce("M", _ => Manager.AddListener("M", _ => _calls.Add("added")));

        Manager.Send(new Message("M"));
        Assert.Empty(_calls);
        Manager.Send(new Message("M"));
        Assert.Equal(["added"], _calls);
    }

    [Fact]
    public void Sending_the_same_name_from_its_own_delivery_is_refused_and_the_delivery_goes_on()
    {
        // Starts as true so that the check below fails if the nested send never happens.
        var nested = true;
        Manager.AddListener("M", _ =>
        {
            _calls.Add("first");
            nested = Manager.Send(new Message("M"));
        });
        Manager.AddListener("M", _ => _calls.Add("second"));

        Assert.True(Manager.Send(new Message("M")));

        Assert.False(nested);
        Assert.Equal(["first", "second"], _calls);
        Assert.Contains("Please check your Message Code M", Logged);
        // Just one refusal is logged, so the outer send itself was not rejected.
        Assert.Equal(1, Logged.Count(l => l.StartsWith("Please check", StringComparison.Ordinal)));
    }

    [Fact]
    public void Another_name_sent_from_a_delivery_is_delivered_at_once()
    {
        Manager.AddListener("A", _ =>
        {
            _calls.Add("A");
            Manager.Send(new Message("B"));
            _calls.Add("A end");
        });
        Manager.AddListener("B", _ => _calls.Add("B"));

        Manager.Send(new Message("A"));

        // "B" stands between the two entries of A, so the nested send finishes before it returns
        // to the listener.
        Assert.Equal(["A", "B", "A end"], _calls);
    }

    [Fact]
    public void A_host_listener_that_throws_is_logged_and_the_rest_still_run()
    {
        Manager.AddListenerOnce("M", Throwing);
        Manager.AddListener("M", _ => _calls.Add("after"));

        Assert.True(Manager.Send(new Message("M")));

        Assert.Equal(["after"], _calls);
        Assert.Contains($"Found Some Exceptions when Sending Message : M:{nameof(EventManagerTests)}.{nameof(Throwing)}", Logged);
        Assert.Contains(Logged, l => l.Contains("boom from a listener", StringComparison.Ordinal));
        // A once listener that threw stays registered.
        Assert.Equal(2, Manager.ListenerCount("M"));
    }

    [Fact]
    public void A_failing_call_events_is_logged_the_host_listeners_still_run_and_the_name_keeps_working()
    {
        // Every script call now throws. The second send shows that the failure doesn't leave the
        // name marked as in delivery, which would get it refused.
        Scripts.Answer = (_, _) => throw new InvalidOperationException("script error");
        Manager.AddLuaListener("M", "OnM");
        Manager.AddListener("M", _ => _calls.Add("host"));

        Assert.True(Manager.Send(new Message("M")));
        Assert.True(Manager.Send(new Message("M")));

        Assert.Equal(["host", "host"], _calls);
        Assert.Contains("Found Some Exceptions when Sending Message : M:call_events", Logged);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Please check", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_lookup_that_throws_is_logged_and_the_end_of_the_delivery_still_frees_the_name()
    {
        // The lookup fails for both script functions, so the message call and the removal notice
        // are each logged under their own name.
        Scripts.Lookup = f => throw new InvalidOperationException("no environment for " + f);
        Manager.AddListener("M", _ => _calls.Add("host"));
        Manager.AddLuaListenerOnce("M", "OnceInLua");

        Assert.True(Manager.Send(new Message("M")));
        Assert.True(Manager.Send(new Message("M")));

        Assert.Equal(["host", "host"], _calls);
        Assert.Contains("Found Some Exceptions when Sending Message : M:call_events", Logged);
        Assert.Contains("Found Some Exceptions when Sending Message : M:delete_events", Logged);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Please check", StringComparison.Ordinal));
        // What remains is the host listener: the once script listener is removed even though its
        // notice could not be sent.
        Assert.Equal(1, Manager.ListenerCount("M"));
    }

    [Fact]
    public void Sending_the_name_again_from_a_removal_notice_is_refused_without_leaving_the_name_in_delivery()
    {
        // Null means the notice never came, and Assert.False rejects null as well as true.
        bool? nested = null;
        Scripts.Answer = (function, _) =>
        {
            // Only the notice sends again; doing so from call_events would test the middle of the
            // delivery and not its end.
            if (function == "delete_events")
                nested = Manager.Send(new Message("M"));
            return null;
        };
        EventManager.EventHandler host = _ => _calls.Add("host");
        Manager.AddListener("M", host);
        Manager.AddLuaListenerOnce("M", "OnceInLua");

        Assert.True(Manager.Send(new Message("M")));

        Assert.False(nested);
        Assert.Contains("Please check your Message Code M", Logged);
        // Outside a delivery a removal takes effect at once.
        Assert.True(Manager.RemoveListener("M", host));
        // Had the refused send left the name in delivery, the removal would be put off and the
        // count would still be 1.
        Assert.Equal(0, Manager.ListenerCount("M"));
    }

    [Fact]
    public void Sending_a_name_without_listeners_calls_nothing_and_succeeds()
    {
        Manager.AddLuaListener("other", "OnOther");

        // A name nobody registered and a message without a name both count as success and log
        // nothing.
        Assert.True(Manager.Send(new Message("nobody")));
        Assert.True(Manager.Send(default));

        Assert.Empty(Scripts.Calls);
        Assert.Empty(Logged);
    }

    [Fact]
    public void Invalid_parameters_are_refused_and_removal_tells_what_it_found()
    {
        Assert.False(Manager.AddListener("", _ => { }));
        Assert.False(Manager.AddLuaListener("M", null!));
        Assert.False(Manager.RemoveLuaListener("", "f"));
        Assert.Equal(3, Logged.Count(l => l == "Parameters is invalid."));

        // An unknown name counts as success, while a known name without that listener returns
        // false, as the removal of "g" does below.
        Assert.True(Manager.RemoveLuaListener("never", "f"));
        Manager.AddLuaListener("M", "f");
        Assert.False(Manager.RemoveLuaListener("M", "g"));
        Assert.True(Manager.RemoveLuaListener("M", "f"));
        // The failed removal of "g" sends no notice, so there is a single one for "f".
        Assert.Equal("M=f|", Assert.Single(Assert.Single(Scripts.CallsOf("delete_events"))));
        // The entry stays with an empty list: removing again finds no listener.
        Assert.True(Manager.HasEntry("M"));
        Assert.False(Manager.RemoveLuaListener("M", "f"));
    }

    [Theory]
    [InlineData("LOGIN_OK", "OnLogin", "LOGIN_OK=OnLogin|")]
    [InlineData("A", "f,g", "A=f,g|")]
    [InlineData("A", "", "A=")]
    public void Concat_writes_each_name_then_its_functions(string name, string functions, string expected)
    {
        var list = new List<KeyValuePair<string, List<string>>>
        {
            new(name, functions.Length == 0 ? [] : [.. functions.Split(',')]),
        };

        Assert.Equal(expected, EventManager.Concat(list));
    }

    [Fact]
    public void Concat_joins_several_entries()
    {
        var list = new List<KeyValuePair<string, List<string>>> { new("A", ["f", "g"]), new("B", []), new("C", ["h"]) };

        // The bar follows the functions, not the entry. B has none, so its "B=" runs straight into
        // "C=h|".
        Assert.Equal("A=f,g|B=C=h|", EventManager.Concat(list));
    }

    /// <summary>
    /// A named method and not a lambda, because the logged line gives the listener's type and
    /// method name.
    /// </summary>
    private static void Throwing(Message msg) => throw new InvalidOperationException("boom from a listener");
}
