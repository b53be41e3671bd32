using System.Net.Sockets;
using ZephraEngine;

public sealed partial class NetWorkManager
{
    /// <summary>Sends <paramref name="msg"/> as one message: its 2-byte big-endian length, then the body.</summary>
    public void Send(byte[]? msg)
    {
        if (msg is null)
            return;
        if (msg.Length > MaxBodyLength)
        {
            // A longer body can't be framed: its length would wrap and corrupt the stream.
            LogWrapper.LogError("NetWork Send body too long: ", msg.Length);
            return;
        }
        var data = new byte[msg.Length + 2];
        data[0] = (byte)(msg.Length >> 8);
        data[1] = (byte)msg.Length;
        Buffer.BlockCopy(msg, 0, data, 2, msg.Length);
        AddSend(data);
    }

    /// <summary>Writes <paramref name="data"/> as it is, without framing.</summary>
    public void AddSend(byte[]? data)
    {
        var s = socket;
        if (s is null || data is null)
            return;
        if (!s.Connected)
        {
            LogWrapper.LogError("NetWork Connected is false!");
            LuaHelper.SendEvent(SendFailedEvent);
            return;
        }
        sentCount = data.Length;
        sendCallBack ??= OnWrite;
        try
        {
            s.GetStream().BeginWrite(data, 0, data.Length, sendCallBack, s);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            LogWrapper.LogError(e.Message);
        }
    }

    private void OnWrite(IAsyncResult ar)
    {
        var s = (TcpClient)ar.AsyncState!;
        try
        {
            s.GetStream().EndWrite(ar);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // A write that ends after the socket was dropped has nothing left to tell.
            if (ReferenceEquals(s, socket))
                LogWrapper.LogError(e.Message);
        }
    }
}
