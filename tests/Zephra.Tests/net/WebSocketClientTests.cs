/*
 * Tests WebSocketClient against the echo address of a ContentServer, a closed port and a malformed
 * URL. SendConnect returns before the connection is open, so the tests wait for the Connect line
 * before they rely on it. HeardEvents records text messages, binary messages and connection
 * changes in one list, and comparing that whole list also proves that nothing extra was raised.
 */
using Zephra.DevServer;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Net;

public sealed class WebSocketClientTests : ScriptHostTest
{
    /// <summary>
    /// The content server is given this folder as its root. The tests put nothing in it, and
    /// Dispose deletes it once the client is closed.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("zephra-ws-root-").FullName;
    private readonly HeardEvents _heard = new();
    private readonly WebSocketClient _ws = new();

    public WebSocketClientTests()
    {
        _ws.OnMsgEvent = _heard.Listener;
    }

    public override void Dispose()
    {
        _ws.Close();
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task Against_the_dev_servers_echo_texts_and_bytes_come_back_as_they_went()
    {
        await using var server = await ContentServer.StartAsync(new ContentServerOptions { Root = _root, Port = 0 });

        _ws.SendConnect(server.WebSocketEchoUrl);
        // Before the connection is open a send is dropped.
        _ws.SendMessage("too early");
        _heard.WaitFor("Connect", l => l.Contains("Connect"));

        _ws.SendMessage("你好");
        _ws.SendMessage([0x00, 0xFF]);
        // Connect, the text and the bytes make three. An echo of the early message would show up
        // as an extra line in the comparison below.
        _heard.WaitForCount(3);

        Assert.True(_ws.Close());
        // Close returns true without the event having been heard yet, hence the wait.
        _heard.WaitFor("Disconnect", l => l.Contains("Disconnect"));
        Assert.False(_ws.Close());
        HeardEvents.Settle();
        Assert.Equal(["Connect", "text 你好", "bin 00FF", "Disconnect"], _heard.Lines);
        // Host still gives the full URL after closing, unlike the TCP client, whose Host is empty
        // once disconnected.
        Assert.Equal(server.WebSocketEchoUrl, _ws.Host());
    }

    [Fact]
    public async Task A_server_that_goes_away_ends_an_open_connection_with_one_disconnect()
    {
        // Held without "await using" because stopping the server midway is the event under test.
        var server = await ContentServer.StartAsync(new ContentServerOptions { Root = _root, Port = 0 });
        _ws.SendConnect(server.WebSocketEchoUrl);
        _heard.WaitFor("Connect", l => l.Contains("Connect"));

        await server.StopAsync();

        _heard.WaitFor("Disconnect", l => l.Contains("Disconnect"));
        HeardEvents.Settle();
        Assert.Equal(["Connect", "Disconnect"], _heard.Lines);
    }

    [Fact]
    public void A_refused_connection_raises_one_error()
    {
        _ws.SendConnect("ws://127.0.0.1:" + LoopbackPeer.ClosedPort() + "/ws/echo");

        _heard.WaitForCount(1);
        HeardEvents.Settle();
        // An attempt that never opened raises Error alone, with neither Connect nor Disconnect
        // around it.
        Assert.Equal(["Error"], _heard.Lines);
        Assert.Single(ErrorLines);
    }

    [Fact]
    public void An_invalid_url_is_logged_as_an_exception_and_nothing_is_tried()
    {
        _ws.SendConnect("not a url");

        HeardEvents.Settle();
        // The URL already fails to parse, so there is no attempt that could raise an Error event;
        // the exception appears just in the log, and Close finds nothing to close.
        Assert.Empty(_heard.Lines);
        Assert.Contains(Captured.Texts, t => t.Contains("UriFormatException"));
        Assert.False(_ws.Close());
    }
}
