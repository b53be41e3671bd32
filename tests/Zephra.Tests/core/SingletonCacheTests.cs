/*
 * Covers scene-bound singleton caches and the SingletonManager that registers and unloads them.
 * Adding a cache component claims the role for its type if it is free, moves the object to the
 * surviving scene and registers it; destroying the manager unloads what was registered. The nested
 * caches note their destruction in a static list, and console lines are captured to check the
 * warnings.
 */
using Brask;
using Vessa;
using Vessa.Tests.Support;

namespace Zephra.Tests.Core;

public sealed class SingletonCacheTests : EngineTest
{
    private static readonly List<string> s_unloaded = [];
    private readonly List<(ConsoleChannel Channel, string Line)> _lines = [];

    public SingletonCacheTests()
    {
        // xUnit builds a new test object per test, but the static list outlives it.
        s_unloaded.Clear();
        EngineConsole.Logged += OnLine;
    }

    public override void Dispose()
    {
        // The manager is static too, so its caches must go before the next test starts.
        SingletonManager.DestroyInstance();
        EngineConsole.Logged -= OnLine;
        base.Dispose();
    }

    [Fact]
    public void The_first_cache_holds_the_role_survives_scene_loads_and_registers()
    {
        var first = new SceneObject("first").AddComponent<CacheA>();
        var second = new SceneObject("second").AddComponent<CacheA>();

        Assert.Same(first, CacheA.Instance);
        Assert.True(CacheA.Valid);
        Assert.Same(SceneManager.DontDestroyScene, first.SceneObject.Scene);
        Assert.NotSame(SceneManager.DontDestroyScene, second.SceneObject.Scene);
        // The count stays at 1 because the second CacheA did not get the role and was not
        // registered.
        Assert.Equal(1, SingletonManager.instance.Count);

        SceneManager.LoadScene("next", LoadSceneMode.Single);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Same(first, CacheA.Instance);
    }

    [Fact]
    public void Uninitialising_the_manager_unloads_the_caches_in_reverse_order_of_registration()
    {
        var a = new SceneObject("a").AddComponent<CacheA>();
        var b = new SceneObject("b").AddComponent<CacheB>();
        var c = new SceneObject("c").AddComponent<CacheC>();

        SingletonManager.DestroyInstance();

        Assert.Equal(["CacheC", "CacheB", "CacheA"], s_unloaded);
        Assert.Contains((ConsoleChannel.Plain, "Collect Signleton Count:3"), _lines);
        Assert.False(a.IsAlive || b.IsAlive || c.IsAlive);
        Assert.False(SingletonManager.HasInstance());
        Assert.False(CacheA.Valid);
        // Unloading through the manager leaves this flag false; destroying the object directly, as
        // in the next test, sets it.
        Assert.False(CacheA.AutoDestory);
        // This read of Instance is what logs the warning checked below.
        Assert.Null(CacheC.Instance);
        Assert.Contains((ConsoleChannel.Warning, "You should not use the CacheC after it already destory!"), _lines);
    }

    [Fact]
    public void Destroying_the_held_cache_marks_it_as_gone_by_itself()
    {
        var a = new SceneObject("a").AddComponent<CacheA>();

        EngineObject.DestroyImmediate(a.SceneObject);

        Assert.True(CacheA.AutoDestory);
        Assert.False(CacheA.Valid);
        Assert.Null(CacheA.Instance);
        Assert.Contains((ConsoleChannel.Warning, "You should not use the CacheA after it already destory!"), _lines);
    }

    [Fact]
    public void A_cache_that_does_not_remove_itself_is_unloaded_once_and_uninitialising_ends()
    {
        var stubborn = new Stubborn();
        new SceneObject("a").AddComponent<CacheA>();
        SingletonManager.instance.Add(stubborn);
        // The repeated Add is ignored: CacheA plus one stubborn entry makes 2.
        SingletonManager.instance.Add(stubborn);
        Assert.Equal(2, SingletonManager.instance.Count);

        SingletonManager.DestroyInstance();

        // UnLoadSingleton here only counts and never deregisters, so the manager must move on by
        // itself or it would loop.
        Assert.Equal(1, stubborn.Unloads);
        Assert.Equal(["CacheA"], s_unloaded);
    }

    private void OnLine(ConsoleChannel channel, string line) => _lines.Add((channel, line));

    private abstract class Recorded<TSelf> : RuntimeOrletSingletonCache<TSelf> where TSelf : Recorded<TSelf>
    {
        protected override void OnDestroy()
        {
            s_unloaded.Add(GetType().Name);
            base.OnDestroy();
        }
    }

    private sealed class CacheA : Recorded<CacheA>
    {
    }

    private sealed class CacheB : Recorded<CacheB>
    {
    }

    private sealed class CacheC : Recorded<CacheC>
    {
    }

    private sealed class Stubborn : ISingletonCache
    {
        public int Unloads;

        public void OnLoadSingleton() { }

        public void UnLoadSingleton() => Unloads++;
    }
}
