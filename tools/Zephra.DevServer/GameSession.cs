/*
 * Serves one client connection from the first frame to the close. RunAsync is the only reader: it
 * takes a length header, then the body, and hands the parsed message to Answer, whose result
 * decides whether the loop goes on. Send and Drop may also be called from outside the loop, as
 * GameServer does for pushes and shutdown, so writes pass through a gate and both tolerate a
 * connection that has already ended. GameServer removes the session once RunAsync returns.
 */
using System.Buffers.Binary;
using System.Net.Sockets;

namespace Zephra.DevServer;

/// <summary>One client connection of the game server: reads its messages in order and answers each.</summary>
internal sealed class GameSession(GameServer server, int id, TcpClient client)
{
    private const int MaxNameLength = 32;
    private const string DropCommand = "/drop";

    /// <summary>
    /// Lets one frame be written at a time, since a push can coincide with a reply and their bytes
    /// must not mix.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly NetworkStream _stream = client.GetStream();

    public int Id { get; } = id;

    /// <summary>
    /// Null until a login is accepted, which keeps chat closed and leaves the session out of
    /// GameServer.Push. A later login replaces it.
    /// </summary>
    public string? PlayerName { get; private set; }

    public async Task RunAsync(CancellationToken stop)
    {
        var header = new byte[2];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (!await ReadExactlyAsync(header, stop).ConfigureAwait(false))
                    return;
                var length = BinaryPrimitives.ReadUInt16BigEndian(header);
                // The 2-byte length bounds this allocation at 65535 bytes; the header 01 02 asks
                // for 258.
                var body = new byte[length];
                if (!await ReadExactlyAsync(body, stop).ConfigureAwait(false))
                    return;
                // A zero-length body parses to null and is skipped without an answer, and reading
                // goes on.
                if (GameMessage.Parse(body) is { } message && !Answer(message))
                    return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        finally
        {
            client.Close();
        }
    }

    /// <summary>Writes one framed message; a connection that is gone drops it.</summary>
    public void Send(GameMessage message) => _ = SendAsync(message.ToFrame());

    /// <summary>Ends the connection: a clean close, or a reset (linger 0, the socket closed under the stream).</summary>
    public void Drop(bool reset)
    {
        // Gone already when the session ended on its own.
        if (client.Client is not { } socket)
            return;
        try
        {
            if (reset)
            {
                // Linger must be set before the close, because it is what turns the close into a
                // reset.
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            }
            else
            {
                socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        client.Close();
    }

    // False ends the connection.
    private bool Answer(GameMessage message)
    {
        server.Log($"#{Id} {message.Code} {message.Text}");
        switch (message.Code)
        {
            case GameMessageCode.Login:
                var name = message.Text.Trim();
                // A tab inside the name would add a field to the tab-separated login reply. Outer
                // tabs are already trimmed, so only one like "a\tb" is refused here.
                if (name.Length == 0 || name.Length > MaxNameLength || name.Contains('\t'))
                {
                    Send(GameMessage.Of(GameMessageCode.Error, "bad name"));
                    return true;
                }
                PlayerName = name;
                Send(server.LogIn(name));
                Send(GameMessage.Of(GameMessageCode.Push, "Welcome, " + name));
                return true;
            case GameMessageCode.Heartbeat:
                Send(GameMessage.Of(GameMessageCode.HeartbeatReply,
                    DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return true;
            // Stands before the drop command, so "/drop" from a client that hasn't logged in gets
            // this error and the connection stays open.
            case GameMessageCode.Chat when PlayerName is null:
                Send(GameMessage.Of(GameMessageCode.Error, "not logged in"));
                return true;
            case GameMessageCode.Chat when message.Text == DropCommand:
                server.Log($"#{Id} dropped on request");
                return false;
            case GameMessageCode.Chat:
                Send(GameMessage.Of(GameMessageCode.ChatEcho, PlayerName, message.Text));
                return true;
            // Also catches the codes meant for the server's side: a client sending LoginReply gets
            // "unknown message 2".
            default:
                Send(GameMessage.Of(GameMessageCode.Error, "unknown message " + (byte)message.Code));
                return true;
        }
    }

    /// <summary>
    /// Send discards this task, so a lost connection is absorbed here; the gate is released even
    /// then, or later sends would wait forever.
    /// </summary>
    private async Task SendAsync(byte[] frame)
    {
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            await _stream.WriteAsync(frame).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Returns false when the stream ends before the buffer is full, whether between frames or
    /// inside one. An empty buffer counts as full.
    /// </summary>
    private async Task<bool> ReadExactlyAsync(byte[] buffer, CancellationToken stop)
    {
        var read = await _stream.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, stop).ConfigureAwait(false);
        return read == buffer.Length;
    }
}
