/*
 * Gives web tests a real server to talk to, with answers chosen by the path of the request. The
 * constructor binds a port and starts AcceptLoop, which hands each request to a Serve task of its
 * own. Serve reads the body, records the request, runs the mapped handler and closes the response.
 * The other Map methods build handlers and register them through Map, which may be called while
 * the server runs. Dispose cancels _stop, which releases held answers, and stops the listener,
 * which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vessa.Tests.Web;

/// <summary>A request as the loopback server received it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// Decodes as UTF-8 whatever charset the Content-Type header names.
    /// </summary>
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, answering by path from handlers the test maps.
/// Unmapped paths get 404. Every request is recorded.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    /// <summary>
    /// Paths match exactly, with upper and lower case kept apart. Tests add routes while Serve
    /// tasks look them up, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        // HttpListener can't bind port 0: take a free port from the system and retry if someone else took it first.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // Failures of attempts 0 to 19 are retried with a new listener and port. The
                // filter lets the 21st failure out of the constructor.
                listener.Close();
            }
        }
        // Started last, because AcceptLoop reads _listener.
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string Url(string path) => BaseUrl + path;

    /// <summary>
    /// Serve adds a request before answering it, so those that get 404 or are held by MapSilent are
    /// here too. The order is that in which bodies were fully read, which can differ from the order
    /// of arrival.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public LoopbackHttpServer Map(string path, Func<HttpListenerContext, Task> handler)
    {
        // The path is compared with the URL's escaped path without its query, so a space must be
        // mapped as %20. Mapping a path again replaces its handler.
        _routes[path] = handler;
        return this;
    }

    /// <summary>Answers <paramref name="path"/> with a fixed status, body and content type.</summary>
    public LoopbackHttpServer MapBytes(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        Map(path, async context =>
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = contentType;
            // A 204 answer may not carry a body, so the one passed in is ignored.
            if (status != 204)
            {
                // Must be set before the first write, which sends the headers.
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
            }
        });

    public LoopbackHttpServer MapText(string path, string body, string contentType = "text/plain; charset=utf-8", int status = 200) =>
        MapBytes(path, Encoding.UTF8.GetBytes(body), contentType, status);

    /// <summary>Answers <paramref name="path"/> with a redirect to <paramref name="target"/>.</summary>
    public LoopbackHttpServer MapRedirect(string path, string target, int status = 302) =>
        Map(path, context =>
        {
            context.Response.StatusCode = status;
            context.Response.RedirectLocation = target;
            return Task.CompletedTask;
        });

    /// <summary>Holds the answer to <paramref name="path"/> until the server stops (for time limits and aborts).</summary>
    public LoopbackHttpServer MapSilent(string path) =>
        Map(path, async _ =>
        {
            // Cancelling is the normal way out here. The handler then returns, and Serve goes on
            // to close the response.
            try
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });

    public void Dispose()
    {
        // Comes before the listener is stopped, so held handlers are released and the loop sees
        // the stop. The source is disposed last, after the wait, because the loop still reads it.
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw, and that is how the loop
                // ends while it waits for a request.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a held request doesn't keep others from being accepted.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            // Read to its end before the handler runs, so handlers find the input stream used up.
            // A test gets the body from Requests.
            await context.Request.InputStream.CopyToAsync(body);
            var headers = context.Request.Headers.AllKeys.Where(k => k is not null)
                .ToDictionary(k => k!, k => context.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
            var path = context.Request.Url!.AbsolutePath;
            Requests.Enqueue(new ReceivedRequest(context.Request.HttpMethod, path, headers, body.ToArray()));
            if (_routes.TryGetValue(path, out var handler))
                await handler(context);
            else
                context.Response.StatusCode = 404;
            // Sends the answer, so handlers needn't close the response themselves.
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client went away (an abort, a time limit); nothing to answer.
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe gives it up on return, so it can be
        // taken again before the listener starts; the constructor's retry covers that.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
