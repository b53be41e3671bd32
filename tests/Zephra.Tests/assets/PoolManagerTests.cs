/*
 * Exercises the pool that keeps templates and idle copies of scene objects by key, so that objects
 * can be reused. Some tests fill it directly with a template made in the constructor; others let
 * it load a packed asset, which takes frames and so needs StepUntil or Settle. Idle copies hang
 * inactive under one cache root, and the tests count the root's children to see what the pool has
 * made or destroyed.
 */
using AssetBundleManagement;
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class PoolManagerTests : AssetsTest
{
    private const string Key = "Assets/Test/Box.orlet";

    private readonly SceneObject _template;

    public PoolManagerTests()
    {
        StartAssets();
        _template = new SceneObject("Box");
        // Gives the template a child of its own; the root's ChildCount counts direct children
        // only, so each copy still adds just one.
        new SceneObject("Lid").Transform.SetParent(_template.Transform);
    }

    private static PoolManager Pools => PoolManager.Get();

    private Transform Root => Pools.CacheRoot;

    [Fact]
    public void Nothing_is_cached_for_an_empty_or_unknown_key()
    {
        Assert.False(Pools.CheckHasCached(""));
        Assert.False(Pools.CheckHasCached(null));
        Assert.False(Pools.CheckHasCached(Key));
        Assert.Null(Pools.TryGetFromCache(Key));
        Assert.Equal("GameObjectCacheRoot", Root.Name);
    }

    [Fact]
    public void Caching_with_no_copies_caches_nothing()
    {
        // Either a count of 0 or a null template is enough to cache nothing: the template is not
        // remembered, so the key stays unknown.
        Pools.CacheAndInstGameObject(Key, _template, 0);
        Pools.CacheAndInstGameObject(Key, null, 3);

        Assert.False(Pools.CheckHasCached(Key));
        Assert.Equal(0, Root.ChildCount);
    }

    [Fact]
    public void Idle_copies_wait_inactive_under_the_root_and_come_back_last_in_first_out()
    {
        Pools.CacheAndInstGameObject(Key, _template, 3);
        Assert.True(Pools.CheckHasCached(Key));
        Assert.Equal(3, Root.ChildCount);
        // Taken before any copy is handed out, in the order they were made, so that idle[2] is the
        // newest and is expected back first.
        var idle = Root.Children.Select(c => c.SceneObject).ToList();
        Assert.All(idle, o => Assert.False(o.ActiveSelf));

        Assert.Same(idle[2], Pools.TryGetFromCache(Key));
        Assert.Same(idle[1], Pools.TryGetFromCache(Key));
        Assert.Same(idle[0], Pools.TryGetFromCache(Key));
        // TryGetFromCache hands the object out still inactive; it is GetGameObjectAsync that
        // activates it.
        Assert.False(idle[0].ActiveSelf);

        // The template is still cached: a new copy, under the root too.
        var fresh = Pools.TryGetFromCache(Key);
        // All three idle copies are out, so this one must have been made from the template and not
        // taken from the pool.
        Assert.NotNull(fresh);
        Assert.DoesNotContain(fresh, idle);
        Assert.Same(Root, fresh!.Transform.Parent);
    }

    [Fact]
    public void Preloading_a_cached_key_calls_back_at_once_and_makes_nothing()
    {
        Pools.CacheAndInstGameObject(Key, _template, 1);
        var calls = 0;
        // The key is already cached, so the requested 5 copies are ignored and the callback runs
        // before the call returns.
        Pools.PreLoadGameObjectAsync(Key, 5, () => calls++);

        Assert.Equal(1, calls);
        Settle(3);
        Assert.Equal(1, calls);
        Assert.Equal(1, Root.ChildCount);
    }

    [Fact]
    public void Getting_a_key_not_cached_loads_its_template_and_hands_out_an_active_copy()
    {
        SceneObject? got = null;
        Pools.GetGameObjectAsync(PackedFixture.Staff, o => got = o);
        // Nothing has arrived yet, because the template has to be loaded first and that happens in
        // later frames.
        Assert.Null(got);
        Assert.True(StepUntil(() => got is not null));

        Assert.True(got!.ActiveSelf);
        Assert.Same(Root, got.Transform.Parent);
        Assert.NotNull(got.Find("Bubble"));
        Assert.True(Pools.CheckHasCached(PackedFixture.Staff));
        Assert.Single(Manager.AssetOperations);

        Pools.RecycleGameObject(PackedFixture.Staff, got);
        Assert.False(got.ActiveSelf);
        SceneObject? again = null;
        Pools.GetGameObjectAsync(PackedFixture.Staff, o => again = o);
        // No frame is stepped: with an idle copy at hand the callback runs inside the call, and
        // the recycled object is active again.
        Assert.Same(got, again);
        Assert.True(again!.ActiveSelf);
    }

    [Fact]
    public void Getting_a_key_whose_template_fails_never_calls_back()
    {
        var calls = 0;
        Pools.GetGameObjectAsync("Assets/Missing/Box.orlet", _ => calls++);
        // Gives the load ten frames to fail. The failure shows only in the log, so code that waits
        // for this callback gets no signal.
        Settle(10);

        Assert.Equal(0, calls);
        Assert.Contains("[AssetsManager][LoadAssetAsync] load asset failed!!! path : Assets/Missing/Box.orlet", Logged);
    }

    [Fact]
    public void A_recycled_object_moves_under_the_root_and_is_handed_out_again_even_twice()
    {
        var parent = new SceneObject("Window");
        var loose = new SceneObject("Loose");
        loose.Transform.SetParent(parent.Transform);
        Pools.RecycleGameObject(Key, loose);
        // Every recycle adds an entry, even for an object already in the pool, so the same object
        // is handed out twice. The third request returns null, since no template was ever cached
        // under this key.
        Pools.RecycleGameObject(Key, loose);

        Assert.Same(Root, loose.Transform.Parent);
        Assert.False(loose.ActiveSelf);
        Assert.Same(loose, Pools.TryGetFromCache(Key));
        Assert.Same(loose, Pools.TryGetFromCache(Key));
        Assert.Null(Pools.TryGetFromCache(Key));
    }

    [Fact]
    public void Cleanup_destroys_the_idle_copies_and_with_the_flag_forgets_the_templates()
    {
        Pools.CacheAndInstGameObject(Key, _template, 2);
        Pools.Cleanup(false);
        // The count is read after a step, to give the destroyed copies a frame to leave the root.
        Host.Step();

        Assert.Equal(0, Root.ChildCount);
        Assert.True(Pools.CheckHasCached(Key));

        Pools.Cleanup(true);
        Assert.False(Pools.CheckHasCached(Key));
        // Forgetting the template drops only the pool's reference; the object itself is not
        // destroyed.
        Assert.True(_template.IsAlive);
    }

    [Fact]
    public void The_cache_root_is_found_or_made_and_survives_a_scene_load()
    {
        var existing = new SceneObject(PoolManager.CacheRootName);
        // The pool looks for its root by name and adopts this object. It is marked to outlive
        // scene loads, so the Single load below must not take the root or its idle copy away.
        EngineObject.DontDestroyOnLoad(existing);
        Assert.Same(existing.Transform, Root);

        Pools.CacheAndInstGameObject(Key, _template, 1);
        SceneManager.LoadScene("Next", LoadSceneMode.Single);
        Host.Step(2);
        Assert.True(existing.IsAlive);
        Assert.Equal(1, Root.ChildCount);
        Assert.True(Pools.IsAlive);
    }

    [Fact]
    public void A_template_given_back_by_the_bulk_release_is_no_longer_cached()
    {
        var done = false;
        // With a count of 0 the template is loaded and the callback runs, but nothing is cached
        // under the key.
        Pools.PreLoadGameObjectAsync(PackedFixture.Staff, 0, () => done = true);
        Assert.True(StepUntil(() => done));
        Assert.False(Pools.CheckHasCached(PackedFixture.Staff));

        // The flag is still true from the first preload, so the wait below watches the cache
        // instead.
        Pools.PreLoadGameObjectAsync(PackedFixture.Staff, 1, () => done = true);
        Assert.True(StepUntil(() => Pools.CheckHasCached(PackedFixture.Staff)));
        // Takes out the only idle copy, so that what makes the key cached from here on is the
        // template alone.
        Assert.NotNull(Pools.TryGetFromCache(PackedFixture.Staff));

        // Once the manager has given the template back, the pool must neither report the key as
        // cached nor copy from it.
        Manager.UnLoadAllAsset();
        Assert.False(Pools.CheckHasCached(PackedFixture.Staff));
        Assert.Null(Pools.TryGetFromCache(PackedFixture.Staff));
    }
}
