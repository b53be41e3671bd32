using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZephraEngine;

/// <summary>
/// The TCP transport: connects by host and port, reads continuously on I/O threads and, with a
/// <see cref="decoder"/>, raises one <c>BinMessage</c> per frame. Without a decoder the bytes are dropped.
/// A connection that came up raises <c>Disconnect</c> exactly once when it ends (a close of either side or
/// a reset); one that never came up (refused, unreachable) raises <c>Error</c>.
/// </summary>
public sealed class TcpSocketClient : SocketClient
{
    public const int MAX_READ = 8192;

    private const int Idle = 0;
    private const int Connecting = 1;
    private const int Up = 2;

    private TcpClient? client;
    private NetworkStream? outStream;
    private MemoryStream? memStream;
    private BinaryReader? reader;
    private MsgEvent? onMsgEvent;
    private readonly byte[] byteBuffer = new byte[MAX_READ];
    private string host = "";
    private int port = -1;
    private AsyncCallback? _onWrite;

    // Idle, Connecting or Up: decides the one event a connection's end raises.
    private int _state;

    /// <summary>The optional frame decoder; none unless the owner sets it.</summary>
    public TcpBinDecoder? decoder;

    public int Port => port;

    public MsgEvent? OnMsgEvent
    {
        get => onMsgEvent;
        set => onMsgEvent = value;
    }

    public int Id() => GetHashCode();

    public string Name() => "TcpSocketClient";

    public string Host() => host;

    public void SendConnect(string host) => ConnectServer(host, 80);

    public void SendConnect(string host, int port, ushort maxPackSize) => ConnectServer(host, port);

    public void SendMessage(string message) => WriteMessage(Encoding.UTF8.GetBytes(message));

    public void SendMessage(byte[] message) => WriteMessage(message);

    public void SendMessage(string message, Dictionary<string, string>? requestHeader) => SendMessage(message);

    public void SendMessage(byte[] message, Dictionary<string, string>? requestHeader) => SendMessage(message);

    /// <summary>Connects to host and port; names and numeric addresses both resolve.</summary>
    public void ConnectServer(string host, int port)
    {
        // A connection still up ends before the new one starts.
        Close();
        this.host = host;
        this.port = port;
        Interlocked.Exchange(ref _state, Connecting);
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                Interlocked.Exchange(ref _state, Idle);
                LogWrapper.LogError("host invalid");
                return;
            }
            var family = addresses[0].AddressFamily;
            var c = new TcpClient(family) { SendTimeout = 1000, ReceiveTimeout = 1000, NoDelay = true };
            client = c;
            c.BeginConnect(Array.FindAll(addresses, a => a.AddressFamily == family), port, OnConnect, c);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or ObjectDisposedException or InvalidOperationException)
        {
            OnDisconnected(DisType.Exception, e.Message);
        }
    }

    public void WriteMessage(byte[] message)
    {
        var bytes = (byte[])message.Clone();
        var c = client;
        if (c is { Connected: true })
        {
            _onWrite ??= OnWrite;
            try
            {
                c.GetStream().BeginWrite(bytes, 0, bytes.Length, _onWrite, c);
                return;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                LogWrapper.LogError("OnWrite--->>>" + e.Message);
                return;
            }
        }
        LogWrapper.LogError("client.connected----->>false");
    }

    public void SessionSend(byte[] bytes) => WriteMessage(bytes);

    /// <summary>
    /// Closes the connection: false without a client, or when it had dropped already (a <c>Disconnect</c>
    /// still goes out once if it was up); true, with <c>Disconnect</c>, for a live one.
    /// </summary>
    public bool Close()
    {
        var c = Interlocked.Exchange(ref client, null);
        if (c is null)
            return false;
        var live = c.Connected;
        c.Close();
        outStream = null;
        if (Interlocked.Exchange(ref _state, Idle) == Up)
            Raise(NetMsgEvent.EventType.Disconnect);
        return live;
    }

    public void OnRegister()
    {
        memStream = new MemoryStream();
        reader = new BinaryReader(memStream);
    }

    public void OnRemove()
    {
        Close();
        reader?.Close();
        memStream?.Close();
        reader = null;
        memStream = null;
    }

    public long RemainingBytes() => memStream is null ? 0 : memStream.Length - memStream.Position;

    /// <summary>Logs the whole read buffer as upper-case hex.</summary>
    public void PrintBytes() => LogWrapper.LogError(Convert.ToHexString(byteBuffer));

    /// <summary>The disconnect routine: forget host and port, close, and log why.</summary>
    public void OnDisconnected(DisType dis, string msg)
    {
        port = -1;
        host = "";
        var before = Interlocked.Exchange(ref _state, Idle);
        Interlocked.Exchange(ref client, null)?.Close();
        outStream = null;
        if (before == Up)
            Raise(NetMsgEvent.EventType.Disconnect);
        else if (before == Connecting)
            Raise(NetMsgEvent.EventType.Error); // it never came up: nothing to disconnect, it failed
        LogWrapper.LogError("Connection was closed by the server:>", msg, " Distype:>", dis.ToString());
    }

    private void OnConnect(IAsyncResult ar)
    {
        var c = (TcpClient)ar.AsyncState!;
        try
        {
            c.EndConnect(ar);
            if (!ReferenceEquals(c, client))
            {
                c.Close();
                return;
            }
            outStream = c.GetStream();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            if (ReferenceEquals(c, client))
                OnDisconnected(DisType.Exception, e.Message);
            return;
        }
        if (Interlocked.CompareExchange(ref _state, Up, Connecting) != Connecting)
            return;
        // Connect first, so that no message of this connection comes before it.
        Raise(NetMsgEvent.EventType.Connect);
        _ = ReadLoop(c);
    }

    private async Task ReadLoop(TcpClient c)
    {
        var s = c.Client;
        try
        {
            while (true)
            {
                var count = await s.ReceiveAsync(byteBuffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                if (!ReferenceEquals(c, client))
                    return;
                if (count < 1)
                {
                    OnDisconnected(DisType.Disconnect, "bytesRead < 1");
                    return;
                }
                if (decoder is { } d)
                {
                    d.Decode(byteBuffer, count);
                    foreach (var frame in d.Frames)
                        Raise(NetMsgEvent.EventType.BinMessage, frame);
                }
                Array.Clear(byteBuffer);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException or InvalidDataException)
        {
            if (ReferenceEquals(c, client))
                OnDisconnected(DisType.Exception, e.Message);
        }
    }

    private void OnWrite(IAsyncResult ar)
    {
        var c = (TcpClient)ar.AsyncState!;
        try
        {
            c.GetStream().EndWrite(ar);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            LogWrapper.LogError("OnWrite--->>>" + e.Message);
        }
    }

    private void Raise(NetMsgEvent.EventType type, byte[]? raw = null)
    {
        var listener = onMsgEvent;
        if (listener is null)
            return;
        var e = NetMsgEvent.Create(type, this);
        e.rawData = raw;
        listener(e);
    }
}
