using Vessa;

namespace ZephraEngine;

/// <summary>
/// Diagnostic: when it starts, fetches the deployment's test URL through a <see cref="NetAdapter"/> (an
/// empty text is an HTTP GET) and logs every event the transport raises, at error level so that release
/// logs keep it.
/// </summary>
public sealed class TestNetAdapter : Behaviour
{
    private NetAdapter? adapter;

    /// <summary>The adapter it made when it started.</summary>
    public NetAdapter? Adapter => adapter;

    protected override void OnStart()
    {
        adapter = new NetAdapter { OnSocketEvent = OnSocketEvent };
        if (adapter.Connect(NetSettings.NetTestUrl))
            adapter.SendMessage("");
    }

    /// <summary>The line an event is logged as.</summary>
    public static string Describe(NetMsgEvent e)
    {
        var line = string.Format(System.Globalization.CultureInfo.InvariantCulture, "host:{0}", e.socket?.Host());
        return e.eventType switch
        {
            NetMsgEvent.EventType.Error => line + " error",
            NetMsgEvent.EventType.Connect => line + " Connect",
            NetMsgEvent.EventType.Disconnect => line + " Disconnect",
            NetMsgEvent.EventType.BinMessage => line + " " + System.Text.Encoding.UTF8.GetString(e.rawData ?? []),
            NetMsgEvent.EventType.TextMessage => line + " " + e.data,
            _ => line,
        };
    }

    private static void OnSocketEvent(NetMsgEvent e) => LogWrapper.LogError(Describe(e));
}
