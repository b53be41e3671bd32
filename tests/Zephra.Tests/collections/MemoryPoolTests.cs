/*
 * Checks a pool that keeps freed objects in one queue per runtime type. Delete runs
 * PlacementDelete and queues the object, and New takes the oldest one and runs PlacementNew;
 * DeallocAnyType and AllocAnyType do the same without those hooks. The returning calls take the
 * variable by reference and null it on success, so the tests keep a second reference to recognise
 * an object when it comes back. The container tests show that lists, maps and queues are emptied
 * and reused in place.
 */
using ZephraEngine;

namespace Zephra.Tests.collections;

public class MemoryPoolTests
{
    private readonly MemoryPool m_pool = new("test pool");

    private class Probe : IMemoryPoolObject
    {
        public int News;
        public int Deletes;
        /// <summary>
        /// Runs inside PlacementDelete, which lets a test call back into the pool or throw while a
        /// Delete is under way.
        /// </summary>
        public Action<Probe>? DuringDelete;

        public void PlacementNew() => News++;

        public void PlacementDelete()
        {
            Deletes++;
            DuringDelete?.Invoke(this);
        }
    }

    private sealed class DerivedProbe : Probe
    {
    }

    [Fact]
    public void DeletedObjectsComeBackOldestFirstAndPrepared()
    {
        Probe? a = new Probe();
        Probe? b = new Probe();
        var first = a;
        var second = b;

        Assert.True(m_pool.Delete(ref a));
        Assert.True(m_pool.Delete(ref b));
        Assert.Null(a);
        Assert.Null(b);

        Assert.Same(first, m_pool.New<Probe>());
        Assert.Same(second, m_pool.New<Probe>());
        // One trip through the pool runs each hook once. The count of PlacementNew stays at 1
        // because the plain constructor doesn't call it.
        Assert.Equal((1, 1), (first.Deletes, first.News));
        // Both freed objects are out again, so the pool has to make a new one.
        Assert.NotSame(first, m_pool.New<Probe>());
    }

    [Fact]
    public void AllocAnyTypeWithNothingFreeMakesANewObjectEachTime()
    {
        var one = m_pool.AllocAnyType<Probe>();
        var two = m_pool.AllocAnyType<Probe>();

        Assert.NotSame(one, two);
        Assert.Equal(0, one.News);
    }

    [Fact]
    public void ObjectsAreQueuedUnderTheirRuntimeType()
    {
        Probe? derived = new DerivedProbe();
        var kept = derived;

        // The variable is typed Probe but holds a DerivedProbe, and the object's own type decides
        // the queue; a request for Probe must not receive it.
        m_pool.Delete(ref derived);

        Assert.NotSame(kept, m_pool.AllocAnyType<Probe>());
        Assert.Same(kept, m_pool.AllocAnyType<DerivedProbe>());
    }

    [Fact]
    public void DeleteFromInsideItsOwnPlacementDeleteIsRefusedAndQueuesOnce()
    {
        Probe? probe = new Probe();
        var kept = probe;
        bool? nested = null;
        probe.DuringDelete = self =>
        {
            Probe? again = self;
            // The outer Delete is still inside PlacementDelete here, so the pool must refuse the
            // object or it would be queued twice.
            nested = m_pool.Delete(ref again);
        };

        Assert.True(m_pool.Delete(ref probe));

        Assert.False(nested);
        Assert.Same(kept, m_pool.AllocAnyType<Probe>());
        // A second request gets a different object, which proves that there was one entry in the
        // queue.
        Assert.NotSame(kept, m_pool.AllocAnyType<Probe>());
    }

    [Fact]
    public void ReturningTheSameObjectTwiceHandsItOutTwice()
    {
        var probe = new Probe();
        Probe? first = probe;
        Probe? second = probe;

        m_pool.Delete(ref first);
        // The first Delete has finished, so the refusal for nested calls doesn't apply and the
        // object is queued again. Two users then hold the same instance, so an owner must return
        // it once.
        m_pool.Delete(ref second);

        Assert.Same(probe, m_pool.New<Probe>());
        Assert.Same(probe, m_pool.New<Probe>());
    }

    [Fact]
    public void DeallocAnyTypeSkipsPlacementDelete()
    {
        Probe? probe = new Probe();
        var kept = probe;

        Assert.True(m_pool.DeallocAnyType(ref probe));

        Assert.Null(probe);
        Assert.Equal(0, kept.Deletes);
        Assert.Same(kept, m_pool.AllocAnyType<Probe>());
    }

    [Fact]
    public void ReturningNothingIsRefused()
    {
        Probe? none = null;
        object? nothing = null;

        Assert.False(m_pool.Delete(ref none));
        Assert.False(m_pool.DeallocAnyType(ref nothing));
    }

    [Fact]
    public void AFailingPlacementDeleteLeavesTheObjectOutAndReturnableLater()
    {
        Probe? probe = new Probe { DuringDelete = _ => throw new InvalidOperationException("boom") };
        var kept = probe;

        // The exception reaches the caller and the object isn't queued. The variable keeps its
        // object too, or the Delete below would be given null and return false.
        Assert.Throws<InvalidOperationException>(() => m_pool.Delete(ref probe));
        Assert.NotSame(kept, m_pool.AllocAnyType<Probe>());

        kept.DuringDelete = null;
        // Succeeds because the failed attempt left no mark on the object as still being deleted.
        Assert.True(m_pool.Delete(ref probe));
        Assert.Same(kept, m_pool.AllocAnyType<Probe>());
    }

    [Fact]
    public void TerminateForgetsEveryFreeObject()
    {
        Probe? probe = new Probe();
        var kept = probe;
        m_pool.Delete(ref probe);

        m_pool.Terminate();

        Assert.NotSame(kept, m_pool.AllocAnyType<Probe>());
    }

    [Fact]
    public void PoolCanBeTheDefault()
    {
        // The default pool is static and shared with other code, so it is put back in the finally
        // block even when an assertion fails.
        var before = MemoryPoolInternal.sPoolInstance;
        try
        {
            m_pool.SetAsDefaultMemoryPool();

            Assert.Same(m_pool, MemoryPoolInternal.sPoolInstance);
            Assert.Equal("test pool", m_pool.Name);
        }
        finally
        {
            MemoryPoolInternal.sPoolInstance = before;
        }
    }

    [Fact]
    public void PooledContainersComeBackEmpty()
    {
        var list = m_pool.New<MemoryPoolListObject<List<int>, int>>();
        var map = m_pool.New<MemoryPoolDictionaryObject<Dictionary<string, int>, string, int>>();
        var queue = m_pool.New<MemoryPoolQueueObject<string>>();
        // The wrappers convert to the containers they hold, so filling these variables fills the
        // pooled objects.
        List<int> asList = list;
        Dictionary<string, int> asMap = map;
        Queue<string> asQueue = queue;
        asList.AddRange(new[] { 1, 2, 3 });
        asMap["a"] = 1;
        asQueue.Enqueue("x");
        var (keptList, keptMap, keptQueue) = (list, map, queue);

        m_pool.Delete(ref list);
        m_pool.Delete(ref map);
        m_pool.Delete(ref queue);

        var againList = m_pool.New<MemoryPoolListObject<List<int>, int>>();
        var againMap = m_pool.New<MemoryPoolDictionaryObject<Dictionary<string, int>, string, int>>();
        var againQueue = m_pool.New<MemoryPoolQueueObject<string>>();
        Assert.Same(keptList, againList);
        Assert.Same(keptMap, againMap);
        Assert.Same(keptQueue, againQueue);
        Assert.Empty(againList.containor);
        Assert.Empty(againMap.containor);
        Assert.Empty(againQueue.containor);
        // The same inner list comes back, emptied and not replaced. A reference kept after
        // returning a wrapper would therefore see the next user's items.
        Assert.Same(asList, againList.containor);
    }
}
