using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Zephra.DevServer;

/// <summary>
/// The loopback game server of the sample game: TCP on 127.0.0.1, each message a 2-byte big-endian body
/// length and the body (<see cref="GameMessage"/>). A player logs in with a name and gets its player data
/// and a welcome push; heartbeats are answered, chat lines echoed. Runs in the process that starts it.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly Action<string>? _log;
    private readonly ConcurrentDictionary<int, GameSession> _sessions = new();
    private readonly ConcurrentDictionary<string, int> _players = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private Task _accepting = Task.CompletedTask;
    private int _nextSession;
    private int _logins;
    private int _stopped;

    private GameServer(TcpListener listener, Action<string>? log)
    {
        _listener = listener;
        _log = log;
    }

    public int Port { get; private set; }

    /// <summary>"127.0.0.1:PORT".</summary>
    public string Address => "127.0.0.1:" + Port;

    /// <summary>Open connections.</summary>
    public int SessionCount => _sessions.Count;

    /// <summary>Logins answered so far.</summary>
    public int Logins => Volatile.Read(ref _logins);

    /// <summary>Starts listening on 127.0.0.1; a taken port throws <see cref="SocketException"/>.</summary>
    public static GameServer Start(GameServerOptions options)
    {
        var listener = new TcpListener(IPAddress.Loopback, options.Port);
        listener.Start();
        var server = new GameServer(listener, options.Log) { Port = ((IPEndPoint)listener.LocalEndpoint).Port };
        server._accepting = server.AcceptAsync();
        return server;
    }

    /// <summary>
    /// Points a packed game at this server: its settings file ("settings.json" in the package folder) gets
    /// this server's loopback address as the game server's.
    /// </summary>
    public void ServePackage(string packageFolder)
    {
        var file = Path.Combine(packageFolder, "settings.json");
        var settings = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file))?.AsObject() ?? [] : [];
        settings["gameServerHost"] = "127.0.0.1";
        settings["gameServerPort"] = Port;
        File.WriteAllText(file, settings.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Sends a push notice to every logged-in player.</summary>
    public void Push(string text)
    {
        foreach (var session in _sessions.Values)
        {
            if (session.PlayerName is not null)
                session.Send(GameMessage.Of(GameMessageCode.Push, text));
        }
    }

    /// <summary>Drops every connection: a clean close, or with <paramref name="reset"/> a reset.</summary>
    public void DropAll(bool reset = false)
    {
        foreach (var session in _sessions.Values)
            session.Drop(reset);
    }

    /// <summary>Waits until <paramref name="count"/> connections are open; false after <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitForSessionsAsync(int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (SessionCount != count)
        {
            if (DateTime.UtcNow > until)
                return false;
            await Task.Delay(20).ConfigureAwait(false);
        }
        return true;
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        _stop.Cancel();
        _listener.Stop();
        DropAll();
        try
        {
            await _accepting.ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    internal void Log(string line) => _log?.Invoke(line);

    /// <summary>The player data of a login: the same id for the same name for as long as the server runs.</summary>
    internal GameMessage LogIn(string name)
    {
        var id = _players.GetOrAdd(name, _ => 1000 + _players.Count + 1);
        Interlocked.Increment(ref _logins);
        return GameMessage.Of(GameMessageCode.LoginReply, id.ToString(System.Globalization.CultureInfo.InvariantCulture), name, "1", "100");
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            var id = Interlocked.Increment(ref _nextSession);
            var session = new GameSession(this, id, client);
            _sessions[id] = session;
            Log($"#{id} connected from {client.Client.RemoteEndPoint}");
            _ = RunAsync(session);
        }
    }

    private async Task RunAsync(GameSession session)
    {
        try
        {
            await session.RunAsync(_stop.Token).ConfigureAwait(false);
        }
        finally
        {
            _sessions.TryRemove(session.Id, out _);
            Log($"#{session.Id} closed");
        }
    }
}
