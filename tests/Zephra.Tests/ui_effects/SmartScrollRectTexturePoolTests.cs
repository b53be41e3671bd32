/*
 * Exercises the pool that records textures shown by scrolling lists and unloads the ones no live
 * entry shows. The constructor builds a list of 40 entries and steps the host once, so a test
 * starts with entries 0 to 3 live and their textures already recorded. Entry i shows texture i,
 * which lets a test predict the pool's contents from the scroll position. Tests then scroll, add
 * textures by hand or destroy lists, and check both LoadedTextures and whether each texture object
 * is still alive.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.UIEffects;

public sealed class SmartScrollRectTexturePoolTests : EngineTest
{
    private readonly ConsoleCapture _console = new();
    private readonly List<Texture2D> _textures = [];
    private readonly SmartScrollRect _list;
    private readonly ScrollRect _scroll;

    public SmartScrollRectTexturePoolTests()
    {
        // The log writer's state is static, so it is reset here and again in Dispose to keep one
        // test's settings out of the next.
        LogWrapper.Reset();
        for (var i = 0; i < 60; i++)
            _textures.Add(new Texture2D(2, 2, "tex" + i));
        (_list, _scroll) = MakeList("List");
        // The listener has to be in place before the step below, because it is what gives an entry
        // its texture when the list fills it.
        _list.onUpdateItem.AddListener((index, entry) => entry.GetComponent<SetTextureForScrollRect>()!.SetTextureDirect(_textures[index]));
        _list.SetItemCount(40);
        Host.Step();
    }

    public override void Dispose()
    {
        _console.Dispose();
        LogWrapper.Reset();
        base.Dispose();
    }

    private static SmartScrollRectTexturePool Pool => SmartScrollRectTexturePool.Get();

    /// <summary>A list 300 units tall of entries 100 units tall: four in view at the top.</summary>
    private static (SmartScrollRect, ScrollRect) MakeList(string name)
    {
        // Anchors and pivot sit at the content's top edge, so a positive Y moves the content up,
        // which scrolls down the list. The content starts with no height of its own; the list sets
        // it from the item count, 40 × 100 = 4000.
        var view = new SceneObject(name, typeof(RectTransform), typeof(ScrollRect));
        view.RectTransform!.SizeDelta = new Vector2(400f, 300f);
        var content = new SceneObject("Content", typeof(RectTransform));
        content.Transform.SetParent(view.Transform, worldPositionStays: false);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0f, 1f);
        crt.AnchorMax = new Vector2(1f, 1f);
        crt.Pivot = new Vector2(0.5f, 1f);
        crt.SizeDelta = Vector2.Zero;
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = crt;
        scroll.horizontal = false;
        // Without inertia the content stays exactly where ScrollTo puts it, so the live range can
        // be worked out from Y alone.
        scroll.inertia = false;

        var template = new SceneObject("Entry", typeof(RectTransform), typeof(RawImage), typeof(SetTextureForScrollRect));
        template.Transform.SetParent(view.Transform, worldPositionStays: false);
        // The template is inactive and hangs under the view, not the content, so it is not counted
        // among the content's active children.
        template.SetActive(false);

        var list = view.AddComponent<SmartScrollRect>();
        list.m_itemTemplate = template.RectTransform;
        list.m_itemHeight = 100f;
        return (list, scroll);
    }

    /// <summary>
    /// Moves the content directly and steps once so the list can recycle entries. With a view of
    /// 300 and entries of 100, y = 250 covers 250 to 550, which touches entries 2 to 5.
    /// </summary>
    private void ScrollTo(float y)
    {
        _scroll.content!.AnchoredPosition = new Vector2(0f, y);
        Host.Step();
    }

    /// <summary>
    /// Sorted by index because the order in which the live entries are stored says nothing about
    /// their place in the list.
    /// </summary>
    private Texture2D[] Shown => [.. _list.LiveEntries.OrderBy(e => e.Key).Select(e => e.Value.GetComponent<SetTextureForScrollRect>()!.m_texture!)];

    [Fact]
    public void Only_the_entries_in_view_live_and_scrolling_reuses_the_ones_that_left()
    {
        Assert.Equal([0, 1, 2, 3], _list.LiveEntries.Keys.Order());
        Assert.Equal(_textures.Take(4), Shown);
        var entries = _list.LiveEntries.Values.ToHashSet();
        Assert.All(entries, e => Assert.Same(e.GetComponent<RawImage>()!.texture, e.GetComponent<SetTextureForScrollRect>()!.m_texture));
        Assert.Equal(new Vector2(0f, -200f), _list.LiveEntries[2].RectTransform!.AnchoredPosition);
        Assert.Equal(4000f, _scroll.content!.SizeDelta.Y);

        ScrollTo(250f);

        Assert.Equal([2, 3, 4, 5], _list.LiveEntries.Keys.Order());
        Assert.Equal(_textures.Skip(2).Take(4), Shown);
        // The first argument is the allowed superset: every entry live after scrolling must be one
        // of the four objects from before, which proves reuse rather than new copies.
        Assert.Subset(entries, _list.LiveEntries.Values.ToHashSet());
        Assert.Equal(4, _scroll.content.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Every_texture_shown_is_recorded_once_with_its_list()
    {
        Assert.Equal(_textures.Take(4), Pool.LoadedTextures);

        _list.Refresh();
        Host.Step();
        // Registers a texture and list the pool already knows; neither the record nor the in-use
        // set may grow.
        Pool.AddTexture(_textures[0], _list);

        Assert.Equal(_textures.Take(4), Pool.LoadedTextures);
        var inUse = Pool.GetCurrentUseTextures();
        Assert.Equal(4, inUse.Count);
        Assert.Equal(_textures.Take(4).ToHashSet(), inUse.ToHashSet());
        Assert.Equal("AutoDestroy", Pool.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void The_fiftieth_texture_unloads_every_one_no_live_entry_shows_from_the_last_back()
    {
        // Four textures are recorded by the constructor, so adding 4 to 48 makes 49, one short of
        // the count that starts an unload pass.
        for (var i = 4; i < 49; i++)
            Pool.AddTexture(_textures[i], _list);
        Assert.Equal(49, Pool.LoadedTextures.Count);
        Assert.All(_textures.Take(49), t => Assert.True(t.IsAlive));
        Assert.DoesNotContain("[SmartScrollRectTexturePool][UnLoadUnusedTexture] unLoadUnusedTexture", _console.Bodies());

        // The fiftieth is recorded first and then judged like the rest. No entry shows it, so it
        // is unloaded by the very call that added it.
        Pool.AddTexture(_textures[49], _list);

        Assert.Equal(_textures.Take(4), Pool.LoadedTextures);
        Assert.All(_textures.Take(4), t => Assert.True(t.IsAlive));
        Assert.All(_textures.Skip(4).Take(46), t => Assert.False(t.IsAlive));
        var lines = _console.Bodies();
        var pass = lines.IndexOf("[SmartScrollRectTexturePool][UnLoadUnusedTexture] unLoadUnusedTexture");
        Assert.True(pass >= 0);
        // The 46 lines must directly follow the pass's opening line and run from tex49 down to
        // tex4, so this pins the order of unloading as well as the set.
        Assert.Equal(Enumerable.Range(4, 46).Reverse().Select(i => "UnLoadUnusedTexture tex" + i), lines.Skip(pass + 1).Take(46));
        Assert.Contains(_console.Texts, t => t.Contains("[Error] - [SmartScrollRectTexturePool][UnLoadUnusedTexture]"));
    }

    [Fact]
    public void A_texture_an_entry_shows_again_after_scrolling_back_is_in_use_but_one_scrolled_away_is_not()
    {
        // Entries 10 to 13 are now in view. Textures 0 to 3 are still recorded, but no live entry
        // shows them, so the pass drops them.
        ScrollTo(1000f);
        Pool.UnLoadUnusedTexture();

        Assert.Equal(_textures.Skip(10).Take(4), Pool.LoadedTextures);
        Assert.False(_textures[0].IsAlive);
        Assert.True(_textures[12].IsAlive);
    }

    [Fact]
    public void A_list_destroyed_since_it_registered_is_skipped_and_with_no_list_every_texture_goes()
    {
        var (other, _) = MakeList("Other");
        other.onUpdateItem.AddListener((index, entry) => entry.GetComponent<SetTextureForScrollRect>()!.SetTextureDirect(_textures[50 + index]));
        other.SetItemCount(2);
        Host.Step();
        Assert.Equal(6, Pool.LoadedTextures.Count);

        // The pool still has this list registered, so the pass must get past a destroyed list and
        // keep only what the other one shows.
        EngineObject.DestroyImmediate(_list.SceneObject);
        Pool.UnLoadUnusedTexture();

        Assert.Equal([_textures[50], _textures[51]], Pool.LoadedTextures);
        Assert.False(_textures[0].IsAlive);

        var loose = new Texture2D(1, 1, "loose");
        // A texture may be added without a list. It then has no entry to keep it in use, and the
        // next pass unloads it.
        Pool.AddTexture(loose, null);
        EngineObject.DestroyImmediate(other.SceneObject);
        Pool.UnLoadUnusedTexture();

        Assert.Empty(Pool.LoadedTextures);
        Assert.False(loose.IsAlive);
    }

    [Fact]
    public void Low_memory_runs_an_unload_pass()
    {
        ScrollTo(1000f);

        Application.RaiseLowMemory();

        Assert.Contains("[SmartScrollRectTexturePool][OnLowMemory] low memory!!!", _console.Bodies());
        // Eight textures were recorded after the scroll, 0 to 3 and 10 to 13; only the four in
        // view are left.
        Assert.Equal(4, Pool.LoadedTextures.Count);
    }

    [Fact]
    public void Release_unloads_everything_and_forgets_the_lists_and_on_an_empty_pool_does_nothing()
    {
        var loaded = Pool.LoadedTextures.ToList();

        Pool.Release();

        Assert.Empty(Pool.LoadedTextures);
        Assert.All(loaded, t => Assert.False(t.IsAlive));
        Assert.Empty(Pool.GetCurrentUseTextures());

        Pool.Release();
        Assert.Empty(Pool.LoadedTextures);
    }

    [Fact]
    public void A_texture_loaded_by_key_is_shown_and_recorded_and_a_late_load_for_a_recycled_entry_is_dropped()
    {
        var loads = new List<(string Key, Action<Texture2D?> Done)>();
        // Holds the callbacks back so the test can finish the loads in any order. The loader is
        // static, hence the reset in the finally block.
        SetTexture.Loader = (key, done) => loads.Add((key, done));
        try
        {
            var entry = _list.LiveEntries[0].GetComponent<SetTextureForScrollRect>()!;
            entry.SetTextureByKey("Assets/Art/a.png");
            entry.SetTextureByKey("Assets/Art/b.png");
            var b = new Texture2D(1, 1, "b");

            // The newer request finishes first. When the older one arrives the entry has moved on
            // to another key, so its texture is neither shown nor recorded.
            loads[1].Done(b);
            loads[0].Done(new Texture2D(1, 1, "a"));

            Assert.Same(b, entry.m_texture);
            Assert.Same(b, entry.m_rawImage!.texture);
            Assert.Contains(b, Pool.LoadedTextures);
            Assert.DoesNotContain(Pool.LoadedTextures, t => t.Name == "a");

            entry.SetTextureByKey("Assets/Art/missing.png");
            // A failed load arrives as null and leaves the previous texture on display.
            loads[2].Done(null);
            Assert.Same(b, entry.m_texture);
            Assert.Same(b, entry.m_rawImage.texture);
        }
        finally
        {
            SetTexture.Loader = null;
        }
    }
}
