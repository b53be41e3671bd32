/*
 * Covers the object pools: creating one, taking copies out, putting them back and deleting the
 * pool. CreateObjectPool registers the pool at once, then loads its template over later frames,
 * fills the queue with inactive copies and calls back. Spawn takes from the front of that queue
 * and DeSpawn adds to its end, while the pool's root object is the parent of the copies and takes
 * them along when the pool is deleted.
 */
using System.Numerics;
using AVG;
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class GameObjectPoolTests : AssetsTest
{
    public GameObjectPoolTests() => StartAssets();

    private static GameObjectPoolManager Pools => GameObjectPoolManager.Get();

    /// <summary>
    /// Steps frames until the pool calls back, so the tests get one whose template is loaded and
    /// whose first copies exist.
    /// </summary>
    private GameObjectPool CreatedPool(int startCount, Transform? parent = null)
    {
        GameObjectPool? pool = null;
        Pools.CreateObjectPool(PackedFixture.Staff, startCount, parent, p => pool = p);
        Assert.True(StepUntil(() => pool is not null));
        return pool!;
    }

    [Fact]
    public void A_pool_makes_its_copies_inactive_under_its_own_root_and_hands_them_out_first_in_first_out()
    {
        var parent = new SceneObject("UI", typeof(RectTransform));
        // The parent is moved off the origin so that a local position of zero proves the root is
        // placed relative to its parent.
        parent.Transform.LocalPosition = new Vector3(5, 5, 0);
        var pool = CreatedPool(3, parent.Transform);

        var root = pool.objectPoolParent!;
        Assert.Equal("StaffTalkPool", root.Name);
        Assert.IsType<RectTransform>(root.Transform);
        Assert.Same(parent.Transform, root.Transform.Parent);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        Assert.True(pool.isInit);
        Assert.Equal(3, pool.gameObjectPool.Count);
        Assert.All(pool.gameObjectPool, o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Same(root.Transform, o.Transform.Parent);
        });

        // A copy of the queue's order, needed because Spawn removes entries from the queue itself.
        var idle = pool.gameObjectPool.ToList();
        var first = pool.Spawn();
        Assert.Same(idle[0], first);
        Assert.True(first!.ActiveSelf);
        Assert.Same(idle[1], pool.Spawn());

        pool.DeSpawn(first);
        Assert.False(first.ActiveSelf);
        // Of the copies 0, 1 and 2 the first two were taken and copy 0 came back, so the queue now
        // holds 2, then 0.
        Assert.Equal([idle[2], first], pool.gameObjectPool);
    }

    [Fact]
    public void Creating_a_pool_twice_warns_and_calls_back_at_once_with_the_same_pool()
    {
        var first = CreatedPool(1);
        GameObjectPool? second = null;
        // The start count of 4 has no effect on a pool that exists: it keeps its single copy, and
        // the callback comes before any frame is stepped.
        Pools.CreateObjectPool(PackedFixture.Staff, 4, null, p => second = p);

        Assert.Same(first, second);
        Assert.Contains("[GameObjectPool]StaffTalkpool is exsit", Console.Texts);
        Assert.Single(first.gameObjectPool);
        Assert.Same(first, Pools.GetObjectPool(PackedFixture.Staff));
    }

    [Fact]
    public void An_empty_pool_makes_a_new_copy_once_its_template_is_there_and_none_before()
    {
        var pool = CreatedPool(0);
        var copy = pool.Spawn();
        Assert.NotNull(copy);
        Assert.True(copy!.ActiveSelf);
        Assert.Same(pool.objectPoolParent!.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);

        // Built directly, without the manager, so no template load was started and Spawn has
        // nothing to copy.
        var unready = new GameObjectPool("Assets/Test/Box.orlet", null);
        Assert.Null(unready.Spawn());
        Assert.Equal("Box.orlet", unready.objectPoolParent!.Name);
    }

    [Fact]
    public void Returning_an_object_twice_hands_it_out_twice()
    {
        var pool = CreatedPool(0);
        var loose = new SceneObject("loose");
        pool.DeSpawn(loose);
        // DeSpawn takes objects the pool did not make and does not look for duplicates, so the
        // queue holds the same object twice. Returning an object only once is up to the caller.
        pool.DeSpawn(loose);
        Assert.Same(loose, pool.Spawn());
        Assert.Same(loose, pool.Spawn());
    }

    [Fact]
    public void Deleting_a_pool_destroys_its_root_and_copies_at_once_and_gives_the_template_back()
    {
        var pool = CreatedPool(2);
        var root = pool.objectPoolParent!;
        // A spawned copy stays under the pool's root, so deleting the pool destroys it even while
        // it is in use.
        var spawned = pool.Spawn()!;
        // The pool holds one reference for its template, however many copies it has made.
        Assert.Equal(1, HeldReferences(PackedFixture.Staff));

        Pools.DeleteObjectPool(PackedFixture.Staff);

        // No frame runs between the deletion and these checks, so the destruction must be
        // immediate.
        Assert.False(root.IsAlive);
        Assert.False(spawned.IsAlive);
        Assert.False(pool.isInit);
        Assert.Null(pool.objectOrlet);
        Assert.Equal(0, HeldReferences(PackedFixture.Staff));
        Assert.Null(Pools.GetObjectPool(PackedFixture.Staff));
    }

    [Fact]
    public void A_pool_released_before_its_template_arrives_makes_no_copies()
    {
        GameObjectPool? called = null;
        Pools.CreateObjectPool(PackedFixture.Staff, 2, null, p => called = p);
        // The pool can be found before its template has arrived. It is fetched here because the
        // manager forgets it on deletion.
        var pool = Pools.GetObjectPool(PackedFixture.Staff)!;
        Pools.DeleteObjectPool(PackedFixture.Staff);
        // Gives the abandoned load time to finish; its late result must neither fill the pool nor
        // call back.
        Settle(20);

        Assert.Null(called);
        Assert.Empty(pool.gameObjectPool);
        Assert.Null(pool.objectOrlet);
    }

    [Fact]
    public void Unknown_and_empty_keys_warn_and_change_nothing()
    {
        var calls = 0;
        Pools.CreateObjectPool("", 2, null, _ => calls++);
        Pools.DeleteObjectPool("");
        Pools.DeleteObjectPool("Assets/Test/None.orlet");
        Assert.Null(Pools.GetObjectPool("Assets/Test/None.orlet"));
        Settle(5);

        Assert.Equal(0, calls);
        Assert.Equal(3, Console.Texts.Count(t => t == "[GameObjectPool] path is null"));
        Assert.Equal(2, Console.Texts.Count(t => t == "[GameObjectPool]Nonepool is not exsit"));
        // A root is named after its key with "Pool" added, so one made for an empty key would be
        // called just "Pool".
        Assert.Null(SceneManager.FindObject("Pool"));
    }
}
