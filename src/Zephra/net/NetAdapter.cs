using System.Globalization;
using System.Net;

namespace ZephraEngine;

/// <summary>
/// Opens a connection from one URL: its scheme picks the transport (tcp, udp, ws, http, https), whose
/// events go to <see cref="OnSocketEvent"/>. Sends and close go to that transport. Main thread only;
/// the events come on the transport's threads.
/// </summary>
public sealed partial class NetAdapter
{
    /// <summary>The datagram size hint handed to TCP and UDP transports.</summary>
    public const ushort MaxPackSize = 8096;

    /// <summary>The current transport; none at first.</summary>
    public SocketClient? client;

    /// <summary>The listener every transport this adapter makes is given; set it before connecting.</summary>
    public MsgEvent? OnSocketEvent;

    /// <summary>The current transport's name, or "" without one.</summary>
    public string ProtocolName => client?.Name() ?? "";

    /// <summary>
    /// Makes and connects a transport for <paramref name="url"/>. True when one was made and asked to
    /// connect; the <c>Connect</c> event says later whether the connection stands.
    /// </summary>
    public bool Connect(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            LogWrapper.LogError("url error");
            return false;
        }
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd < 0)
        {
            LogWrapper.LogError("url error");
            return false;
        }
        switch (url[..schemeEnd].ToLowerInvariant())
        {
            case "tcp":
                return ConnectByAddress(new TcpSocketClient(), url);
            case "udp":
                return ConnectByAddress(new UdpSocketClient(), url);
            case "ws":
                return ConnectByUrl(new WebSocketClient(), url);
            case "http":
            case "https":
                return ConnectHttp(url);
            default:
                LogWrapper.LogError("unkown protocol");
                return false;
        }
    }

    /// <summary>Closes the current transport; the adapter keeps its reference.</summary>
    public void Close() => client?.Close();

    public void SendMessage(byte[] message) => SendMessage(message, null);

    public void SendMessage(byte[] message, Dictionary<string, string>? requestHeader)
    {
        if (client is null)
        {
            LogWrapper.LogError("Connect Error");
            return;
        }
        client.SendMessage(message, requestHeader);
    }

    public void SendMessage(string message) => SendMessage(message, null);

    public void SendMessage(string message, Dictionary<string, string>? requestHeader)
    {
        if (client is null)
        {
            LogWrapper.LogError("Connect Error");
            return;
        }
        client.SendMessage(message, requestHeader);
    }

    /// <summary>
    /// The numeric address and port after the scheme of a TCP or UDP URL: "" on success, else "url error"
    /// (no colon), "url ip error" (not a numeric address) or "url port error" (no port from 0 to 65535).
    /// </summary>
    public string SplitIpPort(string url, out string ip, out int port)
    {
        port = -1;
        ip = "";
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        var parts = (schemeEnd < 0 ? url : url[(schemeEnd + 3)..]).Split(':');
        if (parts.Length == 1)
            return "url error";
        if (!IPAddress.TryParse(parts[0], out _))
            return "url ip error";
        ip = parts[0];
        // A port the system can't take is as bad as one that isn't a number.
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) || number is < 0 or > 65535)
            return "url port error";
        port = number;
        return "";
    }

    private bool ConnectByAddress(SocketClient transport, string url)
    {
        client = transport;
        var error = SplitIpPort(url, out var ip, out var port);
        if (error.Length > 0)
        {
            LogWrapper.LogError(error);
            return false;
        }
        // The listener first: a loopback connect can complete before SendConnect returns.
        transport.OnMsgEvent = OnSocketEvent;
        transport.SendConnect(ip, port, MaxPackSize);
        return true;
    }

    private bool ConnectByUrl(SocketClient transport, string url)
    {
        client = transport;
        transport.OnMsgEvent = OnSocketEvent;
        transport.SendConnect(url);
        return true;
    }
}
