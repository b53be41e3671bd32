/*
 * Checks that a download whose body goes silent ends by itself with a TimeoutException and leaves
 * no file. A raw TCP listener plays the server and holds the connection open until the release
 * token is cancelled. The static StallTimeout is shortened for the test, and the finally block
 * restores it, releases the server and waits for its task, whether or not the assertions passed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZephraEngine.Tests.Update;

public sealed class HttpFileDownloadTests
{
    [Fact]
    public async Task A_body_that_stops_arriving_fails_after_the_stall_timeout_and_leaves_no_file()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system choose a free one, so the real number is known only after Start.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var release = new CancellationTokenSource();
        // A server that sends the headers and a tenth of the body, then keeps the connection open in silence.
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var request = new byte[4096];
            _ = await stream.ReadAsync(request);
            // The header promises 1000 bytes and only 100 follow, so the client can't take the
            // body for complete.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"));
            await stream.WriteAsync(new byte[100]);
            await stream.FlushAsync();
            try
            {
                await Task.Delay(Timeout.Infinite, release.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });

        var path = Path.Combine(Path.GetTempPath(), "zephra-stall-" + Guid.NewGuid().ToString("N") + ".part");
        var saved = HttpFileDownload.StallTimeout;
        HttpFileDownload.StallTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            var done = new TaskCompletionSource<(Exception? Error, bool Cancelled)>();
            long received = 0;
            HttpFileDownload.Start($"http://127.0.0.1:{port}/file.bundle", path, null,
                (bytes, _) => Interlocked.Exchange(ref received, bytes),
                (error, cancelled) => done.TrySetResult((error, cancelled)),
                CancellationToken.None);

            // The 20 seconds are only a guard that turns a hang into a failure; the stall itself
            // should end the download after about 300 milliseconds.
            var finished = await Task.WhenAny(done.Task, Task.Delay(TimeSpan.FromSeconds(20)));
            Assert.True(finished == done.Task, "the stalled download never ended");
            var (error, cancelled) = await done.Task;
            // A stall counts as an error, not as a cancellation, so callers can tell it from a
            // stop they asked for.
            Assert.False(cancelled);
            Assert.IsType<TimeoutException>(error);
            Assert.Equal(100, Interlocked.Read(ref received));
            Assert.False(File.Exists(path));
        }
        finally
        {
            HttpFileDownload.StallTimeout = saved;
            release.Cancel();
            await server;
        }
    }
}
