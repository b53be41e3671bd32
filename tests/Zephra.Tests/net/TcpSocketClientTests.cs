/*
 * Tests TcpSocketClient over real loopback sockets, against the game server in one test and a
 * LoopbackPeer or a closed port in the others. The constructor hooks HeardEvents to the client's
 * OnMsgEvent, so a test acts, waits for an expected line and then compares the whole list in
 * order. A wait proves that an event came; the Settle calls go before comparisons that must also
 * rule out a surplus one. What the client logs is checked separately through ErrorLines.
 */
using Zephra.DevServer;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Net;

public sealed class TcpSocketClientTests : ScriptHostTest
{
    private readonly HeardEvents _heard = new();
    private readonly TcpSocketClient _tcp = new();
    private readonly LoopbackPeer _peer = new();

    public TcpSocketClientTests()
    {
        _tcp.OnMsgEvent = _heard.Listener;
    }

    public override void Dispose()
    {
        // Closes the client while its peer still exists. In tests that have already closed it, or
        // never connected, this returns false and does nothing.
        _tcp.Close();
        _peer.Dispose();
        base.Dispose();
    }

    [Fact]
    public async Task Against_the_game_server_it_connects_drops_undecoded_bytes_and_closes_once()
    {
        await using var server = GameServer.Start(new GameServerOptions { Port = 0 });

        _tcp.SendConnect("127.0.0.1", server.Port, 8096);
        _heard.WaitFor("Connect", l => l.Contains("Connect"));
        Assert.Equal("127.0.0.1", _tcp.Host());
        Assert.Equal(server.Port, _tcp.Port);

        // The login reply comes back, but without a decoder nothing is raised for it.
        _tcp.SendMessage(GameMessage.Of(GameMessageCode.Login, "Bo").ToFrame());
        // Polls the server's own count, because the client raises no event for the reply that a
        // test could wait on.
        Assert.True(await WaitAsync(() => server.Logins == 1));
        HeardEvents.Settle();

        Assert.True(_tcp.Close());
        Assert.False(_tcp.Close());
        HeardEvents.Settle();
        // Two lines prove two things: the reply's bytes raised nothing, and the second Close
        // raised no second Disconnect.
        Assert.Equal(["Connect", "Disconnect"], _heard.Lines);
    }

    [Fact]
    public void A_refused_connect_raises_one_error()
    {
        _tcp.SendConnect("127.0.0.1", LoopbackPeer.ClosedPort(), 8096);

        _heard.WaitForCount(1);
        HeardEvents.Settle();
        Assert.Equal(["Error"], _heard.Lines);
        Assert.Contains(ErrorLines, l => l.StartsWith("Connection was closed by the server:>") && l.EndsWith("Exception"));
        Assert.Equal(-1, _tcp.Port);
        Assert.False(_tcp.Close());
    }

    /// <summary>
    /// An orderly close shows up as a read of 0 bytes and a reset as an exception. The log line
    /// tells them apart, while the listener hears the same single Disconnect.
    /// </summary>
    [Theory]
    [InlineData(false, "bytesRead < 1  Distype:> Disconnect")]
    [InlineData(true, "Distype:> Exception")]
    public void A_peer_that_closes_or_resets_raises_one_disconnect_and_a_later_close_does_nothing(bool reset, string line)
    {
        Connect();

        if (reset)
            _peer.ResetClient();
        else
            _peer.CloseClient();

        _heard.WaitFor("Disconnect", l => l.Contains("Disconnect"));
        Assert.Contains(ErrorLines, l => l.EndsWith(line));
        Assert.False(_tcp.Close());
        HeardEvents.Settle();
        Assert.Equal(["Connect", "Disconnect"], _heard.Lines);
        Assert.Equal("", _tcp.Host());
    }

    [Fact]
    public void With_a_decoder_every_frame_of_a_read_is_raised_in_order()
    {
        _tcp.decoder = new TcpBinDecoder();
        Connect();

        // The length is two little-endian bytes that count themselves: 03 00 carries 41, 04 00
        // carries 42 43, and 05 00 still lacks its three bytes. So three lines are due here:
        // Connect and two frames.
        _peer.Write(Convert.FromHexString("030041" + "04004243" + "0500"));
        _heard.WaitForCount(3);
        _peer.Write(Convert.FromHexString("444546"));
        _heard.WaitForCount(4);

        Assert.Equal(["Connect", "bin 41", "bin 4243", "bin 444546"], _heard.Lines);
    }

    [Fact]
    public void A_frame_length_below_2_drops_the_connection_as_an_exception()
    {
        _tcp.decoder = new TcpBinDecoder();
        Connect();

        // The length reads as 1, less than the two bytes the length field itself takes.
        _peer.Write(0x01, 0x00, 0x41);

        _heard.WaitFor("Disconnect", l => l.Contains("Disconnect"));
        Assert.Contains(ErrorLines, l => l.Contains("below 2") && l.EndsWith("Exception"));
        Assert.Equal(["Connect", "Disconnect"], _heard.Lines);
    }

    [Fact]
    public void A_send_without_a_connection_is_logged_and_dropped()
    {
        _tcp.SendMessage("x");

        Assert.Equal(["client.connected----->>false"], ErrorLines);
    }

    [Fact]
    public void Text_goes_as_utf8_and_bytes_unframed()
    {
        Connect();

        _tcp.SendMessage("é");
        _tcp.SessionSend([0x00, 0x01]);

        Assert.Equal(new byte[] { 0xC3, 0xA9, 0x00, 0x01 }, _peer.Read(4));
    }

    private void Connect()
    {
        _tcp.SendConnect("127.0.0.1", _peer.Port, 8096);
        // Accepting before the wait means both ends are up when a test goes on to write, read or
        // reset.
        _peer.Accept();
        _heard.WaitFor("Connect", l => l.Contains("Connect"));
    }

    private static async Task<bool> WaitAsync(Func<bool> condition)
    {
        for (var i = 0; i < 2000 && !condition(); i++)
            await Task.Delay(10);
        // Asked again after the loop, so a change during the last delay still counts. The limit is
        // 2000 delays of 10 ms, about 20 seconds.
        return condition();
    }
}
