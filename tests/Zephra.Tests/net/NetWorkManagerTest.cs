using System.Diagnostics;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Net;

/// <summary>
/// Base of the game-server connection's tests: scripts whose "NetWork.OnMessage", "LoginNet.NetBreak" and
/// "Event.Brocast" write one trail, the connection component, and a raw loopback peer.
/// </summary>
public abstract class NetWorkManagerTest : ScriptHostTest
{
    private const string Scripts = """
                                   local trail = {}
                                   NetWork = {}
                                   function NetWork.OnMessage(body, length)
                                     if body == "fail" then error("handler broke") end
                                     trail[#trail + 1] = body .. "/" .. length
                                   end
                                   LoginNet = {}
                                   function LoginNet.NetBreak() trail[#trail + 1] = "break" end
                                   Event = {}
                                   function Event.Brocast(name) trail[#trail + 1] = "event " .. name end
                                   Probe = {}
                                   function Probe.Trail() return table.concat(trail, " ") end
                                   """;

    protected NetWorkManagerTest()
    {
        LogWrapper.LogLevel = ELogLevel.DEBUG;
        StartScripts(("Main", Scripts));
        Initialize();
        Net = NetWorkManager.Get();
        Host.Step();
    }

    protected NetWorkManager Net { get; }

    protected LoopbackPeer Peer { get; } = new();

    /// <summary>What the scripts heard so far, space-separated ("abc/3 break").</summary>
    protected string Trail => (string)LuaHelper.Call("Probe.Trail")![0]!;

    protected void ConnectToPeer()
    {
        Assert.True(Net.Connect("127.0.0.1", (ushort)Peer.Port));
        Peer.Accept();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after 20 s.</summary>
    protected void StepUntil(string what, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                Assert.Fail($"gave up waiting for {what}; the scripts heard: '{Trail}'");
            Host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>Runs frames for a while so that anything still coming can arrive.</summary>
    protected void Settle()
    {
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            Thread.Sleep(10);
        }
    }

    public override void Dispose()
    {
        Net.Close();
        Peer.Dispose();
        base.Dispose();
    }
}
