/*
 * Runs EventManager against a Lua environment in which one removal can set off another before the
 * first has returned. Cascade fills a Lua table that maps a notice text, such as "M=OnA|", to the
 * listener to remove when that text arrives. The scripts list the notices in "told" and count
 * call_events calls in "delivered", and the tests compare both with the manager's return values
 * and listener counts.
 */
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Events;

/// <summary>
/// The event manager against real scripts whose "delete_events" answers a removal by removing another
/// listener of the same name, as a script-side listener table that drops a group together may.
/// </summary>
public sealed class EventManagerScriptTests : ScriptHostTest
{
    /// <summary>
    /// The cascade entry is cleared before the nested removal runs. Each one therefore fires once,
    /// and two notices that name each other can't recurse without end.
    /// </summary>
    private const string Scripts = """
                                   told = {}
                                   delivered = 0
                                   cascade = {} -- removal text -> { name, function } removed from inside its notice
                                   function call_events(name, msg) delivered = delivered + 1 end
                                   function delete_events(text)
                                       told[#told + 1] = text
                                       local next = cascade[text]
                                       if next then
                                           cascade[text] = nil
                                           removedToo = ZephraEngine.EventManager.Get():RemoveLuaListener(next[1], next[2])
                                       end
                                   end
                                   """;

    private readonly EventManager _events;

    public EventManagerScriptTests()
    {
        StartScripts(("Main", Scripts));
        Initialize();
        _events = EventManager.Get();
    }

    private string Told => (string)Env.DoString("return table.concat(told, ' ')")[0]!;

    /// <summary>
    /// The names are pasted between single quotes in Lua source, so they must not contain a quote
    /// or a backslash.
    /// </summary>
    private void Cascade(string removal, string msgName, string func) =>
        Env.DoString($"cascade['{removal}'] = {{ '{msgName}', '{func}' }}");

    [Fact]
    public void A_removal_whose_notice_removes_an_earlier_listener_still_removes_the_one_asked_for()
    {
        // The order B, A, C matters. Removing OnB inside the notice moves OnA from position 1 to
        // 0, so an index kept across the notice would point at OnC.
        _events.AddLuaListener("M", "OnB");
        _events.AddLuaListener("M", "OnA");
        _events.AddLuaListener("M", "OnC");
        Cascade("M=OnA|", "M", "OnB");

        Assert.True(_events.RemoveLuaListener("M", "OnA"));

        Assert.Equal(true, Global("removedToo"));
        // OnA's notice comes first because the removal of OnB starts inside it.
        Assert.Equal("M=OnA| M=OnB|", Told);
        Assert.Equal(1, _events.ListenerCount("M"));
        // OnC is the one left: removing it finds it, and OnA is gone.
        Assert.False(_events.RemoveLuaListener("M", "OnA"));
        Assert.True(_events.RemoveLuaListener("M", "OnC"));
    }

    [Fact]
    public void A_notice_at_the_end_of_a_delivery_that_removes_another_listener_leaves_the_name_working()
    {
        var host = 0;
        _events.AddListener("M", _ => host++);
        _events.AddLuaListener("M", "OnB");
        _events.AddLuaListenerOnce("M", "OnA");
        Cascade("M=OnA|", "M", "OnB");

        // This send reaches both script listeners in one call. At its end OnA leaves as a once
        // listener, and its notice takes OnB along. The second send finds just the host listener,
        // so "host" reaches 2 while "delivered" stays at 1.
        Assert.True(_events.Send(new Message("M")));
        Assert.True(_events.Send(new Message("M")));

        Assert.Equal(2, host);
        Assert.Equal(1, Global("delivered"));
        Assert.Equal("M=OnA| M=OnB|", Told);
        Assert.Equal(1, _events.ListenerCount("M"));
        // That line is logged when a name is sent during its own delivery; its absence shows the
        // first send released the name.
        Assert.DoesNotContain(Logged, l => l.StartsWith("Please check your Message Code", StringComparison.Ordinal));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Two_once_listeners_whose_notices_remove_each_other_are_each_told_once_and_the_name_goes()
    {
        _events.AddLuaListenerOnce("M", "OnA");
        _events.AddLuaListenerOnce("M", "OnB");
        // OnB is told first, its notice removes OnA, and OnA's notice asks for OnB again. That
        // last request must not produce a third notice.
        Cascade("M=OnB|", "M", "OnA");
        Cascade("M=OnA|", "M", "OnB");

        Assert.True(_events.Send(new Message("M")));

        Assert.Equal("M=OnB| M=OnA|", Told);
        Assert.False(_events.HasEntry("M"));
        _events.AddLuaListener("M", "OnA");
        Assert.True(_events.Send(new Message("M")));
        // One call for the pair of once listeners and one for the OnA registered afterwards.
        Assert.Equal(2, Global("delivered"));
        Assert.Empty(ErrorLines);
    }
}
