using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Hosting;

namespace Zephra.DevServer;

/// <summary>
/// The loopback content server: GET of any file below the root (the packer's "px9/&lt;version&gt;/&lt;platform&gt;/…"
/// tree), and of the remote project configuration files under "/px9/" from their own folder when one is
/// given. Query strings are ignored. "/ws/echo" is a web-socket echo. Nothing outside the root (or the configuration folder) is ever served.
/// Runs in the process that starts it: the program, or a test that stops it when done.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    public const string BasePath = "px9/";
    public const string ConfigFile = "ProjectConfig.procfg";
    public const string ConfigFileGM = "ProjectConfigGM.procfg";

    private static readonly TimeSpan DropGrace = TimeSpan.FromMilliseconds(300);

    private readonly WebApplication _app;
    private readonly FileResolver _files;
    private readonly Action<string>? _log;
    private readonly List<string> _requests = [];
    private readonly List<(DropRule Rule, int Left)> _drops = [];
    private int _stopped;

    private ContentServer(WebApplication app, FileResolver files, Action<string>? log)
    {
        _app = app;
        _files = files;
        _log = log;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>"ws://127.0.0.1:PORT/ws/echo": the web-socket echo.</summary>
    public string WebSocketEchoUrl => "ws://127.0.0.1:" + Port + WebSocketEcho.Path;

    /// <summary>The base URL the client's content-server setting takes: <see cref="BaseUrl"/> + "px9/".</summary>
    public string ContentServerUrl => BaseUrl + BasePath;

    /// <summary>The paths asked for so far (without query strings), in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests)
                return [.. _requests];
        }
    }

    /// <summary>Starts listening on 127.0.0.1; the folders must exist.</summary>
    public static async Task<ContentServer> StartAsync(ContentServerOptions options, CancellationToken cancel = default)
    {
        var files = new FileResolver(options.Root, options.ConfigFolder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = files.Root });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, ManualLifetime>();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        var app = builder.Build();
        var server = new ContentServer(app, files, options.Log);
        app.UseWebSockets();
        app.Run(server.ServeAsync);
        await app.StartAsync(cancel).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseUrl = "http://127.0.0.1:" + server.Port + "/";
        return server;
    }

    /// <summary>Test switch: the matching requests lose their connection part-way through the file.</summary>
    public void DropConnection(DropRule rule)
    {
        lock (_drops)
            _drops.Add((rule, rule.Times));
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task ServeAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var path = request.Path.Value ?? "/";
        lock (_requests)
            _requests.Add(path);
        var line = request.Method + " " + path + request.QueryString;
        if (path == WebSocketEcho.Path)
        {
            await WebSocketEcho.ServeAsync(context, _log).ConfigureAwait(false);
            return;
        }

        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            _log?.Invoke(line + " -> 405");
            return;
        }
        var (file, status) = _files.Resolve(path);
        if (file is null)
        {
            response.StatusCode = status;
            _log?.Invoke(line + " -> " + status);
            return;
        }

        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.Asynchronous);
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentLength = stream.Length;
        response.ContentType = file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".procfg", StringComparison.OrdinalIgnoreCase)
            ? "text/plain; charset=utf-8"
            : "application/octet-stream";
        if (HttpMethods.IsHead(request.Method))
        {
            _log?.Invoke(line + " -> 200");
            return;
        }

        if (TakeDrop(path) is { } dropAfter)
        {
            var buffer = new byte[Math.Min(dropAfter, stream.Length)];
            var read = await stream.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, context.RequestAborted).ConfigureAwait(false);
            await response.Body.WriteAsync(buffer.AsMemory(0, read), context.RequestAborted).ConfigureAwait(false);
            await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            // An abort resets the connection, and a reset throws away what the client hasn't read yet:
            // give it a moment to take the part that was sent, so that the cut comes mid-file.
            await Task.Delay(DropGrace, context.RequestAborted).ConfigureAwait(false);
            context.Abort();
            _log?.Invoke(line + " -> 200, connection dropped after " + read + " of " + stream.Length + " bytes");
            return;
        }
        await stream.CopyToAsync(response.Body, context.RequestAborted).ConfigureAwait(false);
        _log?.Invoke(line + " -> 200 (" + stream.Length + " bytes)");
    }

    private long? TakeDrop(string path)
    {
        lock (_drops)
        {
            for (var i = 0; i < _drops.Count; i++)
            {
                var (rule, left) = _drops[i];
                if (left <= 0 || !path.EndsWith(rule.PathSuffix, StringComparison.Ordinal))
                    continue;
                _drops[i] = (rule, left - 1);
                return rule.AfterBytes;
            }
        }
        return null;
    }
}
