using System.Net.Sockets;
using Vessa;
using Vessa.Lua;
using ZephraEngine;

/// <summary>
/// The scripts' connection to the game server: one TCP connection whose messages carry a 2-byte big-endian
/// body length. Bytes arrive on I/O threads into a locked buffer; every frame the main thread cuts the
/// complete messages and hands each body to "NetWork.OnMessage", and tells "LoginNet.NetBreak" once per
/// connection that the server ended. Also the scripts' HTTP form request and sprite download.
/// </summary>
public sealed partial class NetWorkManager : MonoSingleton<NetWorkManager>
{
    public enum ePackingLength
    {
        PL_MAX = 40960,
    }

    /// <summary>The longest body the 2-byte length can carry.</summary>
    public const int MaxBodyLength = ushort.MaxValue;

    private const string OnMessageFunction = "NetWork.OnMessage";
    private const string NetBreakFunction = "LoginNet.NetBreak";
    private const string SendFailedEvent = "NET_SEND_FAILED";

    // The connect hand-shake between the blocked caller and the connect completion; one per connection, so
    // that another manager's completion can't end this one's wait.
    private readonly ManualResetEvent TimeoutObject = new(false);

    private readonly NetPacketCutter cutter = new();
    private readonly Action<byte[], int> m_deliver;

    private TcpClient? socket;
    private int sentCount;
    private volatile bool isConnected = true;
    // Never filled: nothing keeps a message for a resend.
    private readonly byte[] _lastSendData = [];
    private string _ip = "";
    private ushort _port;
    private LuaManager? luaMgr;
    private LuaFunction? m_onMessageFunc;
    private AsyncCallback? sendCallBack;
    private NetWorkManager? mono;

    // Connections the server ended whose notice the scripts haven't had yet; under the buffer's lock.
    private int m_breaks;

    // The socket closed by this side through InitSocket: its failing read is no drop by the server.
    private TcpClient? m_closedHere;

    /// <summary>A flag the scripts keep; the host only clears it (<see cref="SendLastMgs"/>).</summary>
    public bool bBreakSocket;

    public NetWorkManager()
    {
        m_deliver = DeliverToScripts;
    }

    /// <summary>Byte count of the last send.</summary>
    public int SentCount => sentCount;

    /// <summary>Bytes received and not yet cut into messages.</summary>
    public long BufferedBytes => cutter.BufferedLength;

    private object recvBufferStream => cutter.recvBufferStream;

    protected override void OnCreate() => OnAwake(true);

    protected override void OnStart()
    {
        mono = this;
        luaMgr = LuaManager.GetCurrent();
    }

    protected override void OnUpdate() => EncodingPackNPass();

    protected override void OnDestroy()
    {
        Close();
    }

    /// <summary>Whether a socket exists and reports itself connected.</summary>
    public bool IsConnected() => socket is { Connected: true };

    /// <summary>Closes and drops the socket and forgets the cached script function and send callback.</summary>
    public void Close()
    {
        DropSocket(socket);
        ForgetScriptSide();
    }

    /// <summary>Closes the socket if there is one (the reference stays) and clears the connected flag.</summary>
    public void InitSocket()
    {
        var s = socket;
        if (s is not null)
        {
            lock (recvBufferStream)
                m_closedHere = s;
            s.Close();
        }
        isConnected = false;
    }

    /// <summary>Clears <see cref="bBreakSocket"/> and sends the kept message; none is ever kept.</summary>
    public void SendLastMgs()
    {
        bBreakSocket = false;
        if (_lastSendData.Length == 0)
        {
            LogWrapper.LogError(" SendLastMgs is null !!");
            return;
        }
        AddSend(_lastSendData);
    }

    /// <summary>
    /// The per-frame cutter: every complete message buffered now goes to "NetWork.OnMessage", then each
    /// connection the server ended since the last frame to "LoginNet.NetBreak".
    /// </summary>
    public void EncodingPackNPass()
    {
        int breaks;
        lock (recvBufferStream)
        {
            cutter.CutLocked();
            breaks = m_breaks;
            m_breaks = 0;
        }
        if (!cutter.Deliver(m_deliver))
        {
            // The rest of that connection's messages come first, next frame.
            if (breaks > 0)
            {
                lock (recvBufferStream)
                    m_breaks += breaks;
            }
            return;
        }
        for (var i = 0; i < breaks; i++)
            TellNetBreak();
    }

    private void DeliverToScripts(byte[] body, int length)
    {
        luaMgr ??= LuaManager.GetCurrent();
        if (!EngineObject.Alive(luaMgr))
            return;
        var func = m_onMessageFunc;
        if (func is null || !func.IsAlive)
        {
            func?.Dispose();
            func = m_onMessageFunc = luaMgr!.GetEnv()?.GetFunction(OnMessageFunction, true);
            if (func is null)
                return;
        }
        func.Call(body, length);
    }

    private void TellNetBreak()
    {
        ForgetScriptSide();
        try
        {
            LuaHelper.Call(NetBreakFunction);
        }
        catch (LuaScriptException e)
        {
            LogWrapper.LogError(NetBreakFunction, e.Message);
        }
    }

    private void ForgetScriptSide()
    {
        m_onMessageFunc?.Dispose();
        m_onMessageFunc = null;
        sendCallBack = null;
    }

    /// <summary>Drops <paramref name="s"/> if it is the current socket, then closes it.</summary>
    private void DropSocket(TcpClient? s)
    {
        if (s is null)
            return;
        lock (recvBufferStream)
        {
            if (ReferenceEquals(socket, s))
            {
                socket = null;
                isConnected = false;
            }
        }
        s.Close();
    }
}
