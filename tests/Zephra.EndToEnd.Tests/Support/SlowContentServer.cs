using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zephra.EndToEnd.Tests.Support;

/// <summary>How a file of the content server fails on purpose.</summary>
public enum ServedFailure
{
    NotFound,

    /// <summary>The right length, one byte changed: the checksum doesn't match.</summary>
    WrongBytes,

    /// <summary>The full length announced, the connection cut half-way.</summary>
    Truncated,
}

/// <summary>
/// A loopback content server for the update's end-to-end tests: it serves the "px9/…" tree of whichever
/// folder <see cref="Root"/> names at the moment (so a test can roll the server back), the remote project
/// configuration, files cut into slices with a pause before each (so an update lasts long enough to be
/// killed at any point of it), and files that fail on purpose.
/// </summary>
public sealed class SlowContentServer : IAsyncDisposable
{
    public const string Config = "isUpdate,true\nupdateVersion,1.0.0\n";

    private const int Slices = 4;

    private readonly WebApplication _app;
    private readonly List<string> _requests = [];
    private readonly Dictionary<string, ServedFailure> _failures = new(StringComparer.Ordinal);
    private volatile string _root = "";
    private long _pauseTicks;

    private SlowContentServer(WebApplication app) => _app = app;

    /// <summary>The folder whose "px9/…" tree is served.</summary>
    public string Root
    {
        get => _root;
        set => _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value)) + Path.DirectorySeparatorChar;
    }

    /// <summary>The pause before each of a file's slices; zero serves at full speed.</summary>
    public TimeSpan SlicePause
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _pauseTicks));
        set => Interlocked.Exchange(ref _pauseTicks, value.Ticks);
    }

    /// <summary>While set, every request fails with 503, the configuration included: a start as without a server.</summary>
    public bool Down { get; set; }

    /// <summary>"http://127.0.0.1:PORT/px9/", the client's content-server setting.</summary>
    public string ContentServerUrl { get; private set; } = "";

    /// <summary>The paths of the files asked for below the platform folder, in order.</summary>
    public IReadOnlyList<string> Files
    {
        get
        {
            lock (_requests)
                return [.. _requests];
        }
    }

    public static async Task<SlowContentServer> StartAsync(string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new SlowContentServer(app) { Root = root };
        app.Run(server.ServeAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.ContentServerUrl = "http://127.0.0.1:" + new Uri(address).Port + "/px9/";
        return server;
    }

    public void Fail(string file, ServedFailure failure)
    {
        lock (_failures)
            _failures[file] = failure;
    }

    public void ClearFailures()
    {
        lock (_failures)
            _failures.Clear();
    }

    public void ClearRequests()
    {
        lock (_requests)
            _requests.Clear();
    }

    public async ValueTask DisposeAsync()
    {
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }

    private async Task ServeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        var response = context.Response;
        if (Down)
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        if (path == "/px9/ProjectConfig.procfg")
        {
            await response.WriteAsync(Config, context.RequestAborted);
            return;
        }
        const string folder = "/px9/1.0.0/Android/";
        var name = path.StartsWith(folder, StringComparison.Ordinal) ? path[folder.Length..] : null;
        if (name is null || name.Split('/').Contains(".."))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        lock (_requests)
            _requests.Add(name);
        var file = Path.Combine(_root, path.TrimStart('/'));
        ServedFailure? failure = null;
        lock (_failures)
        {
            if (_failures.TryGetValue(name, out var f))
                failure = f;
        }
        if (failure == ServedFailure.NotFound || !File.Exists(file))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        if (failure == ServedFailure.WrongBytes)
            bytes[bytes.Length / 2] ^= 0x5a;
        response.ContentLength = bytes.Length;
        var sent = failure == ServedFailure.Truncated ? bytes.Length / 2 : bytes.Length;
        var slice = Math.Max(1, (bytes.Length + Slices - 1) / Slices);
        for (var at = 0; at < sent; at += slice)
        {
            if (SlicePause > TimeSpan.Zero)
                await Task.Delay(SlicePause, context.RequestAborted);
            await response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(slice, sent - at)), context.RequestAborted);
            await response.Body.FlushAsync(context.RequestAborted);
        }
        if (failure == ServedFailure.Truncated)
        {
            // Let the client take what was sent before the reset throws it away.
            await Task.Delay(300, context.RequestAborted);
            context.Abort();
        }
    }
}
