using System.Net;
using System.Net.Sockets;
using ZephraEngine;

public sealed partial class NetWorkManager
{
    /// <summary>How long a connect may block its caller.</summary>
    public const int ConnectTimeoutMs = 5000;

    /// <summary>Connects to the game server, blocking for at most 5 s; true once connected (or when it already is).</summary>
    public bool Connect(string ip, ushort port)
    {
        if (socket is { Connected: true })
        {
            LogWrapper.LogWarning("is Connect!");
            return true;
        }
        LogWrapper.LogWarning("connect ip :", ip, "port:", port, new string('-', 33));
        _ip = ip;
        _port = port;
        return ConnectToServer(ip, port);
    }

    /// <summary>The blocking connect: resolve, begin, wait up to 5 s for the completion of this attempt.</summary>
    public bool ConnectToServer(string ip, ushort port)
    {
        TimeoutObject.Reset();
        var old = socket;
        if (old is not null)
        {
            LogWrapper.LogError("Socket != null socket.Connected = ", old.Connected);
            if (old.Connected)
                isConnected = false;
            // Replaced either way; dropped first so that its ending read is no break of the new one.
            DropSocket(old);
        }
        try
        {
            var addresses = Dns.GetHostAddresses(ip);
            if (addresses.Length == 0)
            {
                LogWrapper.LogError("host invalid");
                return false;
            }
            var family = addresses[0].AddressFamily;
            var client = new TcpClient(family);
            lock (recvBufferStream)
            {
                // Bytes of an earlier connection must not prefix this one's.
                cutter.ClearLocked();
                TimeoutObject.Reset();
                socket = client;
                isConnected = false;
            }
            client.BeginConnect(Array.FindAll(addresses, a => a.AddressFamily == family), port, OnConnected, client);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or ObjectDisposedException or InvalidOperationException)
        {
            LogWrapper.LogInfo("Exception : ", e);
        }

        var signalled = TimeoutObject.WaitOne(ConnectTimeoutMs);
        if (signalled && isConnected)
        {
            LogWrapper.LogInfo("connect succeed", ip);
            return true;
        }
        LogWrapper.LogError(signalled ? "链接失败 5000 " : "链接失败", ip);
        DropSocket(socket);
        ForgetScriptSide();
        return false;
    }

    // On an I/O thread. Only the current attempt may end the caller's wait: a late completion of an
    // attempt that timed out closes its own socket and says nothing.
    private void OnConnected(IAsyncResult ar)
    {
        var client = (TcpClient)ar.AsyncState!;
        Exception? failure = null;
        try
        {
            client.EndConnect(ar);
            _ = client.GetStream();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            failure = e;
        }
        if (failure is not null)
            LogWrapper.LogError(failure.Message);
        lock (recvBufferStream)
        {
            if (!ReferenceEquals(client, socket))
            {
                client.Close();
                return;
            }
            isConnected = failure is null;
            TimeoutObject.Set();
        }
        if (failure is null)
            _ = ReceiveLoop(client);
    }
}
