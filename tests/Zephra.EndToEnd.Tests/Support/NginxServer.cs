using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Zephra.EndToEnd.Tests.Support;

/// <summary>
/// Debian's nginx run by a test: a server block of the caller's inside a configuration of its own, every
/// path (logs, pid, temp files) in a temporary prefix, on a free loopback port, in the foreground as a
/// child of the test (not as a system service). Disposing stops it and removes the prefix.
/// </summary>
public sealed partial class NginxServer : IDisposable
{
    public const string Executable = "/usr/sbin/nginx";

    private const int Attempts = 5;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process _process;
    private readonly string _prefix;

    private NginxServer(Process process, string prefix, int port)
    {
        _process = process;
        _prefix = prefix;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The content-server address of the served tree, as the client's settings want it.</summary>
    public string ContentServerUrl => $"http://127.0.0.1:{Port}/px9/";

    /// <summary>The (path with query, status) of each request so far, from the access log.</summary>
    public IReadOnlyList<(string Path, int Status)> Requests
    {
        get
        {
            var log = Path.Combine(_prefix, "access.log");
            if (!File.Exists(log))
                return [];
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var text = new StreamReader(stream).ReadToEnd();
            return RequestLine().Matches(text).Select(m => (m.Groups[1].Value, int.Parse(m.Groups[2].Value))).ToList();
        }
    }

    /// <summary>
    /// Starts nginx with <paramref name="serverBlock"/> (a <c>server { ... }</c> of the http context) whose
    /// <c>listen</c> line becomes this server's loopback port. Fails the test when nginx is not installed.
    /// </summary>
    public static NginxServer Start(string serverBlock)
    {
        Assert.True(File.Exists(Executable), $"{Executable} is missing: scripts/test.sh installs Debian's nginx package.");
        var prefix = Directory.CreateTempSubdirectory("zephra-nginx-").FullName;
        string failures = "";
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            // The port is free now; another process may still take it before nginx binds it, so try again then.
            var port = FreePort();
            var config = Path.Combine(prefix, "nginx.conf");
            File.WriteAllText(config, Configuration(prefix, ListenLine().Replace(serverBlock, $"listen 127.0.0.1:{port};")));
            var process = Launch(prefix, config);
            if (WaitUntilListening(process, prefix, port))
                return new NginxServer(process, prefix, port);
            failures += $"attempt {attempt + 1} on port {port}: {Stop(process)}\n";
        }
        Directory.Delete(prefix, recursive: true);
        throw new InvalidOperationException("nginx didn't start:\n" + failures);
    }

    public void Dispose()
    {
        Stop(_process);
        try
        {
            Directory.Delete(_prefix, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Configuration(string prefix, string serverBlock)
    {
        // Started as root, the workers drop to an unprivileged user, as in a deployment.
        var user = Environment.UserName == "root" ? "user nobody nogroup;\n" : "";
        return $$"""
            {{user}}daemon off;
            worker_processes 1;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log info;
            events { worker_connections 64; }
            http {
                include /etc/nginx/mime.types;
                default_type application/octet-stream;
                access_log {{prefix}}/access.log;
                client_body_temp_path {{prefix}}/client_body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
            {{serverBlock}}
            }
            """;
    }

    private static Process Launch(string prefix, string config)
    {
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-p", prefix + "/", "-c", config, "-e", Path.Combine(prefix, "error.log") })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("nginx didn't start");
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>
    /// nginx writes its pid file only once it holds its ports, so a port taken meanwhile by someone else
    /// can't pass for it; then one connection shows it answers.
    /// </summary>
    private static bool WaitUntilListening(Process process, string prefix, int port)
    {
        var pidFile = Path.Combine(prefix, "nginx.pid");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !process.HasExited)
        {
            if (File.Exists(pidFile) && File.ReadAllText(pidFile).Trim() == process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                try
                {
                    using var client = new TcpClient();
                    client.Connect(IPAddress.Loopback, port);
                    return true;
                }
                catch (SocketException)
                {
                }
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Stops nginx and its workers; returns the tail of its error log, for a failure message.</summary>
    private static string Stop(Process process)
    {
        if (!process.HasExited)
        {
            // The whole tree: a worker left behind would keep serving the port.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(Patience);
        }
        var log = process.StartInfo.ArgumentList[^1];
        var tail = File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(5)) : "";
        process.Dispose();
        return tail;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"^\s*listen\s+[^;]+;", RegexOptions.Multiline)]
    private static partial Regex ListenLine();

    [GeneratedRegex("\"GET (\\S+) HTTP/[0-9.]+\" ([0-9]{3}) ")]
    private static partial Regex RequestLine();
}
