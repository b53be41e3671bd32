/*
 * Times a canvas of mixed widgets at three depths: a bare ray cast, a whole engine frame, and the
 * building of a draw list. Setup puts the engine in a known state, builds the widget tree through
 * BuildCanvas and runs a few frames, and the benchmarks then work on that one scene. Only the ray
 * cast category has a baseline, the array of rectangles. The pointer exists twice, as event data
 * for direct ray casts and as a scripted mouse that the engine frames read.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vessa;
using Vessa.UI;

namespace Vessa.Benchmarks;

/// <summary>
/// A 540 × 960 canvas of 500 widgets (buttons with labels, toggles, images and texts in 25 rows of
/// layout groups), headless. Per frame: the UI pass (scaler, layout, drawing order) and one pointer ray
/// cast; then the same inside a whole engine frame (the event system and the widgets' updates too), when
/// nothing changed, when the pointer moves across widgets, and when one label changes. The peer is the least
/// a ray cast can cost: a loop testing the pointer against 500 rectangles in an array.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class UICanvasBenchmarks
{
    private const int Rows = 25;
    private const int PerRow = 20;
    private const float Frame = 1f / 60f;

    private readonly ScriptedInputSource _mouse = new();
    private readonly List<RaycastResult> _hits = [];
    private readonly PointerEventData _pointer = new();
    private readonly UIDrawList _drawList = new();
    private readonly Rect[] _peerRects = new Rect[Rows * PerRow];
    private EventSystem _events = null!;
    private Text _changing = null!;
    /// <summary>
    /// Shared by the two changing-frame benchmarks and raised before use, so each call sees a new
    /// value.
    /// </summary>
    private int _tick;

    public int Widgets { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        Screen.SetSize(540, 960);
        Engine.InputSource = _mouse;
        _events = new SceneObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;
        BuildCanvas();
        // Both pointers start at the middle of the 540 × 960 screen: _pointer serves RaycastAll
        // and the peer loop, _mouse serves Engine.RunFrame.
        _pointer.position = new Vector2(270f, 480f);
        _mouse.MoveMouse(270f, 480f);
        // Column and row come from the index: i = 45 gives column 5, row 2, so the corner is (135,
        // 76). Steps of 27 and 38 leave gaps of 2, like the layout groups' spacing.
        for (var i = 0; i < _peerRects.Length; i++)
            _peerRects[i] = new Rect(i % PerRow * 27f, i / PerRow * 38f, 25f, 36f);
        // Fonts found, glyphs rasterised, lists grown: what the first frames pay once.
        for (var i = 0; i < 10; i++)
            Engine.RunFrame(Frame);
        UIRenderer.BuildDrawList(_drawList);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Baseline = true), BenchmarkCategory("ray cast")]
    public int Peer_hit_test_of_500_rectangles_in_an_array()
    {
        var p = _pointer.position;
        // Runs from the last rectangle down, so the highest index wins. The pointer at (270, 480)
        // is on the left edge of rectangle 250 (column 10, row 12), reached after 249 misses.
        for (var i = _peerRects.Length - 1; i >= 0; i--)
        {
            if (_peerRects[i].Contains(p))
                return i;
        }
        return -1;
    }

    [Benchmark, BenchmarkCategory("ray cast")]
    public int Layout_and_one_pointer_ray_cast()
    {
        _events.RaycastAll(_pointer, _hits);
        return _hits.Count;
    }

    [Benchmark, BenchmarkCategory("frame")]
    public void Frame_where_nothing_changed() => Engine.RunFrame(Frame);

    [Benchmark, BenchmarkCategory("frame")]
    public void Frame_with_the_pointer_moving_over_widgets()
    {
        _tick++;
        // Tick 100 gives x = 700 % 540 = 160 and y = 480 + 9 * 10 = 570. As 7 and 540 share no
        // factor, x takes 540 different values before it repeats, while y stays within 480 to 600.
        _mouse.MoveMouse(_tick * 7 % 540, 480f + _tick % 13 * 10f);
        Engine.RunFrame(Frame);
    }

    [Benchmark, BenchmarkCategory("frame")]
    public void Frame_where_one_label_changes()
    {
        _tick++;
        // Neighbouring ticks differ modulo 100, even where 99 is followed by 0, so each frame gets
        // a text unlike the last.
        _changing.text = (_tick % 100).ToString(CultureInfo.InvariantCulture);
        Engine.RunFrame(Frame);
    }

    [Benchmark, BenchmarkCategory("draw list")]
    public int Draw_list_of_an_unchanged_canvas()
    {
        UIRenderer.BuildDrawList(_drawList);
        return _drawList.IndexCount;
    }

    private void BuildCanvas()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Equal to the screen size set in Setup, so the scaler has nothing to enlarge or shrink.
        scaler.referenceResolution = new Vector2(540f, 960f);

        var column = Child(canvas.Transform, "Rows", typeof(VerticalLayoutGroup));
        Stretch(column.RectTransform!);
        var vertical = column.GetComponent<VerticalLayoutGroup>()!;
        vertical.spacing = 2f;
        vertical.childControlWidth = vertical.childControlHeight = true;
        for (var r = 0; r < Rows; r++)
        {
            var row = Child(column.Transform, "Row" + r, typeof(HorizontalLayoutGroup));
            var horizontal = row.GetComponent<HorizontalLayoutGroup>()!;
            horizontal.spacing = 2f;
            horizontal.childControlWidth = horizontal.childControlHeight = true;
            for (var c = 0; c < PerRow; c++)
                AddWidget(row.Transform, r * PerRow + c);
        }
    }

    private void AddWidget(Transform row, int n)
    {
        // PerRow is a multiple of 4, so a column holds one kind of widget in all rows, and the 500
        // widgets split into 125 of each kind.
        switch (n % 4)
        {
            case 0:
                var button = Child(row, "Button" + n, typeof(Image), typeof(Button));
                Label(button.Transform, "按" + n % 10);
                break;
            case 1:
                var toggle = Child(row, "Toggle" + n, typeof(Image), typeof(Toggle));
                var check = Child(toggle.Transform, "Check", typeof(Image));
                toggle.GetComponent<Toggle>()!.graphic = check.GetComponent<Image>();
                break;
            case 2:
                Child(row, "Image" + n, typeof(Image)).GetComponent<Image>()!.color = new Color(0.2f, 0.4f, 0.8f);
                break;
            default:
                var text = Label(row, "Text" + n % 10);
                // Keeps the first text made, n = 3, as the label that
                // Frame_where_one_label_changes rewrites.
                _changing ??= text;
                break;
        }
        Widgets++;
    }

    private static Text Label(Transform parent, string value)
    {
        var o = Child(parent, "Label", typeof(Text));
        Stretch(o.RectTransform!);
        var text = o.GetComponent<Text>()!;
        text.text = value;
        text.fontSize = 14;
        // Keeps the label out of ray casts, so over a button the image behind it is what can be
        // hit.
        text.raycastTarget = false;
        return text;
    }

    private static SceneObject Child(Transform parent, string name, params Type[] components)
    {
        var o = new SceneObject(name, [typeof(RectTransform), .. components]);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    private static void Stretch(RectTransform rt)
    {
        // Anchors at the parent's opposite corners with no extra size make the rectangle follow
        // the parent's size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }
}
