using System.Diagnostics;
using System.Text;

namespace ZephraEngine.Tests.Net;

/// <summary>A transport listener that records every event (from any thread) as a short line.</summary>
public sealed class HeardEvents
{
    private readonly List<string> _lines = [];

    public MsgEvent Listener => OnEvent;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds on the lines; fails after 20 s.</summary>
    public void WaitFor(string what, Func<IReadOnlyList<string>, bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition(Lines))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                Assert.Fail($"gave up waiting for {what}; heard: {string.Join(", ", Lines)}");
            Thread.Sleep(10);
        }
    }

    public void WaitForCount(int count) => WaitFor(count + " events", l => l.Count >= count);

    /// <summary>Gives late events a moment to arrive.</summary>
    public static void Settle() => Thread.Sleep(300);

    private void OnEvent(NetMsgEvent e)
    {
        var line = e.eventType switch
        {
            NetMsgEvent.EventType.BinMessage => "bin " + Convert.ToHexString(e.rawData ?? []),
            NetMsgEvent.EventType.TextMessage => "text " + e.data,
            _ => e.eventType.ToString(),
        };
        lock (_lines)
            _lines.Add(line);
    }

    public static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));
}
