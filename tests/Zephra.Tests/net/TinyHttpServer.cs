/*
 * Accepts clients in one background loop and gives each its own task, which reads a single
 * request, records it, takes a response and closes the connection. Accepting begins in the
 * constructor, so Port and Url can be used as soon as it returns. The tasks run beside the test's
 * thread, so the request list and the response queue are each guarded by a lock on themselves.
 * Queue an answer before sending the request it is meant for.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZephraEngine.Tests.Net;

/// <summary>
/// A small real HTTP/1.1 server on a loopback port of the system's choice: answers every request with the
/// next of its queued responses (the last one repeats) and records what each request was.
/// </summary>
public sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Queue<(int Status, byte[] Body)> _responses = new();
    private readonly List<string> _requests = [];
    /// <summary>
    /// Guarded by the lock on _responses. Its starting value is the reply when no answer was ever
    /// queued: 200 with an empty body.
    /// </summary>
    private (int Status, byte[] Body) _last = (200, []);

    public TinyHttpServer()
    {
        _listener.Start();
        // The real port is known only once the listener has started, since 0 was asked for.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    public string Url(string path = "/x") => "http://127.0.0.1:" + Port + path;

    /// <summary>"METHOD /path body" of each request, with its headers after a "|".</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests)
                return [.. _requests];
        }
    }

    public TinyHttpServer Answer(int status, string body = "") => Answer(status, Encoding.UTF8.GetBytes(body));

    public TinyHttpServer Answer(int status, byte[] body)
    {
        lock (_responses)
            _responses.Enqueue((status, body));
        return this;
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept, reads and writes, which all take this token; the
        // loops swallow the resulting exceptions.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a slow client doesn't hold up the next accept.
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reading byte by byte stops exactly after the blank line, so no byte of the body is
            // swallowed with the head.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0)
                    return;
                head.Append((char)one[0]);
            }
            var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
            await stream.ReadExactlyAsync(body, _stop.Token);
            var parts = lines[0].Split(' ');
            // Of the headers just those starting with "X-" are recorded: a POST to /x with body
            // "hi" and X-A: 1 becomes "POST /x hi|X-A=1".
            var extra = string.Join(",", headers.Where(h => h.Key.StartsWith("X-", StringComparison.OrdinalIgnoreCase)).Select(h => h.Key + "=" + h.Value));
            // Recorded before the reply is written, so a client that has its answer will find its
            // request in Requests.
            lock (_requests)
                _requests.Add(parts[0] + " " + parts[1] + " " + Encoding.UTF8.GetString(body) + (extra.Length > 0 ? "|" + extra : ""));
            (int Status, byte[] Body) response;
            // One lock covers the dequeue and _last, so parallel requests can't mix them up.
            // Queued answers 500 and 200 are served as 500, 200, 200 and so on.
            lock (_responses)
                response = _last = _responses.TryDequeue(out var next) ? next : _last;
            var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {response.Status} Status\r\nContent-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(reply, _stop.Token);
            await stream.WriteAsync(response.Body, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
