/*
 * Pins down the behaviour of Xxtea through known ciphertexts, round trips, key handling and
 * damaged input. Encryption puts the plain length in one extra word at the end of the block, and
 * decryption accepts a result when that word fits the block size. Both ways of decrypting are held
 * to the same verdict: Decrypt answers null where TryDecrypt answers false with zero bytes
 * written. BlockWithStoredLength goes below Encrypt, straight to EncryptWords, to forge blocks
 * with a length that Encrypt would not store.
 */
using System.Buffers.Binary;
using System.Text;
using ZephraEngine;

namespace Zephra.Tests.script;

public class XxteaTests
{
    /// <summary>
    /// The phrase has 21 bytes, so the key is its first 16; BlockWithStoredLength relies on that
    /// size when it reads four words from it.
    /// </summary>
    private static readonly byte[] s_key = Xxtea.KeyFromPassPhrase("t0p-s3cret:Phrase!#21");

    [Fact]
    public void Published_vectors()
    {
        // The byte-level form with the length word, as the common xxtea libraries publish it.
        var cipher = Xxtea.Encrypt(Encoding.UTF8.GetBytes("Hello World! 你好，中国！"), Encoding.UTF8.GetBytes("1234567890"));
        // The text is 13 ASCII bytes and six characters of three bytes, 31 in all: 8 words plus
        // the length word make 36 bytes, or 48 Base64 characters without padding.
        Assert.Equal("QncB1C0rHQoZ1eRiPM4dsZtRi9pNrp7sqvX76cFXvrrIHXL6", Convert.ToBase64String(cipher));
        Assert.Equal("Hello World! 你好，中国！", Encoding.UTF8.GetString(Xxtea.Decrypt(cipher, "1234567890")!));

        // The bare block cipher: two zero words under the zero key.
        uint[] block = [0, 0];
        // Works in place and adds no length word, so the same array is input, ciphertext and,
        // after DecryptWords, the zeros again.
        Xxtea.EncryptWords(block, new uint[4]);
        Assert.Equal([0x053704abu, 0x575d8c80u], block);
        Xxtea.DecryptWords(block, new uint[4]);
        Assert.Equal([0u, 0u], block);
    }

    [Fact]
    public void Round_trip_of_many_lengths_and_keys()
    {
        // The fixed seed repeats the same bytes on each run, so a failing length can be
        // reproduced.
        var random = new Random(1234);
        string[] phrases = ["", "k", "1234567890", "exactly16bytes!!", "a pass phrase longer than sixteen bytes", "口令口令口令"];
        int[] lengths = [.. Enumerable.Range(1, 70), 255, 256, 1000, 4095, 4096, 4097, 65_537];
        foreach (var phrase in phrases)
        {
            foreach (var length in lengths)
            {
                var plain = new byte[length];
                random.NextBytes(plain);
                var cipher = Xxtea.Encrypt(plain, phrase);
                // Rounded up to whole words, plus the length word: 4 bytes give 8, 5 bytes give
                // 12.
                Assert.Equal(((length + 3) / 4 + 1) * 4, cipher.Length);
                Assert.Equal(plain, Xxtea.Decrypt(cipher, phrase));

                var work = new byte[Xxtea.WorkSize(cipher.Length)];
                Assert.True(Xxtea.TryDecrypt(cipher, Xxtea.KeyFromPassPhrase(phrase), work, out var written));
                Assert.Equal(plain, work[..written]);
            }
        }
    }

    [Fact]
    public void Empty_input_comes_back_empty()
    {
        // Empty input is a case of its own: the size formula above would give 4 bytes for it, but
        // no length word is written.
        Assert.Empty(Xxtea.Encrypt([], s_key));
        Assert.Empty(Xxtea.Decrypt([], s_key)!);
    }

    [Fact]
    public void Key_is_the_pass_phrase_cut_or_padded_to_16_bytes()
    {
        Assert.Equal("abc\0\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray(), Xxtea.KeyFromPassPhrase("abc"));
        Assert.Equal("0123456789abcdef"u8.ToArray(), Xxtea.KeyFromPassPhrase("0123456789abcdefXYZ"));
        // Cut by bytes, not characters: the sixth three-byte character loses its last two bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("口令口令口令")[..16], Xxtea.KeyFromPassPhrase("口令口令口令"));

        var plain = "same key"u8.ToArray();
        Assert.Equal(Xxtea.Encrypt(plain, "0123456789abcdefXYZ"), Xxtea.Encrypt(plain, "0123456789abcdef"));
        Assert.Equal(Xxtea.Encrypt(plain, "abc"), Xxtea.Encrypt(plain, Encoding.UTF8.GetBytes("abc")));
    }

    /// <summary>
    /// The window is four values wide because padding adds at most three bytes: 3 words hold 5 to 8
    /// bytes, as 4 would have fitted in 2 words. The last three cases probe signed overflow; cast
    /// to int, 0xFFFFFFFF is -1.
    /// </summary>
    [Theory]
    // m words in the block; a stored length n is taken only when 4m - 7 <= n <= 4m - 4.
    [InlineData(2, 0u, false)]
    [InlineData(2, 1u, true)]
    [InlineData(2, 4u, true)]
    [InlineData(2, 5u, false)]
    [InlineData(3, 0u, false)]
    [InlineData(3, 4u, false)]
    [InlineData(3, 5u, true)]
    [InlineData(3, 8u, true)]
    [InlineData(3, 9u, false)]
    [InlineData(64, 248u, false)]
    [InlineData(64, 249u, true)]
    [InlineData(64, 252u, true)]
    [InlineData(64, 253u, false)]
    [InlineData(4, 0x7FFF_FFFFu, false)]
    [InlineData(4, 0x8000_0000u, false)]
    [InlineData(4, 0xFFFF_FFFFu, false)]
    public void Stored_length_outside_the_block_is_rejected(int words, uint storedLength, bool accepted)
    {
        var cipher = BlockWithStoredLength(words, storedLength);
        var plain = Xxtea.Decrypt(cipher, s_key);
        var work = new byte[cipher.Length];
        var ok = Xxtea.TryDecrypt(cipher, s_key, work, out var written);
        if (accepted)
        {
            Assert.Equal((int)storedLength, plain!.Length);
            Assert.True(ok);
            Assert.Equal((int)storedLength, written);
        }
        else
        {
            Assert.Null(plain);
            Assert.False(ok);
            Assert.Equal(0, written);
        }
    }

    [Fact]
    public void Wrong_key_yields_nothing()
    {
        // The 14 bytes fill 4 words plus the length word, so a wrong key must turn that word into
        // something outside 13 to 16 to be noticed. Both phrases are fixed, so the outcome doesn't
        // vary between runs.
        var cipher = Xxtea.Encrypt(Encoding.UTF8.GetBytes("print('hello')"), s_key);
        Assert.Null(Xxtea.Decrypt(cipher, "another phrase"));
    }

    [Fact]
    public void Garbage_of_any_length_never_throws_and_never_claims_more_than_it_holds()
    {
        var random = new Random(99);
        for (var i = 0; i < 20_000; i++)
        {
            var garbage = new byte[random.Next(0, 80)];
            random.NextBytes(garbage);
            var plain = Xxtea.Decrypt(garbage, s_key);
            // A chance hit on the length window is allowed, but the result must fit in the block
            // without its length word. Math.Max keeps the bound from going negative for empty
            // garbage.
            if (plain is not null)
                Assert.InRange(plain.Length, 0, Math.Max(0, Xxtea.WorkSize(garbage.Length) - 4));
            // A buffer one byte short must be refused; empty garbage is exempt, since it needs no
            // room.
            Assert.False(Xxtea.TryDecrypt(garbage, s_key, new byte[Math.Max(0, Xxtea.WorkSize(garbage.Length) - 1)], out _) && garbage.Length > 0);
        }
    }

    /// <summary>A block of <paramref name="words"/> words whose last word decrypts to <paramref name="storedLength"/>.</summary>
    private static byte[] BlockWithStoredLength(int words, uint storedLength)
    {
        // The chosen length goes in the last word before encryption, so it comes back out when
        // Xxtea decrypts with s_key. Key and block both use little-endian words; another order
        // here would scramble the length.
        var v = new uint[words];
        for (var i = 0; i < words - 1; i++)
            v[i] = (uint)(i * 0x01010101);
        v[^1] = storedLength;
        var k = new uint[4];
        for (var i = 0; i < 4; i++)
            k[i] = BinaryPrimitives.ReadUInt32LittleEndian(s_key.AsSpan(i * 4));
        Xxtea.EncryptWords(v, k);
        var bytes = new byte[words * 4];
        for (var i = 0; i < words; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), v[i]);
        return bytes;
    }
}
