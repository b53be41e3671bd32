/*
 * Covers NetAdapter as the front of the transports: the url's scheme picks one, the address is
 * checked, and messages, events and Close pass through it. Real connections go to a raw loopback
 * peer, so the bytes on the wire can be compared exactly. Events arrive asynchronously, so tests
 * wait on a HeardEvents listener, which must be set before Connect. Problems with a url are
 * reported as a false result plus one logged line, not as an exception.
 */
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Net;

public sealed class NetAdapterTests : ScriptHostTest
{
    private readonly LoopbackPeer _peer = new();
    private readonly NetAdapter _adapter = new();

    public override void Dispose()
    {
        // Runs after tests that never connected too, so Close has to accept an adapter without a
        // transport.
        _adapter.Close();
        _peer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Attribute arguments must be constants, so {port} stands in for the peer's port until the
    /// test runs. The last column shows how far Connect got: with no usable scheme the name stays
    /// empty, while a known scheme with a bad address already has its transport. Only literal IP
    /// addresses pass, so even localhost is an ip error, and 70000 fails for exceeding 65535. The
    /// error texts are compared letter for letter.
    /// </summary>
    [Theory]
    [InlineData("", false, "url error", "")]
    [InlineData("no scheme here", false, "url error", "")]
    [InlineData("tcp://127.0.0.1:{port}", true, null, "TcpSocketClient")]
    [InlineData("TCP://127.0.0.1:{port}", true, null, "TcpSocketClient")]
    [InlineData("udp://127.0.0.1:{port}", true, null, "Udp")]
    [InlineData("Ws://127.0.0.1:{port}/ws", true, null, "WebSocketClient")]
    [InlineData("tcp://localhost:{port}", false, "url ip error", "TcpSocketClient")]
    [InlineData("udp://game.example:7000", false, "url ip error", "Udp")]
    [InlineData("tcp://127.0.0.1", false, "url error", "TcpSocketClient")]
    [InlineData("tcp://127.0.0.1:abc", false, "url port error", "TcpSocketClient")]
    [InlineData("tcp://127.0.0.1:7000/path", false, "url port error", "TcpSocketClient")]
    [InlineData("tcp://127.0.0.1:70000", false, "url port error", "TcpSocketClient")]
    [InlineData("udp://127.0.0.1:-1", false, "url port error", "Udp")]
    [InlineData("wss://127.0.0.1:{port}/ws", false, "unkown protocol", "")]
    [InlineData("ftp://127.0.0.1:21", false, "unkown protocol", "")]
    public void The_scheme_picks_the_transport_and_a_bad_address_is_named(string url, bool result, string? error, string transport)
    {
        var connected = _adapter.Connect(url.Replace("{port}", _peer.Port.ToString()));

        Assert.Equal(result, connected);
        // The whole list is compared, so a good url must log no error and a bad one exactly one.
        Assert.Equal(error is null ? [] : [error], ErrorLines);
        Assert.Equal(transport, _adapter.ProtocolName);
    }

    [Fact]
    public void A_missing_url_is_an_error_and_makes_no_transport()
    {
        Assert.False(_adapter.Connect(null));

        Assert.Equal(["url error"], ErrorLines);
        Assert.Null(_adapter.client);
    }

    [Fact]
    public void SplitIpPort_gives_the_address_and_port_after_the_scheme()
    {
        Assert.Equal("", _adapter.SplitIpPort("tcp://10.0.0.5:7000", out var ip, out var port));
        Assert.Equal(("10.0.0.5", 7000), (ip, port));

        Assert.Equal("url ip error", _adapter.SplitIpPort("tcp://[::1]:7000", out ip, out port));
        Assert.Equal(("", -1), (ip, port));
    }

    [Fact]
    public void Sends_without_a_transport_are_logged()
    {
        _adapter.SendMessage("x");
        // The byte overload needs its own check; each of the two logs its line and neither throws.
        _adapter.SendMessage([1]);

        Assert.Equal(["Connect Error", "Connect Error"], ErrorLines);
    }

    /// <summary>
    /// On loopback a connect can finish almost at once, so the event may be raised while Connect is
    /// still returning. Twenty rounds, each with a new adapter and listener, give that race a
    /// chance to lose the event.
    /// </summary>
    [Fact]
    public void A_fast_loopback_connect_reaches_the_listener_set_before_connecting()
    {
        for (var i = 0; i < 20; i++)
        {
            var heard = new HeardEvents();
            var adapter = new NetAdapter { OnSocketEvent = heard.Listener };

            Assert.True(adapter.Connect(_peer.Url("tcp")));
            _peer.Accept();

            heard.WaitFor("Connect", l => l.Contains("Connect"));
            adapter.Close();
        }
    }

    [Fact]
    public void Messages_go_to_the_transport_and_Close_closes_it()
    {
        var heard = new HeardEvents();
        _adapter.OnSocketEvent = heard.Listener;
        Assert.True(_adapter.Connect(_peer.Url("tcp")));
        _peer.Accept();
        // Connect returning true does not yet mean the connection stands, so sending waits for the
        // event.
        heard.WaitFor("Connect", l => l.Contains("Connect"));

        _adapter.SendMessage("hi");
        _adapter.SendMessage([0x21]);
        // The text and the single byte 0x21 arrive as three bytes in sending order, with no length
        // or separator added.
        Assert.Equal("hi!"u8.ToArray(), _peer.Read(3));

        _adapter.Close();
        heard.WaitFor("Disconnect", l => l.Contains("Disconnect"));
        // Closing from this side raises Disconnect as well, and exactly once.
        Assert.Equal(["Connect", "Disconnect"], heard.Lines);
    }

    [Fact]
    public void The_diagnostic_adapter_logs_each_event_after_the_host()
    {
        var host = "127.0.0.1";

        Assert.Equal("host:x error", TestNetAdapter.Describe(Event(NetMsgEvent.EventType.Error, "x")));
        Assert.Equal("host:x Connect", TestNetAdapter.Describe(Event(NetMsgEvent.EventType.Connect, "x")));
        Assert.Equal("host:x Disconnect", TestNetAdapter.Describe(Event(NetMsgEvent.EventType.Disconnect, "x")));
        var bin = Event(NetMsgEvent.EventType.BinMessage, host);
        // Binary data is shown as UTF-8 text, so the expected line holds the characters and not
        // their hex digits.
        bin.rawData = "数据"u8.ToArray();
        Assert.Equal("host:127.0.0.1 数据", TestNetAdapter.Describe(bin));
        var text = Event(NetMsgEvent.EventType.TextMessage, host);
        text.data = "ok";
        Assert.Equal("host:127.0.0.1 ok", TestNetAdapter.Describe(text));
    }

    /// <summary>
    /// Builds an event from a real UDP transport, because Describe prints the host and Create gets
    /// it from the socket. SendConnect is there to give the socket that host, which need not be an
    /// address, as "x" shows. The host stays readable in the event after the socket is closed.
    /// </summary>
    private static NetMsgEvent Event(NetMsgEvent.EventType type, string host)
    {
        var socket = new UdpSocketClient();
        socket.SendConnect(host, 9, 0);
        var e = NetMsgEvent.Create(type, socket);
        socket.Close();
        return e;
    }
}
