/*
 * Keeps at most one current socket, held in webSocket, and runs each connection as a background
 * task. SendConnect drops the previous socket, stores a new one and starts RunAsync, which
 * connects, hands over to ReceiveAsync until the connection ends, then disposes the socket. Close
 * clears the field before it ends the socket, so RunAsync can compare its own socket with the
 * field to tell a wanted end from a failure. Sends are started without waiting and pass one by one
 * through the gate.
 */
using System.Net.WebSockets;
using System.Text;

namespace ZephraEngine;

/// <summary>
/// The web-socket transport on the framework's <see cref="ClientWebSocket"/>: connects to a "ws://" URL
/// with the deployment's Origin, raises <c>Connect</c> when it opens, <c>BinMessage</c> or
/// <c>TextMessage</c> per message, and <c>Disconnect</c> once when a connection that was open ends;
/// a connection that never opens raises <c>Error</c>. Events come on the framework's threads.
/// </summary>
public sealed class WebSocketClient : SocketClient
{
    /// <summary>
    /// Size of one read, not a limit on messages: a 20000-byte message takes at least three reads
    /// and is joined before it is raised.
    /// </summary>
    private const int ReceiveChunk = 8192;

    private string host = "";
    /// <summary>
    /// The current connection, or null. It is replaced or cleared from callers' threads and from
    /// RunAsync, so methods copy it to a local before testing and using it.
    /// </summary>
    private ClientWebSocket? webSocket;
    private MsgEvent? onMsgEvent;

    // One send at a time: the framework allows a single outstanding send per socket.
    private readonly SemaphoreSlim _sendGate = new(1, 1);

    public MsgEvent? OnMsgEvent
    {
        get => onMsgEvent;
        set => onMsgEvent = value;
    }

    public int Id() => GetHashCode();

    public string Name() => "WebSocketClient";

    public string Host() => host;

    /// <summary>Whether a connection object exists and is open.</summary>
    public bool IsAlive => webSocket is { State: WebSocketState.Open };

    public void SendConnect(string host)
    {
        this.host = host;
        // Runs before the URL is checked, so a malformed URL still ends the previous connection;
        // the bad URL itself is only logged and raises no event.
        Close();
        Uri uri;
        try
        {
            uri = new Uri(host);
            if (uri.Scheme is not ("ws" or "wss"))
                throw new UriFormatException("not a web-socket URL: " + host);
        }
        catch (UriFormatException e)
        {
            LogWrapper.LogException(e);
            return;
        }
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", NetSettings.WebSocketOrigin);
        // Must be stored before RunAsync starts: a socket that isn't in the field counts as given
        // up, and its connect failure would raise no Error.
        webSocket = socket;
        _ = RunAsync(socket, uri);
    }

    public void SendConnect(string host, int port, ushort maxPackSize) => SendConnect(host);

    public void SendMessage(string message) => Send(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text);

    public void SendMessage(byte[] message) => Send(message, WebSocketMessageType.Binary);

    public void SendMessage(string message, Dictionary<string, string>? requestHeader) => SendMessage(message);

    public void SendMessage(byte[] message, Dictionary<string, string>? requestHeader) => SendMessage(message);

    /// <summary>Closes an open connection (true); false when none is open.</summary>
    public bool Close()
    {
        var socket = webSocket;
        if (socket is null)
            return false;
        if (socket.State != WebSocketState.Open)
        {
            if (socket.State is WebSocketState.Connecting)
            {
                // Cleared before the abort, so that the failing connect in RunAsync finds itself
                // given up and raises no Error.
                webSocket = null;
                socket.Abort();
            }
            return false;
        }
        webSocket = null;
        _ = CloseAsync(socket);
        return true;
    }

    private static async Task CloseAsync(ClientWebSocket socket)
    {
        try
        {
            // Bounds the closing handshake: a peer that doesn't answer within five seconds gets
            // its socket aborted, which also ends the pending receive.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            socket.Abort();
        }
    }

    private void Send(byte[] bytes, WebSocketMessageType type)
    {
        var socket = webSocket;
        if (socket is not { State: WebSocketState.Open })
            return;
        _ = SendAsync(socket, bytes, type);
    }

    private async Task SendAsync(ClientWebSocket socket, byte[] bytes, WebSocketMessageType type)
    {
        // Waits outside the try, so the finally releases only a gate that was really taken.
        await _sendGate.WaitAsync().ConfigureAwait(false);
        try
        {
            await socket.SendAsync(bytes, type, true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            // The result of a send is not waited for; the receive side reports the end.
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private async Task RunAsync(ClientWebSocket socket, Uri uri)
    {
        try
        {
            await socket.ConnectAsync(uri, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or HttpRequestException)
        {
            socket.Dispose();
            // One given up by Close or a newer connect ends quietly.
            if (!ReferenceEquals(socket, webSocket))
                return;
            webSocket = null;
            LogWrapper.LogError(e.Message);
            Raise(NetMsgEvent.EventType.Error);
            return;
        }
        Raise(NetMsgEvent.EventType.Connect);
        try
        {
            await ReceiveAsync(socket).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // After Close or a newer connect the field no longer holds this socket, and its broken
            // receive is expected, so it isn't logged.
            if (ReferenceEquals(socket, webSocket))
                LogWrapper.LogError(e.Message);
        }
        // A newer connect may already have stored its own socket here, which must not be cleared.
        if (ReferenceEquals(socket, webSocket))
            webSocket = null;
        socket.Dispose();
        // Reached after a remote close, a failed receive and a local Close alike.
        Raise(NetMsgEvent.EventType.Disconnect);
    }

    private async Task ReceiveAsync(ClientWebSocket socket)
    {
        var chunk = new byte[ReceiveChunk];
        var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(chunk.AsMemory(), CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // CloseReceived means the peer closed first and still needs an answer; when this
                // side began the close, there is nothing left to send.
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
                return;
            }
            message.Write(chunk, 0, result.Count);
            if (!result.EndOfMessage)
                continue;
            var bytes = message.ToArray();
            // Empties the stream for the next message; ToArray made a copy, so the bytes given to
            // the event stay intact.
            message.SetLength(0);
            var e = NetMsgEvent.Create(result.MessageType == WebSocketMessageType.Text ? NetMsgEvent.EventType.TextMessage : NetMsgEvent.EventType.BinMessage, this);
            if (e.eventType == NetMsgEvent.EventType.TextMessage)
                e.data = Encoding.UTF8.GetString(bytes);
            else
                e.rawData = bytes;
            RaiseEvent(e);
        }
    }

    private void Raise(NetMsgEvent.EventType type) => RaiseEvent(NetMsgEvent.Create(type, this));

    /// <summary>
    /// Handlers run inside the receive loop, so the next read waits until they return.
    /// </summary>
    private void RaiseEvent(NetMsgEvent e) => onMsgEvent?.Invoke(e);
}
