/*
 * Sends and receives UDP datagrams through two SocketAsyncEventArgs, one per direction, whose
 * UserToken is the socket they were made for. SendConnect must come first: it replaces any earlier
 * socket and starts the receive loop, while a SendMessage without a socket is dropped silently.
 * Completions arrive through OnIOCompleted, which feeds StartReceive or StartSend again. Comparing
 * the UserToken or the args with the current fields tells a late completion of a replaced socket
 * from a live one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZephraEngine;

/// <summary>
/// The UDP transport: an IPv4 datagram socket bound to a port of the system's choice, receiving from the
/// remote end continuously and sending datagrams one at a time in the order given. No connected state: it
/// raises only <c>BinMessage</c>. A receive error ends reception; sending goes on until closed.
/// </summary>
public sealed class UdpSocketClient : SocketClient
{
    /// <summary>The smallest receive buffer.</summary>
    public const ushort MinPackSize = 2048;

    private string host = "";
    private ushort maxPackSize = MinPackSize;
    private Socket? clientSocket;
    private MsgEvent? onMsgEvent;
    private SocketAsyncEventArgs? recvEventArgs;
    private SocketAsyncEventArgs? sendEventArgs;
    /// <summary>
    /// Guards the socket, both args, the queue and _sending, which are replaced together; no I/O
    /// call or listener runs while it is held.
    /// </summary>
    private readonly object lockObject = new();
    private readonly Queue<byte[]> sendQueue = new();

    // Whether a datagram is on its way; under lockObject, with the queue.
    private bool _sending;

    /// <summary>The receive buffer's size.</summary>
    public ushort MaxPackSize => maxPackSize;

    public MsgEvent? OnMsgEvent
    {
        get => onMsgEvent;
        set => onMsgEvent = value;
    }

    public int Id() => GetHashCode();

    public string Name() => "Udp";

    public string Host() => host;

    public void SendConnect(string host) => SendConnect(host, 80, 8092);

    public void SendConnect(string host, int port, ushort maxPackSize)
    {
        this.host = host;
        // Only a numeric address passes, as no name lookup is done. A rejected call returns before
        // Close, so an earlier socket stays open.
        if (!IPAddress.TryParse(host, out var address) || port is < 0 or > 65535)
        {
            LogWrapper.LogError("Udp remote end point error: " + host + ":" + port);
            return;
        }
        var remote = new IPEndPoint(address, port);
        // The hint can only raise the size: 1000 gives 2048, 8092 stays 8092.
        this.maxPackSize = maxPackSize > MinPackSize ? maxPackSize : MinPackSize;
        Close();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Receiving needs a bound socket, and no send has bound this one yet.
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
        // The UserToken ties each completion to its socket, even after clientSocket has moved on.
        var recv = new SocketAsyncEventArgs { RemoteEndPoint = remote, UserToken = socket };
        recv.SetBuffer(new byte[this.maxPackSize], 0, this.maxPackSize);
        recv.Completed += OnIOCompleted;
        var send = new SocketAsyncEventArgs { RemoteEndPoint = remote, UserToken = socket };
        send.Completed += OnIOCompleted;
        lock (lockObject)
        {
            clientSocket = socket;
            recvEventArgs = recv;
            sendEventArgs = send;
            sendQueue.Clear();
            _sending = false;
        }
        // Must follow the assignment of clientSocket: ProcessReceive compares against that field,
        // and a receive completing at once would otherwise end reception.
        StartReceive(socket, recv);
    }

    /// <summary>The local end point, once bound.</summary>
    public EndPoint? LocalEndPoint => clientSocket?.LocalEndPoint;

    public void SendMessage(string message) => SendMessage(Encoding.UTF8.GetBytes(message));

    public void SendMessage(byte[] message)
    {
        SocketAsyncEventArgs? args;
        lock (lockObject)
        {
            args = sendEventArgs;
            if (args is null)
                return;
            // One args object can carry only one operation at a time, so later datagrams wait
            // their turn. The queue holds the caller's array itself, which must stay unchanged
            // until it is sent.
            if (_sending || sendQueue.Count > 0)
            {
                sendQueue.Enqueue(message);
                return;
            }
            // Claims the args before the lock is released, so a concurrent call queues instead of
            // starting a second send.
            _sending = true;
        }
        StartSend(args, message);
    }

    public void SendMessage(string message, Dictionary<string, string>? requestHeader) => SendMessage(message);

    public void SendMessage(byte[] message, Dictionary<string, string>? requestHeader) => SendMessage(message);

    /// <summary>Closes and drops the socket if there is one; always true.</summary>
    public bool Close()
    {
        Socket? socket;
        lock (lockObject)
        {
            // The fields are cleared before the socket closes, so that the aborted receive finds
            // itself outdated and ends without a log line.
            socket = clientSocket;
            clientSocket = null;
            sendEventArgs = null;
            recvEventArgs = null;
            sendQueue.Clear();
            _sending = false;
        }
        socket?.Close();
        return true;
    }

    /// <summary>
    /// Runs only for operations that were left pending; those that complete at once are handled in
    /// the loops of StartReceive and StartSend.
    /// </summary>
    private void OnIOCompleted(object? sender, SocketAsyncEventArgs e)
    {
        switch (e.LastOperation)
        {
            case SocketAsyncOperation.ReceiveFrom:
                if (ProcessReceive(e))
                    StartReceive((Socket)e.UserToken!, e);
                break;
            case SocketAsyncOperation.SendTo:
                if (NextSend(e) is { } next)
                    StartSend(e, next);
                break;
        }
    }

    // A loop, not a recursion: a burst of receives that complete at once must not grow the stack.
    private void StartReceive(Socket socket, SocketAsyncEventArgs e)
    {
        while (true)
        {
            try
            {
                // True means pending, and OnIOCompleted carries on; false means the result is
                // already in e and no Completed event will come.
                if (socket.ReceiveFromAsync(e))
                    return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            if (!ProcessReceive(e))
                return;
        }
    }

    // False ends reception.
    private bool ProcessReceive(SocketAsyncEventArgs e)
    {
        if (e.SocketError == SocketError.OperationAborted && !ReferenceEquals(e.UserToken, clientSocket))
            return false;
        if (e.BytesTransferred == 0 || e.SocketError != SocketError.Success)
        {
            LogWrapper.LogError("Recv Bytes:" + e.BytesTransferred + " SocketError:" + e.SocketError);
            return false;
        }
        var listener = onMsgEvent;
        if (listener is not null)
        {
            var ev = NetMsgEvent.Create(NetMsgEvent.EventType.BinMessage, this);
            // Copied because the next receive overwrites the same buffer.
            ev.rawData = e.Buffer.AsSpan(e.Offset, e.BytesTransferred).ToArray();
            // A throwing listener costs only its own event; reception goes on.
            try
            {
                listener(ev);
            }
            catch (Exception x)
            {
                LogWrapper.LogError("Call ReceiveCompletedEvent:" + x.Message);
            }
        }
        // Checked again after the listener, which may itself have closed or reconnected this
        // transport.
        return ReferenceEquals(e.UserToken, clientSocket);
    }

    private void StartSend(SocketAsyncEventArgs e, byte[] datagram)
    {
        var socket = (Socket)e.UserToken!;
        byte[]? next = datagram;
        // Goes round only while sends complete at once; a pending one leaves the rest of the queue
        // to OnIOCompleted.
        while (next is not null)
        {
            e.SetBuffer(next, 0, next.Length);
            try
            {
                if (socket.SendToAsync(e))
                    return;
            }
            catch (ObjectDisposedException)
            {
                lock (lockObject)
                    _sending = false;
                return;
            }
            next = NextSend(e);
        }
    }

    // The send completion: the next queued datagram, or null (and nothing in flight) when none waits.
    private byte[]? NextSend(SocketAsyncEventArgs e)
    {
        // A failed datagram is logged and not retried; the next one still goes out.
        if (e.SocketError != SocketError.Success)
            LogWrapper.LogError("SendToAsync SocketError:" + e.SocketError);
        lock (lockObject)
        {
            // A completion from a replaced socket must not take datagrams from the new
            // connection's queue or clear its _sending.
            if (!ReferenceEquals(e, sendEventArgs))
                return null;
            // _sending stays true while datagrams are handed over. With A in flight and B queued,
            // A's completion returns B, and B's finds the queue empty and clears the flag.
            if (sendQueue.TryDequeue(out var next))
                return next;
            _sending = false;
            return null;
        }
    }
}
