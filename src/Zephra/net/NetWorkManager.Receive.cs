using System.Net.Sockets;
using ZephraEngine;

public sealed partial class NetWorkManager
{
    // On I/O threads. One buffer per connection: its bytes are copied into the receive buffer before the
    // next read reuses it.
    private async Task ReceiveLoop(TcpClient client)
    {
        var buffer = new byte[(int)ePackingLength.PL_MAX];
        var s = client.Client;
        while (true)
        {
            int count;
            try
            {
                count = await s.ReceiveAsync(buffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
            {
                // A reset is a close like any other.
                OnReadEnded(client, 0, e);
                return;
            }
            if (count <= 0)
            {
                OnReadEnded(client, count, null);
                return;
            }
            lock (recvBufferStream)
            {
                if (!ReferenceEquals(client, socket))
                    return;
                cutter.AppendLocked(buffer.AsSpan(0, count));
            }
        }
    }

    private void OnReadEnded(TcpClient client, int count, Exception? failure)
    {
        lock (recvBufferStream)
        {
            // Only the current connection breaks; one this side closed or replaced just ends.
            if (!ReferenceEquals(client, socket) || ReferenceEquals(client, m_closedHere))
                return;
            socket = null;
            isConnected = false;
            m_breaks++;
        }
        if (failure is null)
            LogWrapper.LogError("0 >= recv_count", count);
        else
            LogWrapper.LogError("0 >= recv_count", count, failure.Message);
        client.Close();
    }
}
