/*
 * Drives WindowManager through loading, opening, stacking, closing and destroying windows.
 * Templates are built in code, and a request stays pending until the test calls Templates.Arrive,
 * so the manager can be examined between asking for a window and getting it. Tests that care about
 * order call Tell first, which gathers window events and script calls into _story. Windows that
 * were closed without being destroyed stay cached, and many of the tests turn on the difference
 * between cached, open and still loading.
 */
using Vessa;
using Vessa.UI;

namespace ZephraEngine.Tests.UI;

public sealed class WindowManagerTests : WindowTest
{
    private readonly List<string> _story = [];

    private sealed class ShopWindow : Window
    {
        /// <summary>
        /// Counts the calls so that tests can check that a window is initialized once, whether it
        /// was placed by hand or loaded.
        /// </summary>
        public int Initialized;

        public override void Initialize()
        {
            Initialized++;
            base.Initialize();
        }
    }

    public WindowManagerTests()
    {
        foreach (var name in new[] { "A", "B", "C", "Login" })
            Templates.AddCanvasWindow(name);
    }

    /// <summary>
    /// Writes events and script calls into one list, so that their order relative to each other can
    /// be asserted. Script calls are told apart by the window object they pass as their first
    /// argument.
    /// </summary>
    private void Tell()
    {
        Manager.windowEvents += (name, state) => _story.Add(name + " " + state);
        Scripts.Answer = (function, args) =>
        {
            _story.Add(((SceneObject)args[0]!).Name + " " + function);
            return null;
        };
    }

    [Fact]
    public void First_open_loads_the_template_by_key_then_runs_the_steps_in_order_and_a_later_open_skips_the_creation()
    {
        Tell();
        Window? got = null;
        Manager.Open("Login", w =>
        {
            got = w;
            _story.Add("opened callback, active " + w.SceneObject.ActiveSelf);
        });
        // The request has gone out but nothing has arrived, so the window counts as loading and
        // not yet as open.
        Assert.Equal(["Assets/GUI/Windows/Login.orlet"], Templates.Requested);
        Assert.True(Manager.IsLoading("Login"));
        Assert.False(Manager.IsOpen("Login"));

        Templates.Arrive();

        // Creation comes before both events, and the caller's callback runs last, when the window
        // is already active.
        Assert.Equal(
            ["Login LuaWindow.OnCreated", "Login Openning", "Login Opened", "Login LuaWindow.OnOpened", "opened callback, active True"],
            _story);
        Assert.IsType<LuaWindow>(got);
        Assert.Equal("Login", got!.SceneObject.Name);
        Assert.Same(Manager.Transform, got.Transform.Parent);
        Assert.True(Manager.IsOpen("Login"));
        Assert.False(Manager.IsLoading("Login"));
        Assert.Contains("Login OnCreated", LoggedAt("Info"));

        Manager.Close("Login", false);
        // The first five entries belong to the opening, so the slice leaves the closing steps.
        Assert.Equal(["Login Closing", "Login Closed", "Login LuaWindow.OnClosed"], _story[5..]);
        Assert.False(got.SceneObject.ActiveSelf);
        Assert.False(Manager.IsOpen("Login"));

        _story.Clear();
        Manager.Open("Login", w => _story.Add("again"));
        // No Arrive is needed this time: the cached window opens within the call, without
        // OnCreated and without a second request.
        Assert.Equal(["Login Openning", "Login Opened", "Login LuaWindow.OnOpened", "again"], _story);
        Assert.Single(Templates.Requested);
    }

    [Fact]
    public void Two_opens_before_the_template_arrives_make_one_instance_and_open_it_twice()
    {
        Tell();
        var callbacks = new List<Window>();
        // Both conversions of callbacks.Add give equal delegates, yet both run: Open does not
        // merge equal callbacks as Load does.
        Manager.Open("A", callbacks.Add);
        Manager.Open("A", callbacks.Add);
        Assert.Single(Templates.Requested);

        Templates.Arrive();

        Assert.Equal(2, callbacks.Count);
        Assert.Same(callbacks[0], callbacks[1]);
        Assert.Single(Manager.OpenningWindows);
        Assert.Single(Manager.CachedWindows);
        Assert.Equal(2, _story.Count(s => s == "A Openning"));
        Assert.Equal(2, _story.Count(s => s == "A Opened"));
        Assert.Equal(2, _story.Count(s => s == "A LuaWindow.OnOpened"));
        Assert.Equal(1, _story.Count(s => s == "A LuaWindow.OnCreated"));
        // The second opening takes one more than the highest order on the layer, and the window's
        // own order of 1 counts, which makes 2.
        Assert.Equal(2, callbacks[0].SortingOrder);
    }

    [Fact]
    public void Opening_stacks_windows_closing_renumbers_the_layer_and_a_reopened_window_counts_its_old_order()
    {
        var a = OpenNow("A");
        var b = OpenNow("B");
        var c = OpenNow("C");
        Assert.Equal([1, 2, 3], new[] { a.SortingOrder, b.SortingOrder, c.SortingOrder });
        Assert.All(new[] { a, b, c }, w => Assert.Equal("Default", w.SortingLayerName));

        Manager.Close("B", false);
        // Closing renumbers the windows that remain open from 0 and keeps their sequence. The
        // closed window is left out and holds on to its 2.
        Assert.Equal([0, 1], new[] { a.SortingOrder, c.SortingOrder });
        Assert.Equal(2, b.SortingOrder);

        Manager.Open("B", null);
        // A and C are at 0 and 1, which alone would give 2. B's old order of 2 is counted as well,
        // so it gets 3.
        Assert.Equal(3, b.SortingOrder);
        Assert.Equal([a, c, b], Manager.OpenningWindows);
    }

    [Fact]
    public void Topmost_windows_stack_on_their_own_layer_and_renumbering_keeps_to_one_layer()
    {
        var a = OpenNow("A");
        var b = OpenNow("B");
        var c = OpenNow("C");

        Manager.SetTopmost(b);
        Assert.Equal("TopMost", b.SortingLayerName);
        // Nothing was on this layer yet, so its numbering starts at 1 whatever the orders on
        // Default are.
        Assert.Equal(1, b.SortingOrder);
        Manager.SetTopmost(c);
        Assert.Equal(2, c.SortingOrder);
        // GetMaxLayer answers the next free order, not the highest one in use: 2 + 1 on TopMost, 1
        // + 1 on Default, and 1 for a layer without windows.
        Assert.Equal(3, Manager.GetMaxLayer("TopMost"));
        Assert.Equal(2, Manager.GetMaxLayer("Default"));
        Assert.Equal(1, Manager.GetMaxLayer("Nothing"));

        Manager.Close("B", false);
        // C is now alone on TopMost and is renumbered from 0, while A on Default keeps its 1.
        Assert.Equal(0, c.SortingOrder);
        Assert.Equal(1, a.SortingOrder);
    }

    [Fact]
    public void Closing_with_destroy_drops_the_window_and_its_object_goes_at_the_end_of_the_frame()
    {
        Tell();
        var a = OpenNow("A");
        _story.Clear();

        Manager.Close("A", true);

        Assert.Equal(["A Closing", "A Closed", "A LuaWindow.OnClosed"], _story);
        Assert.Empty(Manager.CachedWindows);
        // The manager forgets the window at once, but its object lives until the frame ends, so
        // OnDestroy comes a step later than OnClosed.
        Assert.True(a.IsAlive);
        Host.Step();
        Assert.False(a.IsAlive);
        Assert.Equal("A LuaWindow.OnDestroy", _story[^1]);
        Assert.Contains("~A was destroy!", LoggedAt("Info"));

        Manager.Open("A", null);
        Assert.Equal(2, Templates.Requested.Count);
    }

    [Fact]
    public void A_window_whose_object_went_without_the_manager_is_loaded_again_on_its_next_open()
    {
        var a = OpenNow("A");
        var b = OpenNow("B");

        // As the bulk release of a scene change does with the instances it recorded.
        EngineObject.DestroyImmediate(a.SceneObject);
        // The manager was not told that the object is gone, so this call has to notice the dead
        // window and request the template again.
        Manager.Open("A", null);
        Templates.Arrive();

        var again = Manager.OpenningWindows.Single(w => w.SceneObject.Name == "A");
        Assert.NotSame(a, again);
        Assert.Equal(2, Manager.CachedWindows.Count);
        Assert.Equal([b, again], Manager.OpenningWindows);
        // B was not renumbered, because no close took place. It still has 2, so the new window
        // gets 3.
        Assert.Equal(3, again.SortingOrder);
    }

    [Fact]
    public void A_template_that_cannot_be_made_is_logged_once_and_its_name_never_loads_again()
    {
        var called = 0;
        Manager.Open("Missing", _ => called++);
        Templates.Arrive();

        Assert.Equal(["Res:Missing Not Exists"], LoggedAt("Error"));
        // A failed load leaves the name marked as loading. Later calls therefore neither send a
        // request nor run their callbacks, so a caller cannot count on hearing back.
        Assert.True(Manager.IsLoading("Missing"));

        Manager.Open("Missing", _ => called++);
        Manager.Load("Missing", _ => called++);
        Templates.Arrive();
        Host.Step(3);

        Assert.Single(Templates.Requested);
        Assert.Equal(0, called);
        Assert.Single(LoggedAt("Error"));
    }

    [Fact]
    public void Opening_an_open_window_and_closing_a_closed_one_do_nothing()
    {
        Tell();
        var a = OpenNow("A");
        _story.Clear();
        var called = false;

        Manager.Open("A", _ => called = true);
        // The callback is dropped too, so a caller cannot use Open to reach a window that is
        // already open.
        Assert.False(called);
        Assert.Empty(_story);
        Assert.Equal(1, a.SortingOrder);

        Manager.Close("B", false);
        // Leaves B cached but closed, so the calls below meet a window that exists and not merely
        // an unknown name.
        Manager.Close(OpenNow("B"), false);
        _story.Clear();
        Manager.Close(Manager.CachedWindows.Single(w => w.SceneObject.Name == "B"), false);
        Manager.Close("B", false);
        Manager.Close((Window?)null, true);
        Assert.Empty(_story);
        Assert.Equal(2, Manager.CachedWindows.Count);
    }

    [Fact]
    public void Load_calls_back_at_once_for_a_cached_window_and_queues_the_same_callback_once_while_loading()
    {
        var calls = 0;
        // Held in a variable because two separate lambdas would not compare equal, and the queue
        // merges equal callbacks only.
        Action<Window> callback = _ => calls++;
        Manager.Load("A", callback);
        Manager.Load("A", callback);
        Templates.Arrive();
        Assert.Equal(1, calls);

        var window = Manager.CachedWindows.Single();
        // Load creates the window and leaves it hidden; showing it takes an Open.
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(Manager.IsOpen("A"));

        Manager.Load("A", callback);
        Assert.Equal(2, calls);
        Assert.Single(Templates.Requested);
    }

    [Fact]
    public void Callbacks_and_listeners_that_throw_are_logged_and_the_rest_still_run()
    {
        var reached = new List<string>();
        // The throwing listener is added first on purpose. A plain multicast call would stop at
        // its exception and the second listener would hear nothing.
        Manager.windowEvents += (_, _) => throw new InvalidOperationException("listener broke");
        Manager.windowEvents += (name, state) => reached.Add(name + " " + state);
        Manager.Load("A", _ => throw new InvalidOperationException("callback broke"));
        Manager.Open("A", _ => reached.Add("opened"));

        Templates.Arrive();

        Assert.Equal(["A Openning", "A Opened", "opened"], reached);
        Assert.True(Manager.IsOpen("A"));
        var exceptions = LoggedAt("Exception");
        Assert.Contains(exceptions, l => l.Contains("callback broke"));
        // The listener throws once for Openning and once for Opened, and each is logged
        // separately.
        Assert.Equal(2, exceptions.Count(l => l.Contains("listener broke")));
    }

    [Fact]
    public void The_window_camera_sees_only_the_UI_layer_and_every_window_renders_through_it()
    {
        var camera = Manager.windowCamera!;

        Assert.Equal("WindowCamera", camera.SceneObject.Name);
        Assert.Same(Manager.Transform, camera.Transform.Parent);
        Assert.True(camera.orthographic);
        Assert.Equal(5f, camera.orthographicSize);
        Assert.Equal(0.3f, camera.nearClipPlane);
        Assert.Equal(1000f, camera.farClipPlane);
        Assert.Equal(10f, camera.depth);
        Assert.Equal(1 << Layers.NameToLayer("UI"), camera.cullingMask);
        Assert.Equal(CameraClearFlags.Depth, camera.clearFlags);
        Assert.False(camera.useOcclusionCulling || camera.allowHDR || camera.allowMSAA);

        // Calling it again must not add a second camera. Inactive objects are searched too, so a
        // hidden duplicate would be found.
        Manager.CreateCamera();
        Assert.Single(Manager.SceneObject.GetComponentsInChildren<Camera>(includeInactive: true));

        var window = OpenNow("A");
        Assert.Same(camera, window.RenderCamera);
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, window.Canvas!.renderMode);
    }

    [Fact]
    public void Windows_placed_under_the_manager_start_cached_and_hidden_and_a_second_manager_stops_at_once()
    {
        var root = new SceneObject("WindowManager");
        var placed = WindowTemplates.CanvasObject("ShopWindow");
        placed.AddComponent<ShopWindow>();
        placed.Transform.SetParent(root.Transform, worldPositionStays: false);

        // The window is already a child at this point, because the manager collects the windows
        // below it while it is being added.
        var manager = root.AddComponent<WindowManager>();

        var shop = Assert.IsType<ShopWindow>(Assert.Single(manager.CachedWindows));
        Assert.Equal(1, shop.Initialized);
        Assert.False(placed.ActiveSelf);
        Assert.Same(manager.windowCamera, shop.RenderCamera);
        Assert.Same(manager, WindowManager.Get());
        Assert.Equal("DontDestroy", root.Transform.Parent!.SceneObject.Name);

        var second = new SceneObject("Another").AddComponent<WindowManager>();
        // The second manager stops before it makes a camera, and Get keeps answering the first
        // one.
        Assert.Null(second.windowCamera);
        Assert.Same(manager, WindowManager.Get());

        Assert.False(manager.IsOpen<ShopWindow>());
        ShopWindow? opened = null;
        manager.Open<ShopWindow>(w => opened = w);
        Assert.Same(shop, opened);
        Assert.True(manager.IsOpen<ShopWindow>());
        // The placed window was cached under its name, so opening it by type needed no template.
        Assert.Empty(Templates.Requested);

        shop.Close();
        Assert.False(manager.IsOpen<ShopWindow>());
        Assert.Single(manager.CachedWindows);
    }

    [Fact]
    public void A_template_with_its_own_window_keeps_it_and_the_generic_forms_use_the_type_name()
    {
        Templates.Add("ShopWindow", () =>
        {
            // The object's name differs from the type on purpose: the window must be found by the
            // requested name and not by what the template calls its root.
            var o = WindowTemplates.CanvasObject("x");
            o.AddComponent<ShopWindow>();
            return o;
        });

        ShopWindow? loaded = null;
        Manager.Load<ShopWindow>(w => loaded = w);
        Templates.Arrive();

        Assert.NotNull(loaded);
        // A LuaWindow is added to templates that bring no window of their own. This one does, so
        // it gets none, and no script call for its creation follows.
        Assert.Null(loaded!.GetComponent<LuaWindow>());
        Assert.Equal(1, loaded.Initialized);
        Assert.Equal("Assets/GUI/Windows/ShopWindow.orlet", Templates.Requested.Single());
        Assert.DoesNotContain(Scripts.Calls, c => c.Function == "LuaWindow.OnCreated");

        Manager.Open<ShopWindow>(null);
        Manager.Close<ShopWindow>(isDestroy: true);
        Assert.Empty(Manager.CachedWindows);
    }

    [Fact]
    public void Init_hands_the_text_to_the_script_and_without_scripts_nothing_is_called()
    {
        var a = (LuaWindow)OpenNow("A");

        a.Init("{\"id\":3}");

        var call = Assert.Single(Scripts.CallsOf("LuaWindow.Init"));
        Assert.Same(a.SceneObject, call[0]);
        Assert.Equal("{\"id\":3}", call[1]);
        Assert.Contains("~A was Init!", LoggedAt("Info"));

        // Takes the script hookup away but keeps the calls recorded so far, so the single Init
        // found below is the one from before the reset.
        ScriptCaller.Reset();
        a.Close();
        a.Init("x");
        Assert.Single(Scripts.CallsOf("LuaWindow.Init"));
    }
}
