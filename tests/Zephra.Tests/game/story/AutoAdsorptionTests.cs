/*
 * Checks how AutoAdsorption settles a scrolling picker on one entry after a drag or a fling, and
 * how it resizes entries near the centre. The constructor builds the view, content and entries by
 * hand, and List then adds the component under test and routes its change callback into _chosen.
 * Each test places the content, releases it through OnEndDrag or through the scroll's own isLoosen
 * and velocity, and steps frames. The result is read from _chosen and from the content's height Y.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;

namespace ZephraEngine.Tests.Game.Story;

/// <summary>
/// A vertical picker of five entries 100 units tall in a view 300 tall: the content (500 tall, centred on
/// the view) is at its top at y −100 and at its bottom at y 100, and entry i (hung from the content's top)
/// is at the view's centre at y 100 i − 100.
/// </summary>
public sealed class AutoAdsorptionTests : EngineTest
{
    private const int Entries = 5;

    private readonly ScrollRectPlus _scroll;
    private readonly RectTransform _content;
    private readonly List<int> _chosen = [];

    public AutoAdsorptionTests()
    {
        var view = new SceneObject("Picker", typeof(RectTransform), typeof(ScrollRectPlus));
        view.RectTransform!.SizeDelta = new Vector2(100f, 300f);
        var content = new SceneObject("Content", typeof(RectTransform));
        content.Transform.SetParent(view.Transform, worldPositionStays: false);
        _content = content.RectTransform!;
        _content.SizeDelta = new Vector2(100f, 100f * Entries);
        for (var i = 0; i < Entries; i++)
        {
            var entry = new SceneObject("Entry" + i, typeof(RectTransform), typeof(LayoutElement), typeof(ScrollRectItem));
            entry.Transform.SetParent(content.Transform, worldPositionStays: false);
            var rect = entry.RectTransform!;
            rect.AnchorMin = new Vector2(0.5f, 1f);
            rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(100f, 100f);
            // Anchored to the content's top edge, an entry's centre lies half its height down plus
            // one pitch per index: −50, −150 and so on to −450.
            rect.AnchoredPosition = new Vector2(0f, -50f - 100f * i);
        }
        _scroll = view.GetComponent<ScrollRectPlus>()!;
        _scroll.content = _content;
        _scroll.viewport = view.RectTransform;
        _scroll.horizontal = false;
        // The content overhangs the view by 500 − 300 = 200, so it can travel 100 either way from
        // the centre; −100 shows entry 0 in the middle.
        _content.AnchoredPosition = new Vector2(0f, -100f);
    }

    /// <summary>
    /// Sizes, speed and inertia are set before Init, and the callback is registered before the
    /// first frame, so _chosen also catches a choice made during that frame.
    /// </summary>
    private AutoAdsorption List(float speed = 20f, bool inertia = true)
    {
        var list = _scroll.SceneObject.AddComponent<AutoAdsorption>();
        list.itemSize = new Vector2(100f, 100f);
        list.Speed = speed;
        list.inertia = inertia;
        list.Init();
        list.SetChangeItemCallBack(_chosen.Add);
        Host.Step();
        return list;
    }

    private float Y => _content.AnchoredPosition.Y;

    [Theory]
    [InlineData(-150f, 1f, -100f, 0)]
    [InlineData(150f, 0f, 100f, Entries - 1)]
    public void A_list_pulled_past_an_end_snaps_to_it_and_reports_the_entry_there(float pulledTo, float normalized, float restY, int reported)
    {
        var list = List(inertia: false);
        _content.AnchoredPosition = new Vector2(0f, pulledTo);
        // No frame is stepped after this call, so a pull past an end must be corrected and
        // reported inside OnEndDrag itself, without a glide.
        list.OnEndDrag(new PointerEventData());

        Assert.Equal([reported], _chosen);
        Assert.Equal(normalized, _scroll.verticalNormalizedPosition, 3);
        Assert.Equal(restY, Y, 2);
    }

    [Fact]
    public void A_release_inside_the_list_glides_to_the_nearest_entry_and_the_first_change_callback_stays()
    {
        var list = List(inertia: false);
        var second = new List<int>();
        // List has already registered _chosen.Add, so this second registration is the one that
        // must be ignored.
        list.SetChangeItemCallBack(second.Add);
        // At y 40 the centre is (40 + 100) / 100 = 1.4 entries down, so entry 1 is nearest and the
        // content comes to rest at y 0.
        _content.AnchoredPosition = new Vector2(0f, 40f);

        list.OnEndDrag(new PointerEventData());
        Host.Step(40);

        Assert.Equal([1], _chosen);
        Assert.Empty(second);
        Assert.Equal(1, list.itemID);
        Assert.Equal(0f, Y, 3);
        Assert.True(_scroll.inertia);
    }

    // Released at y 20 (1.2 entries down): a fling snapped on its way goes on to the next entry in its
    // direction; a slow one moved back goes to the nearest (entry 1).
    [Theory]
    [InlineData(20f, 60f, 2)]
    [InlineData(20f, 5f, 2)]
    [InlineData(20f, -5f, 1)]
    [InlineData(100f, 60f, 2)]
    [InlineData(100f, 40f, 1)]
    public void A_released_fling_is_snapped_once_it_is_slow_enough(float speed, float velocity, int chosen)
    {
        List(speed);
        _content.AnchoredPosition = new Vector2(0f, 20f);
        Host.Step();
        // The fling is set up directly on the scroll, as OnEndDrag is not called here; the list
        // has to notice the loosened state and the velocity during its frames.
        _scroll.isLoosen = true;
        _scroll.velocity = new Vector2(0f, velocity);

        Host.Step(180);

        Assert.Equal([chosen], _chosen);
        Assert.Equal(100f * chosen - 100f, Y, 2);
    }

    [Fact]
    public void A_fling_faster_than_the_speed_runs_on_until_it_slows()
    {
        List(speed: 20f);
        _content.AnchoredPosition = new Vector2(0f, -90f);
        Host.Step();
        _scroll.isLoosen = true;
        _scroll.velocity = new Vector2(0f, 200f);

        // One frame leaves the velocity above the speed of 20, so nothing may be chosen yet; the
        // 240 frames after it are enough for exactly one choice.
        Host.Step();
        Assert.Empty(_chosen);
        Assert.True(_scroll.velocity.Y > 20f);
        Host.Step(240);
        Assert.Single(_chosen);
    }

    [Fact]
    public void The_entry_at_the_centre_is_scaled_up_and_entries_a_pitch_away_are_not()
    {
        var list = List();
        var sizes = new Dictionary<int, float>();
        list.SetSizeUpdataCallBack((i, s) => sizes[i] = s);
        _content.AnchoredPosition = new Vector2(0f, 0f);
        // At y 0 entry 1 is centred and gets size value 0 and 125 units, a quarter more than
        // itemSize. Entry 0 is one pitch off and entry 3 two, yet both get 1, so the value stops
        // growing at one pitch.
        Host.Step();

        var entries = list.itemsOfContent;
        Assert.Equal(Entries, entries.Length);
        Assert.Equal(0f, sizes[1], 3);
        Assert.Equal(125f, entries[1].SceneObject.RectTransform!.SizeDelta.Y, 2);
        Assert.Equal(1f, sizes[0], 3);
        Assert.Equal(100f, entries[0].SceneObject.RectTransform!.SizeDelta.Y, 2);
        Assert.Equal(1f, sizes[3], 3);
    }
}
