/*
 * Tests UdpSocketClient against an echo socket owned by the test class. EchoAsync runs in the
 * background from the constructor on, notes every datagram as text and sends it back to where it
 * came from. A test can therefore check both directions: Echoed shows what left the client, and
 * HeardEvents what it raised on reception. The two sides run on different threads, so the tests
 * poll for a state before they compare.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Net;

public sealed class UdpSocketClientTests : ScriptHostTest
{
    private readonly UdpClient _echo = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// Filled by EchoAsync and copied by Echoed, both under a lock on the list.
    /// </summary>
    private readonly List<string> _echoed = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly HeardEvents _heard = new();
    private readonly UdpSocketClient _udp = new();

    public UdpSocketClientTests()
    {
        _udp.OnMsgEvent = _heard.Listener;
        _ = EchoAsync();
    }

    private int EchoPort => ((IPEndPoint)_echo.Client.LocalEndPoint!).Port;

    public override void Dispose()
    {
        _udp.Close();
        // The receive is cancelled before its socket is disposed; EchoAsync treats either as its
        // normal end.
        _stop.Cancel();
        _echo.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// 1000 is raised to 2048, 2048 is the boundary itself, and 8096 is kept as asked.
    /// </summary>
    [Theory]
    [InlineData(1000, 2048)]
    [InlineData(2048, 2048)]
    [InlineData(8096, 8096)]
    public void The_receive_buffer_is_never_below_2048_bytes(int asked, int size)
    {
        _udp.SendConnect("127.0.0.1", EchoPort, (ushort)asked);

        Assert.Equal(size, _udp.MaxPackSize);
    }

    [Fact]
    public void Back_to_back_sends_leave_one_at_a_time_in_order_and_their_echoes_arrive()
    {
        _udp.SendConnect("127.0.0.1", EchoPort, 8096);

        for (var i = 1; i <= 50; i++)
            _udp.SendMessage(i.ToString());

        // Fifty echoes heard means _echoed is complete too, because the loop records a datagram
        // before it sends it back.
        _heard.WaitForCount(50);
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i.ToString()), Echoed());
        Assert.Equal(Enumerable.Range(1, 50).Select(i => "bin " + HeardEvents.Hex(i.ToString())), _heard.Lines);
        Assert.Equal("127.0.0.1", _udp.Host());
    }

    [Fact]
    public void An_empty_datagram_stops_reception_with_one_line_and_sends_still_work()
    {
        _udp.SendConnect("127.0.0.1", EchoPort, 8096);
        _udp.SendMessage("a");
        _heard.WaitForCount(1);

        // Sent straight from the echo socket to the client's own endpoint, past the loop. The echo
        // of "a" has been heard by now, so the client is known to be receiving.
        _echo.Send([], _udp.LocalEndPoint as IPEndPoint ?? throw new InvalidOperationException());
        // Nothing signals that the empty datagram was handled, hence a fixed pause before the next
        // send.
        Thread.Sleep(300);
        _udp.SendMessage("b");

        WaitFor(() => Echoed().Count == 2);
        HeardEvents.Settle();
        Assert.Equal(["a", "b"], Echoed());
        // "b" reached the echo socket but its echo isn't raised, which is how the end of reception
        // shows.
        Assert.Equal(["bin 61"], _heard.Lines);
        Assert.Equal(["Recv Bytes:0 SocketError:Success"], ErrorLines);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_reception_goes_on()
    {
        var count = 0;
        // Replaces the recording listener with one that throws on its first call. The counter uses
        // Interlocked and Volatile because the listener and the test may be on different threads.
        _udp.OnMsgEvent = _ =>
        {
            if (Interlocked.Increment(ref count) == 1)
                throw new InvalidOperationException("listener broke");
        };
        _udp.SendConnect("127.0.0.1", EchoPort, 8096);

        _udp.SendMessage("a");
        _udp.SendMessage("b");

        // A second call can come only if the client went on receiving after the exception.
        WaitFor(() => Volatile.Read(ref count) == 2);
        Assert.Equal(["Call ReceiveCompletedEvent:listener broke"], ErrorLines);
    }

    [Fact]
    public void Close_is_always_true()
    {
        // True even before any connect, where the TCP client's Close gives false. The send after
        // closing is dropped without a log line.
        Assert.True(_udp.Close());
        _udp.SendConnect("127.0.0.1", EchoPort, 8096);
        Assert.True(_udp.Close());
        _udp.SendMessage("dropped");
        Assert.Empty(ErrorLines);
    }

    private List<string> Echoed()
    {
        lock (_echoed)
            return [.. _echoed];
    }

    private static void WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 2000 && !condition(); i++)
            Thread.Sleep(10);
        Assert.True(condition());
    }

    private async Task EchoAsync()
    {
        try
        {
            while (true)
            {
                var got = await _echo.ReceiveAsync(_stop.Token);
                lock (_echoed)
                    _echoed.Add(Encoding.UTF8.GetString(got.Buffer));
                await _echo.SendAsync(got.Buffer, got.RemoteEndPoint, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }
}
