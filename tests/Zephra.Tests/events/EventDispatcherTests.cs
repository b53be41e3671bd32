/*
 * Pins down how EventController routes a named event to its delegates, and that EventDispatcher
 * forwards to one shared controller. Listeners append to _calls, so comparing that list shows both
 * who ran and in what order. Error handling depends on the trigger: with no argument or two, a
 * throwing listener is passed over, while the one-argument trigger lets the exception out to its
 * caller.
 */
using Vessa;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Events;

public sealed class EventDispatcherTests : IDisposable
{
    private readonly EventController _router = new();
    private readonly List<string> _calls = [];
    private readonly ConsoleCapture _console = new();

    public void Dispose() => _console.Dispose();

    [Fact]
    public void Two_throwing_listeners_of_a_typed_trigger_are_both_called_and_nothing_is_logged()
    {
        _router.AddEventListener<float, float>("SHAKE_CAMERA", (d, s) => Throw("first " + d + " " + s));
        _router.AddEventListener<float, float>("SHAKE_CAMERA", (d, s) => Throw("second " + d + " " + s));
        _router.AddEventListener("PLAIN", () => Throw("plain 1"));
        _router.AddEventListener("PLAIN", () => Throw("plain 2"));

        _router.TriggerEvent("SHAKE_CAMERA", 0.5f, 2f);
        _router.TriggerEvent("PLAIN");
        _router.TriggerEvent<int, int, int>("nobody", 1, 2, 3);

        // Throw records its text before throwing, so the "second" and "plain 2" entries prove that
        // the delivery went on after a failure.
        Assert.Equal(["first 0.5 2", "second 0.5 2", "plain 1", "plain 2"], _calls);
        Assert.Empty(_console.Lines);
    }

    [Fact]
    public void A_typed_trigger_skips_listeners_of_other_argument_types()
    {
        _router.AddEventListener<object, object>("E", (a, b) => _calls.Add("objects " + a + " " + b));
        _router.AddEventListener<int, int, int, int>("Four", (a, b, c, d) => _calls.Add("four " + (a + b + c + d)));

        // The type arguments are inferred as float, float, which doesn't match a listener for two
        // objects, so it is skipped without an error. Naming object, object in the next call makes
        // it match.
        _router.TriggerEvent("E", 1f, 2f);
        _router.TriggerEvent<object, object>("E", 1f, 2f);
        _router.TriggerEvent("Four", 1, 2, 3, 4);
        // The long makes this a long, int, int, int trigger and it is skipped; the call before it
        // supplies the sum 1 + 2 + 3 + 4 = 10.
        _router.TriggerEvent("Four", 1L, 2, 3, 4);

        Assert.Equal(["objects 1 2", "four 10"], _calls);
    }

    [Fact]
    public void The_one_argument_trigger_lets_a_listener_error_reach_the_caller_and_stops_there()
    {
        _router.AddEventListener<object>("E", v => _calls.Add("before " + v));
        _router.AddEventListener<object>("E", v => Throw("throws " + v));
        _router.AddEventListener<object>("E", v => _calls.Add("after " + v));

        // The cast makes the argument's static type object, while the next call passes a string.
        // Both must reach the object listeners and fail alike.
        var untyped = Assert.Throws<InvalidOperationException>(() => _router.TriggerEvent("E", (object)"x"));
        var typed = Assert.Throws<InvalidOperationException>(() => _router.TriggerEvent("E", "y"));

        Assert.Equal("throws x", untyped.Message);
        Assert.Equal("throws y", typed.Message);
        // No "after" entry appears: the exception ends the delivery, and listeners registered
        // behind the failing one are not called.
        Assert.Equal(["before x", "throws x", "before y", "throws y"], _calls);
    }

    [Fact]
    public void The_one_argument_trigger_fails_for_a_value_the_listener_cant_take()
    {
        _router.AddEventListener<float>("F", v => _calls.Add("float " + v));

        _router.TriggerEvent("F", 2.5f);
        // A float boxed as object is still accepted by the float listener.
        _router.TriggerEvent("F", (object)1.5f);
        Assert.Throws<ArgumentException>(() => _router.TriggerEvent("F", (object)"text"));
        // 1.5 is a double, and it is not converted to float for the listener, so it fails just as
        // the string does.
        Assert.Throws<ArgumentException>(() => _router.TriggerEvent("F", 1.5));

        Assert.Equal(["float 2.5", "float 1.5"], _calls);
    }

    [Fact]
    public void Cleanup_keeps_the_permanent_names_with_their_listeners()
    {
        _router.AddEventListener("CLOSE_DOWNLOAD", () => _calls.Add("close"));
        _router.AddEventListener("SHAKE", () => _calls.Add("shake"));
        _router.MarkAsPermanent("CLOSE_DOWNLOAD");
        // Marking a name twice must be harmless.
        _router.MarkAsPermanent("CLOSE_DOWNLOAD");

        // Cleanup drops "SHAKE" with its listener, so the later trigger of that name finds nobody.
        _router.Cleanup();
        _router.TriggerEvent("CLOSE_DOWNLOAD");
        _router.TriggerEvent("SHAKE");

        Assert.Equal(["close"], _calls);
        Assert.True(_router.ContainsEvent("CLOSE_DOWNLOAD"));
        Assert.False(_router.ContainsEvent("SHAKE"));
    }

    [Fact]
    public void Adding_or_removing_a_handler_of_other_argument_types_fails_and_leaves_the_entry_as_it_was()
    {
        // Kept in a variable so that the last assertion can compare by reference. Combining
        // delegates makes a new object, so the same reference shows the entry was not touched.
        Action<int> first = v => _calls.Add("int " + v);
        _router.AddEventListener("E", first);

        Assert.ThrowsAny<Exception>(() => _router.AddEventListener<string>("E", v => _calls.Add("string " + v)));
        Assert.ThrowsAny<Exception>(() => _router.AddEventListener("E", () => _calls.Add("none")));
        Assert.ThrowsAny<Exception>(() => _router.RemoveEventListener("E", () => { }));

        _router.TriggerEvent("E", 3);
        Assert.Equal(["int 3"], _calls);
        Assert.Same(first, _router.TheRouter["E"]);
    }

    [Fact]
    public void Removing_takes_the_last_equal_listener_and_an_emptied_name_goes()
    {
        Action a = () => _calls.Add("a");
        Action b = () => _calls.Add("b");
        _router.AddEventListener("E", a);
        _router.AddEventListener("E", b);
        _router.AddEventListener("E", a);

        // The listeners are a, b, a. Taking the last equal one leaves a, b; taking the first would
        // leave b, a, and the recorded order would differ.
        _router.RemoveEventListener("E", a);
        _router.TriggerEvent("E");
        Assert.Equal(["a", "b"], _calls);

        _router.RemoveEventListener("E", a);
        _router.RemoveEventListener("E", b);
        Assert.False(_router.ContainsEvent("E"));
        // The name is gone by now, and removing from it again must not throw.
        _router.RemoveEventListener("E", b);
    }

    [Fact]
    public void The_dispatcher_routes_through_one_process_wide_router()
    {
        // The router is shared by the whole process, so a random name keeps this test clear of
        // listeners registered elsewhere.
        var name = "DISPATCH_" + Guid.NewGuid().ToString("N");
        Action<float, float> shake = (d, s) => _calls.Add("shake " + d + " " + s);
        EventDispatcher.AddEventListener(name, shake);

        EventDispatcher.TriggerEvent(name, 1f, 0.5f);
        Assert.True(EventDispatcher.ContainsEvent(name));
        EventDispatcher.RemoveEventListener(name, shake);

        Assert.Equal(["shake 1 0.5"], _calls);
        Assert.False(EventDispatcher.TheRouter.ContainsKey(name));
    }

    private void Throw(string what)
    {
        // Recording has to come before the throw, or the call would leave no trace.
        _calls.Add(what);
        throw new InvalidOperationException(what);
    }
}
