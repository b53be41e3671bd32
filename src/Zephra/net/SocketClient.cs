namespace ZephraEngine;

/// <summary>
/// A transport the network adapter opens by URL (TCP, UDP, web socket, HTTP). Its events go to the one
/// <see cref="OnMsgEvent"/> listener, on whatever thread completed the I/O.
/// </summary>
public interface SocketClient
{
    /// <summary>Closes the transport; true when something was actually closed.</summary>
    bool Close();

    /// <summary>Connects to a whole URL or host with the transport's defaults.</summary>
    void SendConnect(string host);

    /// <summary>Connects to host and port; <paramref name="maxPackSize"/> is a datagram size hint only UDP uses.</summary>
    void SendConnect(string host, int port, ushort maxPackSize);

    void SendMessage(string message);

    void SendMessage(byte[] message);

    /// <summary>Sends text with request headers (only HTTP uses them).</summary>
    void SendMessage(string message, Dictionary<string, string>? requestHeader);

    /// <summary>Sends bytes with request headers (only HTTP uses them).</summary>
    void SendMessage(byte[] message, Dictionary<string, string>? requestHeader);

    /// <summary>The transport object's hash code.</summary>
    int Id();

    /// <summary>"TcpSocketClient", "Udp", "WebSocketClient" or "HttpClient".</summary>
    string Name();

    /// <summary>The host or URL last given to <c>SendConnect</c>.</summary>
    string Host();

    MsgEvent? OnMsgEvent { get; set; }
}
