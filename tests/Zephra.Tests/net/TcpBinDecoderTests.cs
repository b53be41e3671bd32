/*
 * Checks how a byte stream is cut into binary frames. A frame starts with a two-byte little-endian
 * length that counts itself, so 05 00 41 42 43 carries three bytes. The decoder keeps unfinished
 * bytes between calls to Decode, which is why each test uses a new one and checks what
 * RemainingBytes still holds.
 */
namespace ZephraEngine.Tests.Net;

public sealed class TcpBinDecoderTests
{
    [Theory]
    [InlineData(new[] { "0500414243" }, new[] { "414243" }, 0)]
    [InlineData(new[] { "050041", "4243" }, new[] { "", "414243" }, 0)]
    // A frame of length 2 is empty, and is cut only once another byte follows it.
    [InlineData(new[] { "0200", "05" }, new[] { "", "" }, 1)]
    [InlineData(new[] { "03004104" }, new[] { "41" }, 1)]
    public void Frames_are_cut_as_their_bytes_arrive(string[] inputs, string[] results, long remaining)
    {
        var decoder = new TcpBinDecoder();
        var got = new List<string>();
        foreach (var input in inputs)
        {
            var bytes = Convert.FromHexString(input);
            var frame = decoder.Decode(bytes, bytes.Length);
            // A call that completes no frame returns null, recorded here as an empty string, just
            // like a frame without a body.
            got.Add(frame is null ? "" : Convert.ToHexString(frame));
        }

        Assert.Equal(results, got);
        Assert.Equal(remaining, decoder.RemainingBytes());
    }

    [Fact]
    public void Every_frame_one_input_completes_is_kept_in_order_and_the_last_is_returned()
    {
        var decoder = new TcpBinDecoder();
        // Two whole frames and then a bare length of 5, whose two bytes stay behind as the
        // remainder.
        var bytes = Convert.FromHexString("030041" + "04004243" + "0500");

        var last = decoder.Decode(bytes, bytes.Length);

        Assert.Equal(["41", "4243"], decoder.Frames.Select(Convert.ToHexString));
        Assert.Equal("4243", Convert.ToHexString(last!));
        Assert.Equal(2, decoder.RemainingBytes());
    }

    [Fact]
    public void Only_the_given_count_of_the_input_is_taken()
    {
        var decoder = new TcpBinDecoder();

        // The count of 3 ends right after the frame, so the FF bytes must be neither decoded nor
        // kept.
        var frame = decoder.Decode(Convert.FromHexString("030041FFFF"), 3);

        Assert.Equal("41", Convert.ToHexString(frame!));
        Assert.Equal(0, decoder.RemainingBytes());
    }

    /// <summary>
    /// Since the length includes its own two bytes, 0 and 1 cannot occur in a valid stream, and
    /// cutting by 0 would never move forward.
    /// </summary>
    [Theory]
    [InlineData("000041")]
    [InlineData("010041")]
    public void A_length_below_2_is_a_protocol_error(string input)
    {
        var decoder = new TcpBinDecoder();
        var bytes = Convert.FromHexString(input);

        Assert.Throws<InvalidDataException>(() => decoder.Decode(bytes, bytes.Length));
    }
}
