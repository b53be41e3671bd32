/*
 * Accepts a web socket and echoes whole messages until either side closes or the connection fails.
 * Fragments are gathered in one buffer per connection and sent back as a single message of the
 * same type. The request's abort token cancels pending reads and writes, which ends the loop
 * quietly.
 */
using System.Net.WebSockets;

namespace Zephra.DevServer;

/// <summary>The web-socket echo of the dev server: every text or binary message comes back as it was sent.</summary>
internal static class WebSocketEcho
{
    public const string Path = "/ws/echo";

    /// <summary>
    /// 1,048,576 bytes, the size of the buffer each connection allocates.
    /// </summary>
    private const int MaxMessage = 1 << 20;

    public static async Task ServeAsync(HttpContext context, Action<string>? log)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            log?.Invoke("GET " + Path + " -> 400 (not a web-socket request)");
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        log?.Invoke("GET " + Path + " -> web socket open");
        var buffer = new byte[MaxMessage];
        var cancel = context.RequestAborted;
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A full buffer here means the message hasn't ended yet and there is no room
                    // to read on. A message of exactly the limit is echoed if its end came with
                    // its last bytes.
                    if (length == buffer.Length)
                    {
                        await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big", cancel).ConfigureAwait(false);
                        return;
                    }
                    // Receiving behind the bytes already held joins the fragments: pieces of 100
                    // and 50 bytes leave length at 150.
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Answers the client's close without waiting for anything more from it.
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", cancel).ConfigureAwait(false);
                    break;
                }
                await socket.SendAsync(buffer.AsMemory(0, length), result.MessageType, true, cancel).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
        log?.Invoke("GET " + Path + " -> web socket closed");
    }
}
