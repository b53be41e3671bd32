/*
 * Measures a 64-byte message going to a loopback echo server and back, once through the engine's
 * network manager and once over a bare socket. Setup starts the echo server first, then the Lua
 * environment whose script counts received messages, and then connects both clients to the same
 * port. ThroughNetWork steps the headless host until the script's counter moves, while BareSocket
 * blocks until the echo has been read in full. Both keep one message in flight at a time, so the
 * figures are latency and not throughput.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Vessa;
using ZephraEngine;

/// <summary>
/// Loopback round trips: a body sent through <see cref="NetWorkManager"/> to an echo server and back into
/// "NetWork.OnMessage" (frames run until the script has it), against a bare socket that writes the framed
/// body and reads the echo. Figures are per round trip.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class NetRoundTripBenchmarks
{
    private const int Trips = 200;
    /// <summary>
    /// The counter is read through the function Probe.Got, which gives the host one handle to call
    /// for each check.
    /// </summary>
    private const string Script = """
                                  got = 0
                                  NetWork = {}
                                  function NetWork.OnMessage(body, length) got = got + 1 end
                                  Probe = {}
                                  function Probe.Got() return got end
                                  """;

    private readonly byte[] _body = new byte[64];
    /// <summary>
    /// The 64 bytes of the body plus the 2 bytes of length in front of it. It has to change
    /// together with _body, or the bare loop would wait for the wrong number of bytes.
    /// </summary>
    private readonly byte[] _reply = new byte[66];
    private TcpListener _echo = null!;
    private CancellationTokenSource _stop = null!;
    private HeadlessHost _host = null!;
    private NetWorkManager _net = null!;
    private Vessa.Lua.LuaFunction _got = null!;
    private Socket _bare = null!;
    private byte[] _frame = [];
    private string _sources = "";

    [GlobalSetup]
    public void Setup()
    {
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "zephra-bench-data");
        LogWrapper.SetLogLevel(ELogLevel.ERROR);
        Engine.Reset();
        _host = new HeadlessHost();
        // Port 0 lets the system pick a free port; the number is read back from LocalEndpoint once
        // the listener has started.
        _echo = new TcpListener(IPAddress.Loopback, 0);
        _echo.Start();
        _stop = new CancellationTokenSource();
        // The task is not awaited: it serves connections in the background until Cleanup cancels
        // the token.
        _ = EchoAsync(_stop.Token);

        _sources = Directory.CreateTempSubdirectory("zephra-bench-net-").FullName;
        File.WriteAllText(Path.Combine(_sources, "Main.lua"), Script);
        LuaConst.sLuaScriptsSearchPaths = [_sources];
        DevelopSettings.sDebugMode = DevelopSettings.DebugMode.Disabled;
        var manager = LuaManager.Get();
        manager.InitializeForEditor();
        manager.LoadWorkspaceScripts();
        _got = manager.GetEnv()!.GetFunction("Probe.Got")!;

        var port = (ushort)((IPEndPoint)_echo.LocalEndpoint).Port;
        _net = NetWorkManager.Get();
        _host.Step();
        if (!_net.Connect("127.0.0.1", port))
            throw new InvalidOperationException("no echo server");
        _bare = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _bare.Connect(IPAddress.Loopback, port);
        _frame = new byte[_body.Length + 2];
        // The length goes in front with the high byte first. 64 fits in the low byte, so the frame
        // starts with 0, 64; a body of 256 bytes or more would need the first byte set too.
        _frame[1] = (byte)_body.Length;
        // One pass through each path before measuring, which also shows that both connections
        // work.
        ThroughNetWork();
        BareSocket();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both clients close before the echo server stops, and the Lua handle is released before
        // the engine is reset.
        _net.Close();
        _bare.Dispose();
        _stop.Cancel();
        _echo.Stop();
        _got.Dispose();
        Engine.Reset();
        Directory.Delete(_sources, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Trips, Description = "bare socket echo loop")]
    public void BareSocket()
    {
        for (var i = 0; i < Trips; i++)
        {
            _bare.Send(_frame);
            var read = 0;
            // TCP keeps no message borders, so the 66 bytes may arrive in several pieces, say 40
            // and then 26; read is the offset at which the next piece goes.
            while (read < _reply.Length)
                read += _bare.Receive(_reply, read, _reply.Length - read, SocketFlags.None);
        }
    }

    [Benchmark(OperationsPerInvoke = Trips, Description = "NetWorkManager.Send to NetWork.OnMessage")]
    public void ThroughNetWork()
    {
        for (var i = 0; i < Trips; i++)
        {
            // Taken before the send, so that the reply can't be counted in the starting value. The
            // loop then runs frames until the script has handled the message.
            var before = _got.Invoke<long>();
            _net.Send(_body);
            while (_got.Invoke<long>() == before)
                _host.Step();
        }
    }

    /// <summary>
    /// Accepts connections in a loop and gives each client its own task and buffer, so the two
    /// benchmark clients don't wait for each other. Cancelling the token or stopping the listener
    /// ends the accept with one of the exceptions caught below, which is the normal way out.
    /// </summary>
    private async Task EchoAsync(CancellationToken stop)
    {
        try
        {
            while (true)
            {
                var client = await _echo.AcceptTcpClientAsync(stop);
                client.NoDelay = true;
                _ = Task.Run(async () =>
                {
                    var buffer = new byte[65536];
                    var stream = client.GetStream();
                    int n;
                    // A read of 0 bytes means that the client has closed, which ends its loop.
                    // Just the n bytes read are echoed, not the whole buffer.
                    while ((n = await stream.ReadAsync(buffer, stop)) > 0)
                        await stream.WriteAsync(buffer.AsMemory(0, n), stop);
                }, stop);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
        }
    }
}
