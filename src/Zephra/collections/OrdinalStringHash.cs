using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ZephraEngine;

/// <summary>
/// A fast ordinal string hash that is the same in every process. Maps use it for string keys with the default
/// comparer while their chains stay short; keys chosen to collide make them switch to the randomized hash.
/// </summary>
internal static class OrdinalStringHash
{
    private const ulong Seed = 0x2545F4914F6CDD1DUL;
    private const ulong Seed2 = 0x9E3779B97F4A7C15UL;

    /// <summary>Chain walks longer than this while inserting mean the keys collide on purpose.</summary>
    public const int CollisionThreshold = 100;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Of(string s)
    {
        ref var start = ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(s.AsSpan()));
        int bytes = s.Length * sizeof(char);
        ulong h;
        if (bytes > 2 * sizeof(ulong))
        {
            // Whole eight-byte words, then the last eight bytes (overlapping the word before when needed).
            h = Seed ^ (uint)bytes;
            int last = bytes - sizeof(ulong);
            for (int i = 0; i < last; i += sizeof(ulong))
                h = Fold(h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, i)), Seed2);
            h = Fold(h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, last)), Seed2 + (uint)bytes);
        }
        else if (bytes >= sizeof(ulong))
        {
            // Four to eight characters: the first and the last eight bytes, overlapping unless there are eight.
            h = Fold(Unsafe.ReadUnaligned<ulong>(ref start) ^ Seed,
                Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, bytes - sizeof(ulong))) ^ (Seed2 + (uint)bytes));
        }
        else if (bytes >= sizeof(uint))
        {
            // Two or three characters: the first and the last four bytes.
            ulong word = Unsafe.ReadUnaligned<uint>(ref start) | (ulong)Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref start, bytes - sizeof(uint))) << 32;
            h = Fold(word ^ Seed, Seed2 + (uint)bytes);
        }
        else
        {
            ulong word = bytes > 0 ? Unsafe.ReadUnaligned<ushort>(ref start) : 0UL;
            h = Fold(word ^ Seed, Seed2 + (uint)bytes);
        }
        return (int)(h ^ (h >> 32));
    }

    // Both halves of the 128-bit product, folded: every bit of either factor reaches the middle bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Fold(ulong a, ulong b)
    {
        ulong high = Math.BigMul(a, b, out ulong low);
        return high ^ low;
    }
}
