/*
 * Talks to a development game server over real loopback sockets and checks each answer, frame by
 * frame. Setup starts a server on a free port and connects one client, which the send and receive
 * helpers share; a test opens a second connection where it needs one. Replies are read strictly in
 * order, so a test must consume every message the server sends, such as the two that follow a
 * login, before it reads the one it cares about. One test leaves the game server aside and
 * exercises the content server's web-socket echo.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Zephra.DevServer.Tests;

/// <summary>The dev game server as a client on loopback sees it: framing, login, heartbeat, chat, push, drops.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    private GameServer _server = null!;
    private TcpClient _client = null!;

    public async Task InitializeAsync()
    {
        _server = GameServer.Start(new GameServerOptions { Port = 0 });
        _client = new TcpClient();
        await _client.ConnectAsync("127.0.0.1", _server.Port);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_login_is_answered_with_the_player_data_and_a_welcome_push()
    {
        // Sent with blanks around it, while the reply below has "Ann": the server trims the name.
        await SendAsync(GameMessageCode.Login, "  Ann ");

        var reply = await ReceiveAsync();
        Assert.Equal(GameMessageCode.LoginReply, reply.Code);
        var fields = reply.Fields;
        // The first field is the player's id, checked apart because only its sign is known
        // beforehand.
        Assert.Equal(["Ann", "1", "100"], fields[1..]);
        Assert.True(int.Parse(fields[0]) > 0);
        Assert.Equal(new GameMessage(GameMessageCode.Push, "Welcome, Ann"), await ReceiveAsync());
        Assert.Equal(1, _server.Logins);

        // The same name keeps its id across connections.
        using var again = new TcpClient();
        // The first connection is still open here, so the id belongs to the name and not to the
        // connection.
        await again.ConnectAsync("127.0.0.1", _server.Port);
        await again.GetStream().WriteAsync(GameMessage.Of(GameMessageCode.Login, "Ann").ToFrame());
        Assert.Equal(fields[0], (await ReceiveAsync(again)).Fields[0]);
    }

    [Fact]
    public async Task Heartbeats_are_answered_and_chat_is_echoed_with_the_name_once_logged_in()
    {
        // Chat before login is refused with an error, yet the connection stays usable for the rest
        // of the test.
        await SendAsync(GameMessageCode.Chat, "too soon");
        Assert.Equal(new GameMessage(GameMessageCode.Error, "not logged in"), await ReceiveAsync());

        await SendAsync(GameMessageCode.Heartbeat, "");
        var beat = await ReceiveAsync();
        Assert.Equal(GameMessageCode.HeartbeatReply, beat.Code);
        // The reply carries the server's time in Unix milliseconds; a minute either way allows for
        // a slow run.
        Assert.InRange(long.Parse(beat.Text), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeMilliseconds());

        await SendAsync(GameMessageCode.Login, "Bo");
        // These two reads discard the login reply and the welcome push, which would otherwise be
        // taken for the chat echo.
        await ReceiveAsync();
        await ReceiveAsync();
        // The Chinese characters take more than one byte each, so a frame length counted in
        // characters would cut the message short.
        await SendAsync(GameMessageCode.Chat, "你好 hello");
        Assert.Equal(GameMessage.Of(GameMessageCode.ChatEcho, "Bo", "你好 hello"), await ReceiveAsync());

        _server.Push("maintenance at noon");
        Assert.Equal(new GameMessage(GameMessageCode.Push, "maintenance at noon"), await ReceiveAsync());
    }

    /// <summary>
    /// An empty name, one with a tab inside and one of 44 characters; none of them may count as a
    /// login.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a\tb")]
    [InlineData("a name far longer than thirty-two characters")]
    public async Task A_bad_name_is_refused(string name)
    {
        await SendAsync(GameMessageCode.Login, name);

        Assert.Equal(new GameMessage(GameMessageCode.Error, "bad name"), await ReceiveAsync());
        Assert.Equal(0, _server.Logins);
    }

    [Fact]
    public async Task Several_messages_in_one_write_and_an_empty_body_are_read_in_order()
    {
        var bytes = new List<byte>();
        // A frame with an empty body gets no answer, as the first reply read below belongs to the
        // login. All three frames go out in one write, so the server has to split them by their
        // lengths and not by its reads.
        bytes.AddRange(GameMessage.Frame([]));
        bytes.AddRange(GameMessage.Of(GameMessageCode.Login, "Cy").ToFrame());
        bytes.AddRange(GameMessage.Of(GameMessageCode.Chat, "one").ToFrame());
        await _client.GetStream().WriteAsync(bytes.ToArray());

        Assert.Equal(GameMessageCode.LoginReply, (await ReceiveAsync()).Code);
        Assert.Equal(GameMessageCode.Push, (await ReceiveAsync()).Code);
        Assert.Equal(GameMessage.Of(GameMessageCode.ChatEcho, "Cy", "one"), await ReceiveAsync());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Dropping_ends_every_connection_cleanly_or_with_a_reset(bool reset)
    {
        // Connecting can complete on the client before the server has registered the session, and
        // a drop sent too early would find nothing to end.
        Assert.True(await _server.WaitForSessionsAsync(1, TimeSpan.FromSeconds(20)));

        _server.DropAll(reset);

        var buffer = new byte[16];
        // A reset surfaces as an IOException, while an orderly close makes the read return 0.
        if (reset)
            await Assert.ThrowsAnyAsync<IOException>(async () => await ReadAllAsync(buffer));
        else
            Assert.Equal(0, await ReadAllAsync(buffer));
        Assert.True(await _server.WaitForSessionsAsync(0, TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task The_drop_chat_command_ends_the_connection()
    {
        await SendAsync(GameMessageCode.Login, "Di");
        await ReceiveAsync();
        await ReceiveAsync();

        await SendAsync(GameMessageCode.Chat, "/drop");

        // Zero bytes means the connection ended without the command being echoed as chat.
        Assert.Equal(0, await ReadAllAsync(new byte[16]));
    }

    [Fact]
    public async Task The_content_servers_web_socket_echo_sends_every_message_back()
    {
        using var root = new ServerFolder();
        await using var content = await ContentServer.StartAsync(new ContentServerOptions { Root = root.Root, Port = 0 });
        using var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await socket.ConnectAsync(new Uri(content.WebSocketEchoUrl), timeout.Token);

        await socket.SendAsync("你好"u8.ToArray(), WebSocketMessageType.Text, true, timeout.Token);
        // Sent before the first echo is read, so the two echoes must come back in order, each with
        // its own message type.
        await socket.SendAsync(new byte[] { 0, 1, 2 }, WebSocketMessageType.Binary, true, timeout.Token);

        var buffer = new byte[64];
        var text = await socket.ReceiveAsync(buffer, timeout.Token);
        Assert.Equal((WebSocketMessageType.Text, "你好"), (text.MessageType, Encoding.UTF8.GetString(buffer, 0, text.Count)));
        var bin = await socket.ReceiveAsync(buffer, timeout.Token);
        Assert.Equal(WebSocketMessageType.Binary, bin.MessageType);
        Assert.Equal(new byte[] { 0, 1, 2 }, buffer[..bin.Count]);
        // CloseAsync completes the closing handshake, so the state below also shows that the
        // server answered the close.
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        Assert.Equal(WebSocketState.Closed, socket.State);
    }

    private Task SendAsync(GameMessageCode code, string text) =>
        _client.GetStream().WriteAsync(new GameMessage(code, text).ToFrame()).AsTask();

    private Task<GameMessage> ReceiveAsync() => ReceiveAsync(_client);

    /// <summary>
    /// Reads a two-byte big-endian length and then exactly that many bytes: a header of 00 05 means
    /// a five-byte body. ReadExactlyAsync copes with a frame that arrives in pieces and throws if
    /// the connection ends early. An empty body parses to null and is reported as an error. The
    /// whole read has 20 seconds.
    /// </summary>
    private static async Task<GameMessage> ReceiveAsync(TcpClient client)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var stream = client.GetStream();
        var header = new byte[2];
        await stream.ReadExactlyAsync(header, timeout.Token);
        var body = new byte[BinaryPrimitives.ReadUInt16BigEndian(header)];
        await stream.ReadExactlyAsync(body, timeout.Token);
        return GameMessage.Parse(body) ?? throw new InvalidDataException("empty body");
    }

    /// <summary>
    /// Does a single read, which is enough for its callers: they expect the connection to have
    /// ended, so 0 or an exception is the answer. Any leftover message would give a positive count.
    /// </summary>
    private async Task<int> ReadAllAsync(byte[] buffer)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        return await _client.GetStream().ReadAsync(buffer, timeout.Token);
    }
}
