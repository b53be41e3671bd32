/*
 * Checks the per-enum cache of values and names, which is sorted by value and can be read by index
 * or as a sequence of pairs. The sequence object doubles as its own first enumerator, in the
 * manner of a C# iterator, so the tests cover reuse and threads too.
 */
using ZephraEngine;

namespace Zephra.Tests.collections;

public class EnumArrayTests
{
    /// <summary>
    /// Declared out of order and with a gap, so sorting is visible and an index can't be mistaken
    /// for a value: index 2 gives Four, which is 4.
    /// </summary>
    private enum Gapped
    {
        Four = 4,
        Zero = 0,
        One = 1,
    }

    [Fact]
    public void HoldsEveryValueAndNameInAscendingOrder()
    {
        Assert.Equal(3, EnumArray<Gapped>.Count);
        Assert.Equal(new[] { Gapped.Zero, Gapped.One, Gapped.Four }, EnumArray<Gapped>.Values);
        Assert.Equal(new[] { "Zero", "One", "Four" }, EnumArray<Gapped>.Names);
        Assert.Equal(new KeyValuePair<Gapped, string>(Gapped.Four, "Four"), EnumArray<Gapped>.Get(2));
    }

    [Fact]
    public void EnumeratesEveryPairInOrder()
    {
        Assert.Equal(
            new[] { (Gapped.Zero, "Zero"), (Gapped.One, "One"), (Gapped.Four, "Four") },
            EnumArray<Gapped>.GetEnumerator().Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void SequenceIsItsOwnFirstEnumeratorOnItsThreadAndCannotBeReset()
    {
        var sequence = EnumArray<Gapped>.GetEnumerator();

        using var first = sequence.GetEnumerator();
        using var second = sequence.GetEnumerator();
        IEnumerator<KeyValuePair<Gapped, string>>? fromOtherThread = null;
        // A fresh sequence, never enumerated, so the thread is the one thing that can make it
        // return a new enumerator.
        var other = EnumArray<Gapped>.GetEnumerator();
        var thread = new Thread(() => fromOtherThread = other.GetEnumerator());
        thread.Start();
        thread.Join();

        Assert.Same(sequence, first);
        Assert.NotSame(sequence, second);
        Assert.NotSame(other, fromOtherThread);
        Assert.True(second.MoveNext());
        Assert.Equal(Gapped.Zero, second.Current.Key);
        Assert.Throws<NotSupportedException>(() => second.Reset());
    }

    /// <summary>
    /// The list handed out must not be the array itself, or a caller could cast it back and write
    /// to it.
    /// </summary>
    [Fact]
    public void ValuesCannotBeChangedFromOutside()
        => Assert.False(EnumArray<Gapped>.Values is Gapped[]);
}
