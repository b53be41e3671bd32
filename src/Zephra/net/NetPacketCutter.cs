using ZephraEngine;

/// <summary>
/// The game-server connection's receive buffer and its message cutter. I/O threads append what they read;
/// once a frame the main thread cuts every complete message (2-byte big-endian body length, then the body)
/// and hands the bodies on outside the lock, so that a script handler never holds up the receive side.
/// The stream itself is the lock.
/// </summary>
public sealed class NetPacketCutter
{
    // Bodies cut but not yet handed on: what waits behind a message whose handler failed.
    private readonly Queue<byte[]> _cut = new();

    /// <summary>Bytes received but not yet cut into messages; also the lock of the receive path.</summary>
    public MemoryStream recvBufferStream { get; } = new();

    /// <summary>Bytes buffered and not yet cut.</summary>
    public long BufferedLength
    {
        get
        {
            lock (recvBufferStream)
                return recvBufferStream.Length;
        }
    }

    /// <summary>Appends received bytes at the end of the buffer. Caller holds the lock.</summary>
    public void AppendLocked(ReadOnlySpan<byte> data) => recvBufferStream.Write(data);

    /// <summary>Appends received bytes at the end of the buffer.</summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        lock (recvBufferStream)
            AppendLocked(data);
    }

    /// <summary>Forgets every buffered byte and every message not yet handed on. Caller holds the lock.</summary>
    public void ClearLocked()
    {
        recvBufferStream.SetLength(0);
        _cut.Clear();
    }

    /// <summary>Cuts the complete messages out of the buffer and hands them on (<see cref="Deliver"/>).</summary>
    public bool Cut(Action<byte[], int> deliver)
    {
        lock (recvBufferStream)
            CutLocked();
        return Deliver(deliver);
    }

    /// <summary>Moves every complete message of the buffer to the hand-on queue. Caller holds the lock.</summary>
    public void CutLocked()
    {
        var total = (int)recvBufferStream.Length;
        if (total < 2)
            return;
        var data = recvBufferStream.GetBuffer();
        var start = 0;
        var length = 0;
        while (total - start >= 2)
        {
            length = (data[start] << 8) | data[start + 1];
            if (length == 0)
            {
                // An empty body would stall the stream for good: skip its header.
                LogWrapper.LogWarning("NetWork empty packet skipped");
                start += 2;
                continue;
            }
            if (total - start - 2 < length)
                break;
            var body = new byte[length];
            Buffer.BlockCopy(data, start + 2, body, 0, length);
            _cut.Enqueue(body);
            start += 2 + length;
        }
        if (start >= total)
        {
            recvBufferStream.SetLength(0);
        }
        else if (start > 0)
        {
            LogWrapper.LogInfo("bufferLength: ", total, " index:", start, " size:", length);
            var rest = total - start;
            Buffer.BlockCopy(data, start, data, 0, rest);
            recvBufferStream.SetLength(rest);
            recvBufferStream.Position = rest;
        }
    }

    /// <summary>Whether cut messages wait to be handed on.</summary>
    public bool HasCut
    {
        get
        {
            lock (recvBufferStream)
                return _cut.Count > 0;
        }
    }

    /// <summary>
    /// Hands each cut body and its length to <paramref name="deliver"/>, in order. A handler that throws is
    /// logged; its message counts as consumed and the rest waits for the next call. True when every cut
    /// message was handed on.
    /// </summary>
    public bool Deliver(Action<byte[], int> deliver)
    {
        while (true)
        {
            byte[]? body;
            lock (recvBufferStream)
            {
                if (!_cut.TryDequeue(out body))
                    return true;
            }
            try
            {
                deliver(body, body.Length);
            }
            catch (Exception e)
            {
                LogWrapper.LogError("XNetworkManager::EncodingPackNPass: thread error", e.Message);
                LogWrapper.LogError("Invalid packet size: ", body.Length);
                LogWrapper.LogError("Invalid packet number: ", 0);
                lock (recvBufferStream)
                    return _cut.Count == 0;
            }
        }
    }
}
