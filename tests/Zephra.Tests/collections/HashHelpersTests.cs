/*
 * Checks the prime sizes used for hash tables: the table of primes, the primality test, the choice
 * of a size for a minimum, and growth from an old size. Sizes within the table come from it; above
 * its end, the next prime is searched for.
 */
using ZephraEngine;

namespace Zephra.Tests.collections;

public class HashHelpersTests
{
    [Fact]
    public void PrimeTableStartsWithTheSmallSizesAndClimbsByAboutAFifth()
    {
        var primes = HashHelpers.Primes.ToArray();

        Assert.Equal(72, primes.Length);
        Assert.Equal(
            new[] { 3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919, 1103 },
            primes.Take(24));
        Assert.All(primes, p => Assert.True(HashHelpers.IsPrime(p), $"{p} is not prime"));
        // From the 25th entry on, the table is checked by its growth: each prime is 1.15 to 1.25
        // times the one before it.
        for (int i = 24; i < primes.Length; i++)
            Assert.InRange(primes[i] / (double)primes[i - 1], 1.15, 1.25);
        Assert.InRange(primes[^1], 7_100_000, 7_300_000);
    }

    /// <summary>
    /// 9 and 25 are squares of primes, which a divisor loop that stops short of the root would let
    /// through.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    [InlineData(25, false)]
    [InlineData(7_199_369, true)]
    [InlineData(7_199_371, true)]
    [InlineData(7_199_373, false)]
    public void IsPrime(int candidate, bool expected) => Assert.Equal(expected, HashHelpers.IsPrime(candidate));

    /// <summary>
    /// 1104 gives 1327, the next table entry, although 1109 is a nearer prime. 7_199_370 lies
    /// beyond the table, so the search finds 7_199_371.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(10, 11)]
    [InlineData(1104, 1327)]
    [InlineData(7_199_369, 7_199_369)]
    [InlineData(7_199_370, 7_199_371)]
    [InlineData(10_000_000, 10_000_019)]
    public void GetPrimeTakesTheFirstTablePrimeThenSearches(int min, int expected)
        => Assert.Equal(expected, HashHelpers.GetPrime(min));

    [Fact]
    public void GetPrimeOfANegativeSizeIsAnArgumentError()
        => Assert.Throws<ArgumentException>(() => HashHelpers.GetPrime(-1));

    /// <summary>
    /// 2 goes to 7 and not to 3, so slots are added before rounding up. The last rows show the
    /// ceiling: even 2_146_435_068 grows to no more than 2_146_435_069.
    /// </summary>
    [Theory]
    [InlineData(3, 7)]
    [InlineData(7, 11)]
    [InlineData(11, 17)]
    [InlineData(17, 23)]
    [InlineData(2, 7)]
    [InlineData(18, 23)]
    [InlineData(24, 29)]
    [InlineData(1103, 1327)]
    [InlineData(2_146_435_064, 2_146_435_069)]
    [InlineData(2_146_435_065, 2_146_435_069)]
    [InlineData(2_146_435_068, 2_146_435_069)]
    public void ExpandPrimeAddsAFewSlotsThenRoundsUpToAPrime(int oldSize, int expected)
        => Assert.Equal(expected, HashHelpers.ExpandPrime(oldSize));
}
