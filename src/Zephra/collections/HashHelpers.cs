namespace ZephraEngine;

/// <summary>Prime bucket sizes for <see cref="OptimizeDictionary{TKey, TValue}"/>.</summary>
public static class HashHelpers
{
    /// <summary>Sizes found past the table avoid primes whose predecessor this divides (it is the hash multiplier of
    /// common string hashes, and such sizes cluster their buckets).</summary>
    public const int HashPrime = 101;

    /// <summary>The largest prime that still fits an array of entries.</summary>
    public const int MaxPrimeArrayLength = 2_146_435_069;

    // Roughly 1.2 times apart past the small sizes.
    private static readonly int[] s_primes =
    {
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    };

    public static ReadOnlySpan<int> Primes => s_primes;

    public static bool IsPrime(int candidate)
    {
        if ((candidate & 1) != 0)
        {
            int limit = (int)Math.Sqrt(candidate);
            for (int divisor = 3; divisor <= limit; divisor += 2)
            {
                if (candidate % divisor == 0)
                    return false;
            }
            return true;
        }
        return candidate == 2;
    }

    public static int GetPrime(int min)
    {
        if (min < 0)
            throw new ArgumentException("The size must not be negative.", nameof(min));

        foreach (int prime in s_primes)
        {
            if (prime >= min)
                return prime;
        }

        for (int i = min | 1; i < int.MaxValue; i += 2)
        {
            if (IsPrime(i) && (i - 1) % HashPrime != 0)
                return i;
        }
        return min;
    }

    /// <summary>The next size of a full map: a few slots more, rounded up to a prime.</summary>
    public static int ExpandPrime(int oldSize)
    {
        int newSize = unchecked(oldSize + Math.Clamp(oldSize / 2, 3, 5));

        // Read as unsigned so that an overflowed sum also lands on the largest size.
        if ((uint)newSize > MaxPrimeArrayLength && MaxPrimeArrayLength > oldSize)
            return MaxPrimeArrayLength;

        return GetPrime(newSize);
    }
}
