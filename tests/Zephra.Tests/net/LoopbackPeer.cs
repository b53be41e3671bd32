using System.Net;
using System.Net.Sockets;

namespace ZephraEngine.Tests.Net;

/// <summary>
/// A raw TCP peer on a loopback port of the system's choice: accepts connections one at a time and lets a
/// test write exact bytes, read what arrived, close cleanly or reset.
/// </summary>
public sealed class LoopbackPeer : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private TcpClient? _client;

    public LoopbackPeer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public string Url(string scheme) => scheme + "://127.0.0.1:" + Port;

    /// <summary>Takes the next connection (waiting for it) as the current one.</summary>
    public LoopbackPeer Accept()
    {
        var task = _listener.AcceptTcpClientAsync();
        if (!task.Wait(Wait))
            throw new TimeoutException("nobody connected");
        _client?.Dispose();
        _client = task.Result;
        _client.NoDelay = true;
        return this;
    }

    public void Write(params byte[] bytes) => _client!.GetStream().Write(bytes);

    /// <summary>Reads exactly <paramref name="count"/> bytes.</summary>
    public byte[] Read(int count)
    {
        var buffer = new byte[count];
        var stream = _client!.GetStream();
        stream.ReadTimeout = (int)Wait.TotalMilliseconds;
        stream.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>Whatever arrives within <paramref name="ms"/> milliseconds.</summary>
    public byte[] ReadAvailable(int ms)
    {
        var socket = _client!.Client;
        var got = new List<byte>();
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        var buffer = new byte[4096];
        while (DateTime.UtcNow < until)
        {
            if (socket.Poll(20_000, SelectMode.SelectRead))
            {
                var n = socket.Receive(buffer);
                if (n == 0)
                    break;
                got.AddRange(buffer.AsSpan(0, n).ToArray());
            }
        }
        return [.. got];
    }

    public void CloseClient()
    {
        _client?.Client.Shutdown(SocketShutdown.Both);
        _client?.Close();
        _client = null;
    }

    /// <summary>Ends the connection with a reset instead of a clean close.</summary>
    public void ResetClient()
    {
        var socket = _client!.Client;
        // The socket itself: closing the client's stream would shut the connection down cleanly first.
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
        _client.Dispose();
        _client = null;
    }

    public void Dispose()
    {
        _client?.Dispose();
        _listener.Stop();
    }

    /// <summary>A loopback port nobody listens on.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
