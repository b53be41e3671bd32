using System.Net;
using System.Net.Sockets;

namespace ZephraEngine.Tests.Net;

/// <summary>
/// A loopback port that takes no more connections and doesn't refuse them either: its listen queue is
/// full and never served, so the system drops further connection requests without an answer.
/// </summary>
public sealed class SilentPeer : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> _fillers = [];

    public SilentPeer()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        // Fill the queue: each of these completes its hand-shake and waits there, never accepted.
        for (var i = 0; i < 4; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                filler.ConnectAsync(IPAddress.Loopback, Port).Wait(300);
            }
            catch (AggregateException)
            {
            }
            _fillers.Add(filler);
        }
    }

    public int Port { get; }

    public void Dispose()
    {
        foreach (var f in _fillers)
            f.Dispose();
        _listener.Dispose();
    }
}
