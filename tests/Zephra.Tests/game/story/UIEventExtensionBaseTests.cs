/*
 * Tests presses, drags and drops on UIEventExtensionBase pieces. Most tests place pieces with
 * Piece, register callbacks through Listen, then use Press, DragTo and Release to move a pointer
 * over them; some call the piece's own handlers to skip the pointer. Callbacks append short texts
 * to _heard, whose order and counts are the main evidence. In a drop the dragged piece does the
 * searching, while the piece beneath it hears enter, stay, exit and place.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.Lua;
using Vessa.UI;

namespace ZephraEngine.Tests.Game.Story;

public sealed class UIEventExtensionBaseTests : DragTest
{
    private readonly List<string> _heard = [];

    /// <summary>
    /// Records each event as "piece event", with the dragged piece's name added for trigger and
    /// drop events, as in "slot enter card". Call it before the press, since it only hears what
    /// comes later.
    /// </summary>
    private void Listen(UIEventExtensionBase piece)
    {
        var name = piece.Name;
        piece.AddOnPointerClickEvent(() => _heard.Add(name + " click"));
        piece.AddOnPointerLongPressEvent(() => _heard.Add(name + " long"));
        piece.AddOnPointerDownEvent(() => _heard.Add(name + " down"));
        piece.AddOnPointerUpEvent(() => _heard.Add(name + " up"));
        piece.AddTriggerEnterEvent((who, _) => _heard.Add(name + " enter " + who));
        piece.AddTriggerStayEvent((who, _) => _heard.Add(name + " stay " + who));
        piece.AddTriggerExitEvent((who, _) => _heard.Add(name + " exit " + who));
        piece.AddPlaceEvent((dropped, _) => _heard.Add(name + " place " + dropped.Name));
    }

    /// <summary>
    /// The two durations lie on either side of the half-second boundary.
    /// </summary>
    [Theory]
    [InlineData(0.4, true)]
    [InlineData(0.6, false)]
    public void A_press_is_a_click_below_the_boundary_and_a_long_press_above_it(double held, bool clicked)
    {
        var piece = Piece("card", new Vector3(2f, -1f, 0f));
        Listen(piece);
        var elapsedAtLongPress = new List<double>();
        double pressedAt = 0;
        // This handler joins the one from Listen instead of replacing it, and gives the time from
        // which the hold is measured.
        piece.AddOnPointerDownEvent(() => pressedAt = Time.GameTime);
        piece.AddOnPointerLongPressEvent(() => elapsedAtLongPress.Add(Time.GameTime - pressedAt));
        var pressFrames = 0;
        piece.AddOnPointerPressEvent(() => pressFrames++);

        Press(new Vector3(2f, -1f, 0f));
        // The small slack keeps rounding in the summed frame times from adding one more frame.
        while (Time.GameTime - pressedAt < held - 1e-6)
            Host.Step();
        // Taken before the release, so the last assertion can show that letting go raises no
        // further press event.
        var framesHeld = pressFrames;
        Release();

        Assert.Equal(clicked ? 1 : 0, _heard.Count(h => h == "card click"));
        Assert.Equal(1, _heard.Count(h => h == "card up"));
        Assert.False(piece.isDown);
        Assert.False(piece.isPress);
        if (clicked)
        {
            Assert.Empty(elapsedAtLongPress);
            return;
        }
        // Every frame from the first one past half a second, up to the release.
        Assert.All(elapsedAtLongPress, e => Assert.True(e > 0.5));
        // The first long press must come within one frame of the boundary.
        Assert.True(elapsedAtLongPress[0] <= 0.5 + Host.FrameSeconds + 1e-6);
        // Counts the held frames that start after half a second. With frames of 0.02 seconds and
        // 30 of them held, numbers 26 to 29 qualify, giving 4; the check then allows 3 to 5, as
        // the count may shift by a frame at either end.
        var framesPastBoundary = Enumerable.Range(0, framesHeld).Count(f => f * (double)Host.FrameSeconds > 0.5 + 1e-6);
        Assert.InRange(elapsedAtLongPress.Count, framesPastBoundary - 1, framesPastBoundary + 1);
        Assert.Equal(framesHeld, pressFrames);
    }

    [Fact]
    public void A_press_during_an_event_system_drag_is_neither_a_click_nor_a_long_press()
    {
        var piece = Piece("card", new Vector3(2f, -1f, 0f));
        piece.useEventSystem = true;
        Listen(piece);
        var data = new PointerEventData { position = ScreenOf(new Vector3(2f, -1f, 0f)) };

        // The handlers are called directly, in the order down, begin drag, up, end drag. The
        // release thus arrives while the drag is still on, which is what must suppress the click.
        piece.OnPointerDown(data);
        piece.OnBeginDrag(data);
        Host.Step(40);
        piece.OnPointerUp(data);
        piece.OnEndDrag(data);

        Assert.Equal(["card down", "card up"], _heard);
        Assert.False(piece.OnHover);
    }

    [Fact]
    public void A_dragged_piece_follows_the_pointer_and_keeps_its_depth()
    {
        var piece = Piece("card", new Vector3(2f, -1f, 0f));

        Press(new Vector3(2f, -1f, 0f));
        DragTo(new Vector3(4.5f, 1.25f, 0f));

        // The start position stays at the place of the press while the piece itself moves.
        Assert.Equal(new Vector3(2f, -1f, 0f), piece.dragStartPostion);
        AssertNear(new Vector3(4.5f, 1.25f, 0f), piece.Transform.Position);
        Release();
        AssertNear(new Vector3(4.5f, 1.25f, 0f), piece.Transform.Position);
    }

    [Fact]
    public void An_x_only_drag_keeps_y_and_z_and_an_offset_drag_keeps_the_grip()
    {
        // The pointer also rises to y = 2, yet the piece must end at y = 0 and keep its z of 1.5.
        var sliding = Piece("slider", new Vector3(0f, 0f, 1.5f));
        sliding.xAixsMoveOnly = true;
        Press(new Vector3(0f, 0f, 1.5f));
        DragTo(new Vector3(3f, 2f, 1.5f));
        Release();
        AssertNear(new Vector3(3f, 0f, 1.5f), sliding.Transform.Position);

        // The grip is pointer minus centre: (5.25, -3.75) less (5, -4) gives (0.25, 0.25). Taking
        // that from the final pointer (6.25, -2.75) puts the centre at (6, -3); without the option
        // the centre would go to the pointer.
        var gripped = Piece("gripped", new Vector3(5f, -4f, 0f));
        gripped.dragNotReturnCenter = true;
        Press(new Vector3(5.25f, -3.75f, 0f)); // a quarter unit right of and above its centre
        AssertNear(new Vector3(0.25f, 0.25f, 0f), gripped.dragDelta);
        DragTo(new Vector3(6.25f, -2.75f, 0f));
        Release();
        AssertNear(new Vector3(6f, -3f, 0f), gripped.Transform.Position);
    }

    /// <summary>
    /// The piece below is 100 wide, so the boundary is 50. It counts as reached at exactly 50 and
    /// in either direction, while 49.9 falls short.
    /// </summary>
    public static TheoryData<float, string> DragEnds => new()
    {
        { 50f, "Per60" },
        { -50f, "Per60" },
        { 49.9f, "LessPer60" },
        { 0f, "LessPer60" },
    };

    [Theory]
    [MemberData(nameof(DragEnds))]
    public void A_drag_ending_half_the_width_away_or_more_is_a_swipe(float anchoredX, string expected)
    {
        var o = new SceneObject("rect piece", typeof(RectTransform));
        o.RectTransform!.SizeDelta = new Vector2(100f, 40f);
        o.RectTransform.AnchoredPosition = new Vector2(anchoredX, 0f);
        var piece = o.AddComponent<UIEventExtensionBase>();
        piece.AddEndDragToPer60Event(() => _heard.Add("Per60"));
        piece.AddEndDragToLessPer60Event(() => _heard.Add("LessPer60"));
        // No press takes place here, so the static selection is set by hand. DoEndDrag must clear
        // it, or it would carry over into later drags.
        UIEventExtensionBase.curSelectObj = piece;

        piece.DoEndDrag();

        Assert.Equal([expected], _heard);
        Assert.Null(UIEventExtensionBase.curSelectObj);
    }

    [Fact]
    public void A_piece_dropped_on_a_target_tells_the_target_once_and_never_finds_itself()
    {
        // The last assertion looks for a log line of the drop, so the level is lowered to let
        // debug output through.
        LogWrapper.SetLogLevel(ELogLevel.DEBUG);
        var card = Piece("card", new Vector3(0f, 0f, 0f));
        // Only the dragged piece needs its trigger on; the slot is found and told without it.
        card.triggerEnabled = true;
        Listen(card);
        var slot = Piece("slot", new Vector3(4f, 1f, 0f));
        Listen(slot);

        Press(new Vector3(0f, 0f, 0f));
        DragTo(new Vector3(1f, 0.2f, 0f), frames: 3); // over nothing but itself
        // Several frames over the slot give one enter followed by repeated stays, so enter is
        // compared exactly and stay only has a minimum.
        DragTo(new Vector3(4f, 1f, 0f), frames: 4);
        Release();

        // The card lies under itself all the time: its own callbacks never hear it.
        Assert.DoesNotContain(_heard, h => h.StartsWith("card enter", StringComparison.Ordinal) || h.StartsWith("card exit", StringComparison.Ordinal));
        Assert.Equal(["slot enter card"], _heard.Where(h => h.StartsWith("slot enter", StringComparison.Ordinal)));
        // A drop ends with place and not with exit, and the target stays in triggerGo after the
        // release.
        Assert.DoesNotContain(_heard, h => h.StartsWith("slot exit", StringComparison.Ordinal));
        Assert.True(_heard.Count(h => h == "slot stay card") >= 2);
        Assert.Equal(["slot place card"], _heard.Where(h => h.Contains(" place ", StringComparison.Ordinal)));
        Assert.Same(slot.SceneObject, card.triggerGo);
        Assert.Contains(" pointePlaceCallBack is come!", Logged);
    }

    [Fact]
    public void A_piece_moved_from_one_target_to_another_leaves_the_first()
    {
        var card = Piece("card", new Vector3(0f, 0f, 0f));
        card.triggerEnabled = true;
        var a = Piece("a", new Vector3(3f, 0f, 0f));
        var b = Piece("b", new Vector3(6f, 0f, 0f));
        Listen(a);
        Listen(b);

        Press(Vector3.Zero);
        DragTo(new Vector3(3f, 0f, 0f));
        DragTo(new Vector3(6f, 0f, 0f));
        Release();

        // The old target hears its exit before the new one hears its enter. Stays are filtered out
        // because their number depends on how many frames each drag takes.
        Assert.Equal(["a enter card", "a exit card", "b enter card", "b place card"],
            _heard.Where(h => !h.Contains(" stay ", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_trigger_off_a_dragged_piece_finds_no_target()
    {
        // The trigger is left at its default, which must be off for this test to hold.
        var card = Piece("card", Vector3.Zero);
        var slot = Piece("slot", new Vector3(4f, 1f, 0f));
        Listen(slot);

        Press(Vector3.Zero);
        DragTo(new Vector3(4f, 1f, 0f), frames: 3);
        Release();

        Assert.Empty(_heard);
        Assert.Null(card.triggerGo);
    }

    [Fact]
    public void A_disabled_drag_leaves_the_piece_in_place_and_still_clicks()
    {
        var card = Piece("card", Vector3.Zero);
        card.dragEnabled = false;
        Listen(card);

        Press(Vector3.Zero);
        DragTo(new Vector3(2f, 2f, 0f));
        Release();

        Assert.Equal(Vector3.Zero, card.Transform.Position);
        // The click survives although the pointer moved by (2, 2), because no drag took place; it
        // is raised between down and up.
        Assert.Equal(["card down", "card click", "card up"], _heard);
    }

    [Fact]
    public void Adding_callbacks_keeps_them_all_in_order_while_begin_drag_and_enter_replace()
    {
        var piece = Piece("card", Vector3.Zero);
        // Held in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match.
        Action first = () => _heard.Add("first");
        piece.AddOnPointerClickEvent(first);
        piece.AddOnPointerClickEvent(() => throw new InvalidOperationException("a faulty script callback"));
        piece.AddOnPointerClickEvent(() => _heard.Add("second"));
        piece.AddBeginDragEvent(() => _heard.Add("begin 1"));
        piece.AddBeginDragEvent(() => _heard.Add("begin 2"));

        // No frame passes between down and up, so each pair is a click. The first gives "first"
        // and "second" in spite of the throwing callback between them; after the removal the next
        // gives only "second". Of the two begin-drag callbacks the later one alone runs.
        piece.DoPointerDown();
        piece.DoPointerUp();
        piece.RemoveOnPointerClickEvent(first);
        piece.DoPointerDown();
        piece.DoPointerUp();
        piece.DoBeginDrag();

        Assert.Equal(["first", "second", "second", "begin 2"], _heard);
    }

    [Fact]
    public void The_script_table_of_the_dragged_piece_reaches_the_target()
    {
        // The state owns the table, so it has to outlive the drag and the release of the view
        // value; using disposes it at the end of the test.
        using var lua = new LuaState();
        var table = lua.NewTable();
        var card = Piece("card", Vector3.Zero);
        card.triggerEnabled = true;
        card.SetLuaViewValue(table);
        var slot = Piece("slot", new Vector3(2f, 0f, 0f));
        LuaTable? entered = null;
        LuaTable? placed = null;
        slot.AddTriggerEnterEvent((_, t) => entered = t);
        slot.AddPlaceEvent((_, t) => placed = t);

        Press(Vector3.Zero);
        DragTo(new Vector3(2f, 0f, 0f));
        Release();

        // Compares by reference: both callbacks must receive the very table given to the card, not
        // a copy.
        Assert.Same(table, entered);
        Assert.Same(table, placed);
        card.ReleaseLuaViewValue();
        Assert.Null(card.luaViewTable);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs float rounding in the computed positions.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }
}
