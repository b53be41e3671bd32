/*
 * Drives a scripted mouse over small UI trees, one frame at a time, and checks which handlers the
 * event system calls and in what order. A test builds canvases and children with the inherited
 * helpers, moves or clicks through MoveTo, ClickAt and DragFrom, then compares a list of recorded
 * names or events. Input takes effect only when Host.Step runs a frame, so an answer is read after
 * a step. Events are recorded in lists of the test's own, in the static PointerLog, or in a
 * component such as ClickCounter, which keeps the click count of each click.
 */
using System.Numerics;
using Vessa;
using Vessa.UI;

namespace Vessa.Tests.UI;

public sealed class EventSystemTests : UITest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one. The log is static
    /// and would otherwise carry entries over from an earlier test.
    /// </summary>
    public EventSystemTests()
    {
        PointerLog.Log.Clear();
        MakeEventSystem();
    }

    /// <summary>
    /// Passing the same list to several buttons records the order of clicks across them. With null
    /// a new list is made and returned.
    /// </summary>
    private static (Button Button, List<string> Clicks) MakeButton(Transform parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        clicks ??= [];
        var o = Child(parent, name, x, y, w, h, typeof(Image), typeof(Button));
        var button = o.GetComponent<Button>()!;
        var log = clicks;
        button.onClick.AddListener(() => log.Add(name));
        return (button, clicks);
    }

    /// <summary>
    /// The buttons overlap: "under" spans x 100 to 300 and y 100 to 200, "over" spans x 150 to 350
    /// and y 120 to 220. (200, 150) lies in both and goes to the later sibling, (110, 110) lies
    /// only in "under", and (500, 900) hits neither and so adds nothing.
    /// </summary>
    [Fact]
    public void The_top_graphic_gets_the_click()
    {
        var canvas = MakeCanvas();
        var clicks = new List<string>();
        MakeButton(canvas.Transform, "under", 100f, 100f, 200f, 100f, clicks);
        MakeButton(canvas.Transform, "over", 150f, 120f, 200f, 100f, clicks);

        ClickAt(200f, 150f);
        ClickAt(110f, 110f);
        ClickAt(500f, 900f);
        Assert.Equal(["over", "under"], clicks);
    }

    /// <summary>
    /// The canvases are made in the opposite order to their expected priority, so tree order alone
    /// would give "low" each time. The widths are nested: x 50 lies in all three buttons, x 200 in
    /// "high" and "low", x 400 only in "low". The topmost canvas has order -5 and still wins,
    /// because its layer is compared first.
    /// </summary>
    [Fact]
    public void Canvases_are_hit_by_sorting_layer_then_order_before_tree_order()
    {
        var clicks = new List<string>();
        var topMost = MakeCanvas("topmost", order: -5, layer: "TopMost");
        var high = MakeCanvas("high", order: 10);
        var low = MakeCanvas("low", order: 0);
        MakeButton(low.Transform, "low", 0f, 0f, 540f, 960f, clicks);
        MakeButton(high.Transform, "high", 0f, 0f, 300f, 960f, clicks);
        MakeButton(topMost.Transform, "topmost", 0f, 0f, 100f, 960f, clicks);

        ClickAt(50f, 500f);
        ClickAt(200f, 500f);
        ClickAt(400f, 500f);
        Assert.Equal(["topmost", "high", "low"], clicks);
    }

    /// <summary>
    /// Until it overrides sorting, the nested canvas ranks with its parent at order 0, so the first
    /// click goes to "front" at order 5. With the override and order 9 the same point reaches
    /// "popup".
    /// </summary>
    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_and_is_hit_on_its_own_order()
    {
        var clicks = new List<string>();
        var back = MakeCanvas("back", order: 0);
        var front = MakeCanvas("front", order: 5);
        MakeButton(front.Transform, "front", 0f, 0f, 540f, 960f, clicks);
        var popup = Child(back.Transform, "popup", 0f, 0f, 540f, 960f, typeof(Canvas), typeof(GraphicRaycaster));
        var nested = popup.GetComponent<Canvas>()!;
        MakeButton(popup.Transform, "popup", 0f, 0f, 100f, 100f, clicks);

        ClickAt(50f, 50f);
        nested.overrideSorting = true;
        nested.sortingOrder = 9;
        ClickAt(50f, 50f);
        Assert.Equal(["front", "popup"], clicks);
    }

    /// <summary>
    /// The icon has a graphic but no handler and the panel a handler but no graphic. The icon is
    /// therefore what the pointer hits, and the events climb from it to the panel.
    /// </summary>
    [Fact]
    public void Press_release_and_click_go_to_the_nearest_handler_up_the_tree()
    {
        var canvas = MakeCanvas();
        var panel = Child(canvas.Transform, "panel", 0f, 0f, 300f, 300f, typeof(PointerLog));
        Child(panel.Transform, "icon", 10f, 10f, 50f, 50f, typeof(Image));

        ClickAt(20f, 20f);
        Assert.Equal(["panel:enter", "panel:down", "panel:up", "panel:click"], PointerLog.Take());
    }

    /// <summary>
    /// Five steps of 40 px lead from y 50 to y 250. The first passes the drag threshold: the list
    /// gets begin-drag and the row gets its up at once, which is why no click follows on release.
    /// The row is 100 high, so the pointer leaves it on the second step, at y 130, and exit comes
    /// after up.
    /// </summary>
    [Fact]
    public void A_drag_goes_to_the_drag_handler_up_the_tree_and_cancels_the_click()
    {
        var canvas = MakeCanvas();
        var list = Child(canvas.Transform, "list", 0f, 0f, 300f, 600f, typeof(DragLog));
        var row = Child(list.Transform, "row", 0f, 0f, 300f, 100f, typeof(Image), typeof(PointerLog));
        var clicks = new List<string>();
        row.AddComponent<Button>().onClick.AddListener(() => clicks.Add("row"));

        DragFrom(new Vector2(100f, 50f), new Vector2(100f, 250f));
        Assert.Equal(["row:enter", "row:down", "list:begin-drag", "row:up", "row:exit", "list:end-drag"], PointerLog.Take());
        // A lower bound, so the step that starts the drag may count as a drag or not.
        Assert.True(list.GetComponent<DragLog>()!.drags >= 4);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The pointer moves 6 px in all, which must stay below the threshold. The row has no
    /// PointerLog, so an empty log shows that the list got no begin-drag.
    /// </summary>
    [Fact]
    public void Moving_less_than_the_drag_threshold_is_still_a_click()
    {
        var canvas = MakeCanvas();
        var list = Child(canvas.Transform, "list", 0f, 0f, 300f, 600f, typeof(DragLog));
        var row = Child(list.Transform, "row", 0f, 0f, 300f, 100f, typeof(Image));
        var clicks = 0;
        row.AddComponent<Button>().onClick.AddListener(() => clicks++);

        DragFrom(new Vector2(100f, 50f), new Vector2(106f, 50f));
        Assert.Equal(1, clicks);
        Assert.Empty(PointerLog.Take());
        Assert.Equal(0, list.GetComponent<DragLog>()!.drags);
    }

    /// <summary>
    /// Enter runs from the child up to its ancestors. Moving from "a" to "b" must leave the parent
    /// alone, since it is above both; it gets its exit only when the pointer leaves the whole tree.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_the_tree()
    {
        var canvas = MakeCanvas();
        var parent = Child(canvas.Transform, "parent", 0f, 0f, 300f, 300f, typeof(PointerLog));
        Child(parent.Transform, "a", 0f, 0f, 100f, 100f, typeof(Image), typeof(PointerLog));
        Child(parent.Transform, "b", 150f, 0f, 100f, 100f, typeof(Image), typeof(PointerLog));

        MoveTo(50f, 50f);
        Host.Step();
        Assert.Equal(["a:enter", "parent:enter"], PointerLog.Take());
        MoveTo(200f, 50f);
        Host.Step();
        Assert.Equal(["a:exit", "b:enter"], PointerLog.Take());
        // Still inside "b", so a move alone must report nothing.
        MoveTo(200f, 60f);
        Host.Step();
        Assert.Empty(PointerLog.Take());
        MoveTo(500f, 800f);
        Host.Step();
        Assert.Equal(["b:exit", "parent:exit"], PointerLog.Take());
    }

    [Fact]
    public void Over_UI_is_true_only_over_a_graphic_that_can_be_hit()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas.Transform, "image", 100f, 100f, 100f, 100f);
        var mask = Child(canvas.Transform, "mask", 300f, 300f, 100f, 100f, typeof(RectMask2D));
        // On screen this image spans x 250 to 450, while the mask shows only x 300 to 400.
        Add<Image>(mask.Transform, "big", -50f, 0f, 200f, 100f);

        // Steps a frame before asking, because the answer comes from processed input.
        bool OverAt(float x, float y)
        {
            MoveTo(x, y);
            Host.Step();
            return EventSystem.IsPointerOverUI();
        }

        Assert.True(OverAt(150f, 150f));
        Assert.False(OverAt(50f, 50f));
        Assert.True(OverAt(350f, 350f));   // inside the mask
        Assert.False(OverAt(270f, 350f));  // the masked-out part of the big image
        // Each switch is turned back on before the next is tried, so each false has a single
        // cause.
        image.raycastTarget = false;
        Assert.False(OverAt(150f, 150f));
        image.raycastTarget = true;
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.False(OverAt(150f, 150f));
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = true;
        image.SceneObject.SetActive(false);
        Assert.False(OverAt(150f, 150f));
    }

    /// <summary>
    /// The answer belongs to the last processed frame. Moving the mouse off the image changes
    /// nothing until the next step.
    /// </summary>
    [Fact]
    public void Over_UI_before_input_was_processed_casts_at_the_mouse()
    {
        var canvas = MakeCanvas();
        Add<Image>(canvas.Transform, "image", 100f, 100f, 100f, 100f);
        MoveTo(150f, 150f);
        Host.Step();
        var system = EventSystem.current!;
        MoveTo(10f, 10f);
        Assert.True(system.IsPointerOverObject()); // this frame's answer
        Host.Step();
        Assert.False(system.IsPointerOverObject());
    }

    /// <summary>
    /// The move and the wheel turn fall in one step, so the scroll must be sent to what lies under
    /// the new position.
    /// </summary>
    [Fact]
    public void Scroll_goes_to_the_handler_under_the_pointer()
    {
        var canvas = MakeCanvas();
        var list = Child(canvas.Transform, "list", 0f, 0f, 300f, 300f, typeof(Image), typeof(DragLog));
        MoveTo(100f, 100f);
        Mouse.Scroll(0f, -2f);
        Host.Step();
        Assert.Equal(["list:scroll -2"], PointerLog.Take());
        _ = list;
    }

    [Fact]
    public void A_click_counts_repeat_presses_within_a_short_time()
    {
        var canvas = MakeCanvas();
        var counts = new List<int>();
        var o = Child(canvas.Transform, "b", 0f, 0f, 100f, 100f, typeof(Image), typeof(ClickCounter));
        var counter = o.GetComponent<ClickCounter>()!;
        ClickAt(50f, 50f);
        ClickAt(50f, 50f);
        // ClickAt takes three frames, so the first two clicks follow closely and count 1 and 2.
        // Thirty idle frames are long enough for the count to start again at 1.
        Host.Step(30);
        ClickAt(50f, 50f);
        Assert.Equal([1, 2, 1], counter.counts);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_event_system_goes_on()
    {
        var canvas = MakeCanvas();
        var errors = new List<string>();
        EngineConsole.Logged += (channel, message) => { if (channel == ConsoleChannel.Error) errors.Add(message); };
        var (button, clicks) = MakeButton(canvas.Transform, "b", 0f, 0f, 100f, 100f);
        // Sits between two working listeners: "after" shows that the rest still run, and the
        // second click shows that later events still arrive. One error is expected per click.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add("after"));
        ClickAt(50f, 50f);
        ClickAt(50f, 50f);
        Assert.Equal(["b", "after", "b", "after"], clicks);
        Assert.Equal(2, errors.Count(e => e.Contains("boom")));
    }
}

public sealed class ClickCounter : Behaviour, IPointerClickHandler
{
    public readonly List<int> counts = [];

    public void OnPointerClick(PointerEventData eventData) => counts.Add(eventData.clickCount);
}
