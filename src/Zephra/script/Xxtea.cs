using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace ZephraEngine;

/// <summary>
/// XXTEA (corrected block TEA) over 32-bit little-endian words, as the deployed scripts are encrypted. The
/// plain text's byte length travels in an extra last word; the key is 16 bytes (a pass phrase is cut or
/// padded with zeros). Decryption yields null for a block whose stored length can't be right, so garbage
/// never turns into a read or write outside the buffers.
/// </summary>
public static class Xxtea
{
    private const uint Delta = 0x9E3779B9;
    public const int KeySize = 16;

    /// <summary>The 16-byte key of a pass phrase: its UTF-8 bytes, cut to 16 or padded with zero bytes.</summary>
    public static byte[] KeyFromPassPhrase(string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(passPhrase);
        var key = new byte[KeySize];
        var utf8 = Encoding.UTF8.GetBytes(passPhrase);
        utf8.AsSpan(0, Math.Min(utf8.Length, KeySize)).CopyTo(key);
        return key;
    }

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string passPhrase) => Encrypt(plain, KeyFromPassPhrase(passPhrase));

    public static byte[]? Decrypt(ReadOnlySpan<byte> cipher, string passPhrase) => Decrypt(cipher, KeyFromPassPhrase(passPhrase));

    /// <summary>
    /// Encrypts <paramref name="plain"/> with its length appended; the result is a whole number of words.
    /// An empty input comes back empty. Keys longer than 16 bytes are cut, shorter ones padded with zeros.
    /// </summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key)
    {
        if (plain.IsEmpty)
            return [];
        var words = (plain.Length + 3) >> 2;
        var output = new byte[(words + 1) * 4];
        plain.CopyTo(output);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(words * 4), (uint)plain.Length);
        var v = MemoryMarshal.Cast<byte, uint>(output.AsSpan());
        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(v, v);
        Span<uint> k = stackalloc uint[4];
        ReadKey(key, k);
        EncryptWords(v, k);
        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(v, v);
        return output;
    }

    /// <summary>
    /// Decrypts a block made by <see cref="Encrypt(ReadOnlySpan{byte}, ReadOnlySpan{byte})"/>. Null when the
    /// stored length n is outside 4m − 7 … 4m − 4 for a block of m words (wrong key, damaged or foreign
    /// bytes). An empty input comes back empty.
    /// </summary>
    public static byte[]? Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key)
    {
        if (cipher.IsEmpty)
            return [];
        var m = WordCount(cipher.Length);
        var rented = ArrayPool<uint>.Shared.Rent(m);
        try
        {
            var work = MemoryMarshal.AsBytes(rented.AsSpan(0, m));
            var length = DecryptIntoWork(cipher, key, work);
            if (length < 0)
                return null;
            var plain = GC.AllocateUninitializedArray<byte>(length);
            work[..length].CopyTo(plain);
            return plain;
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Decrypts into <paramref name="destination"/> without allocating; it needs <see cref="WorkSize"/> bytes
    /// (the plain text comes first, the rest is scratch). False when it is too small or the block is rejected.
    /// </summary>
    public static bool TryDecrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key, Span<byte> destination, out int written)
    {
        written = 0;
        if (cipher.IsEmpty)
            return true;
        if (destination.Length < WorkSize(cipher.Length))
            return false;
        var length = DecryptIntoWork(cipher, key, destination[..WorkSize(cipher.Length)]);
        if (length < 0)
            return false;
        written = length;
        return true;
    }

    /// <summary>The scratch bytes decrypting <paramref name="cipherLength"/> bytes needs: the input rounded up to whole words.</summary>
    public static int WorkSize(int cipherLength) => WordCount(cipherLength) * 4;

    private static int WordCount(int byteCount) => (int)(((long)byteCount + 3) >> 2);

    /// <summary>Decrypts in <paramref name="work"/> (whole words); the plain length, or -1 when the stored length is impossible.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DecryptIntoWork(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key, Span<byte> work)
    {
        work[^4..].Clear();
        cipher.CopyTo(work);
        var v = MemoryMarshal.Cast<byte, uint>(work);
        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(v, v);
        Span<uint> k = stackalloc uint[4];
        ReadKey(key, k);
        DecryptWords(v, k);
        var n = (long)v[^1];
        var max = 4L * v.Length - 4;
        if (n < max - 3 || n > max)
            return -1;
        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(v, v);
        return (int)n;
    }

    private static void ReadKey(ReadOnlySpan<byte> key, Span<uint> k)
    {
        Span<byte> fixedKey = stackalloc byte[KeySize];
        fixedKey.Clear();
        key[..Math.Min(key.Length, KeySize)].CopyTo(fixedKey);
        for (var i = 0; i < 4; i++)
            k[i] = BinaryPrimitives.ReadUInt32LittleEndian(fixedKey[(i * 4)..]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Mx(uint sum, uint y, uint z, int p, uint e, ref uint k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k, (p & 3) ^ (int)e) ^ z));

    internal static void EncryptWords(Span<uint> v, Span<uint> key)
    {
        var n = v.Length - 1;
        if (n < 1)
            return;
        ref var k = ref MemoryMarshal.GetReference(key);
        ref var v0 = ref MemoryMarshal.GetReference(v);
        var z = Unsafe.Add(ref v0, n);
        uint sum = 0;
        var q = 6 + 52 / (n + 1);
        unchecked
        {
            while (q-- > 0)
            {
                sum += Delta;
                var e = (sum >> 2) & 3;
                int p;
                for (p = 0; p < n; p++)
                {
                    var y = Unsafe.Add(ref v0, p + 1);
                    ref var vp = ref Unsafe.Add(ref v0, p);
                    z = vp += Mx(sum, y, z, p, e, ref k);
                }
                var y0 = v0;
                ref var vn = ref Unsafe.Add(ref v0, n);
                z = vn += Mx(sum, y0, z, p, e, ref k);
            }
        }
    }

    // Fully optimised from the first call: the loop is the whole cost, and tiering gave uneven code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void DecryptWords(Span<uint> v, Span<uint> key)
    {
        var n = v.Length - 1;
        if (n < 1)
            return;
        ref var v0 = ref MemoryMarshal.GetReference(v);
        var y = v0;
        var q = 6 + 52 / (n + 1);
        unchecked
        {
            var sum = (uint)q * Delta;
            while (sum != 0)
            {
                var e = (int)((sum >> 2) & 3);
                // The key word of step p is k[(p & 3) ^ e]: fixed per position in a group of four.
                var k0 = key[e];
                var k1 = key[1 ^ e];
                var k2 = key[2 ^ e];
                var k3 = key[3 ^ e];
                var p = n;
                for (; p > 0 && (p & 3) != 3; p--)
                    y = Step(ref v0, p, y, sum, KeyAt(p, k0, k1, k2, k3));
                for (; p >= 4; p -= 4)
                {
                    y = Step(ref v0, p, y, sum, k3);
                    y = Step(ref v0, p - 1, y, sum, k2);
                    y = Step(ref v0, p - 2, y, sum, k1);
                    y = Step(ref v0, p - 3, y, sum, k0);
                }
                for (; p > 0; p--)
                    y = Step(ref v0, p, y, sum, KeyAt(p, k0, k1, k2, k3));
                var zn = Unsafe.Add(ref v0, n);
                y = v0 -= MixWith(sum, y, zn, k0);
                sum -= Delta;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Step(ref uint v0, int p, uint y, uint sum, uint k)
    {
        var z = Unsafe.Add(ref v0, p - 1);
        ref var vp = ref Unsafe.Add(ref v0, p);
        return vp -= MixWith(sum, y, z, k);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint KeyAt(int p, uint k0, uint k1, uint k2, uint k3) => (p & 3) switch
    {
        0 => k0,
        1 => k1,
        2 => k2,
        _ => k3,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint MixWith(uint sum, uint y, uint z, uint k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k ^ z));
}
