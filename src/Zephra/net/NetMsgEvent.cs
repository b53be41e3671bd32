namespace ZephraEngine;

/// <summary>What a transport raises: connected, disconnected, an error, a binary or a text message.</summary>
public sealed class NetMsgEvent
{
    public enum EventType
    {
        Error = 0,
        Connect = 1,
        Disconnect = 2,
        BinMessage = 3,
        TextMessage = 4,
    }

    /// <summary>The text of a <see cref="EventType.TextMessage"/>.</summary>
    public string? data;

    /// <summary>The bytes of a <see cref="EventType.BinMessage"/>.</summary>
    public byte[]? rawData;

    public EventType eventType;

    /// <summary>The transport that raised it.</summary>
    public SocketClient? socket;

    /// <summary>An event with only its kind and its transport set.</summary>
    public static NetMsgEvent Create(EventType type, SocketClient socket) => new() { eventType = type, socket = socket };
}
