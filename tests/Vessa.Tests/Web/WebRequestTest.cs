using System.Diagnostics;
using Vessa.Tests.Support;

namespace Vessa.Tests.Web;

/// <summary>Base of web request tests: a fresh engine and a loopback server; frames run until a request is done.</summary>
public abstract class WebRequestTest : EngineTest
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    protected LoopbackHttpServer Server { get; } = new();

    /// <summary>Sends the request and runs frames until it is done; fails after a generous bound.</summary>
    protected WebRequest Finish(WebRequest request)
    {
        request.SendWebRequest();
        Assert.True(RunFramesUntil(() => request.IsDone), $"{request} didn't finish within {Patience.TotalSeconds} s");
        return request;
    }

    protected bool RunFramesUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}
