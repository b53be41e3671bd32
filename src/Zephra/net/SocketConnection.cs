namespace ZephraEngine;

/// <summary>Owns one TCP transport, made with the connection object.</summary>
public sealed class SocketConnection
{
    public readonly TcpSocketClient socket = new();

    public int socketId => socket.GetHashCode();
}
