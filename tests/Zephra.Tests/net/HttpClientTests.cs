/*
 * Drives the HTTP transport through NetAdapter against a small local server and checks both ends:
 * the request the server recorded and the event the listener heard. A test queues an answer,
 * connects, sends, then runs frames with StepUntil until one event has arrived. Connect only picks
 * the transport and keeps the address; the request goes out with SendMessage, so network failures
 * show up as an Error event and a logged line, not as a false result from Connect.
 */
using Vessa;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Net;

public sealed class HttpClientTests : ScriptHostTest
{
    private readonly TinyHttpServer _server = new();
    private readonly HeardEvents _heard = new();
    private readonly NetAdapter _adapter;

    public HttpClientTests()
    {
        // The listener is in place before any test connects, so no event can come too early to be
        // recorded.
        _adapter = new NetAdapter { OnSocketEvent = _heard.Listener };
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void An_empty_text_is_a_get_and_a_200_answer_raises_its_body_as_text()
    {
        _server.Answer(200, "你好");

        // The upper-case scheme shows that the transport is chosen without regard to case.
        Assert.True(_adapter.Connect(_server.Url().Replace("http://", "HTTP://")));
        var transport = Assert.IsType<HttpClient>(_adapter.client);
        Assert.Equal("httpClient", transport.SceneObject.Name);
        Assert.Equal("HttpClient", _adapter.ProtocolName);
        _adapter.SendMessage("");

        StepUntil(() => _heard.Lines.Count == 1);
        Assert.Equal(["text 你好"], _heard.Lines);
        // A recorded request reads method, path, space, body, so a GET without a body ends in a
        // space.
        Assert.Equal(["GET /x "], _server.Requests);
        // The answer released the request; the next close takes the component away.
        Assert.False(transport.Close());
        Host.Step();
        Assert.False(EngineObject.Alive(transport));
        Assert.False(transport.Close());
    }

    [Fact]
    public void A_text_is_posted_as_utf8_with_the_headers_given()
    {
        _server.Answer(200, "ok");
        Assert.True(_adapter.Connect(_server.Url()));

        _adapter.SendMessage("a=1&b=é", new Dictionary<string, string> { ["X-Token"] = "t1" });

        StepUntil(() => _heard.Lines.Count == 1);
        Assert.Equal(["POST /x a=1&b=é|X-Token=t1"], _server.Requests);
        Assert.Equal(["text ok"], _heard.Lines);
    }

    /// <summary>
    /// The logged line is compared by its start. Only the 204 row spells out the code: it has no
    /// body and is no transport failure, yet anything but 200 counts as an error.
    /// </summary>
    [Theory]
    [InlineData(204, " error: responseCode 204")]
    [InlineData(404, " error:")]
    [InlineData(500, " error:")]
    public void Any_answer_but_200_is_an_error(int status, string line)
    {
        _server.Answer(status, status == 204 ? "" : "no");
        Assert.True(_adapter.Connect(_server.Url()));

        // An empty collection expression cannot be a string, so this takes the byte array
        // overload, where the other tests send text.
        _adapter.SendMessage([]);

        StepUntil(() => _heard.Lines.Count == 1);
        Assert.Equal(["Error"], _heard.Lines);
        Assert.Contains(ErrorLines, l => l.StartsWith(_server.Url() + line));
    }

    [Fact]
    public void A_server_that_is_not_there_is_an_error()
    {
        var url = "http://127.0.0.1:" + LoopbackPeer.ClosedPort() + "/x";
        // True even though nobody listens there: the refusal comes only once the message is sent.
        Assert.True(_adapter.Connect(url));

        _adapter.SendMessage("");

        StepUntil(() => _heard.Lines.Count == 1);
        Assert.Equal(["Error"], _heard.Lines);
        Assert.Contains(ErrorLines, l => l.StartsWith(url + " error:"));
    }

    [Fact]
    public void The_diagnostic_adapter_fetches_the_test_url_of_the_settings_and_logs_what_it_hears()
    {
        _server.Answer(200, "isUpdate,true");
        File.WriteAllText(Path.Combine(PackageFolder, DeploymentSettings.FileName), "{\"netTestUrl\": \"" + _server.Url("/cfg") + "\"}");
        DeploymentSettings.Reload();
        try
        {
            // Adding the component and running frames is enough to start the fetch; the test
            // itself never connects or sends. The settings must therefore be written and reloaded
            // before this line.
            var diagnostic = new SceneObject("diagnostic").AddComponent<TestNetAdapter>();

            StepUntil(() => ErrorLines.Any(l => l.StartsWith("host:")));

            Assert.Equal(["GET /cfg "], _server.Requests);
            Assert.Equal(["host:" + _server.Url("/cfg") + " isUpdate,true"], ErrorLines);
            Assert.Equal("HttpClient", diagnostic.Adapter!.ProtocolName);
        }
        finally
        {
            DeploymentSettings.Reload();
        }
    }

    /// <summary>
    /// Runs up to 2000 frames with a 5 ms pause after each, so it gives up after 10 s at the
    /// earliest. The condition is tested before each frame, so one that already holds runs none,
    /// and once more at the end to count the last frame.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(condition(), "gave up; heard: " + string.Join(", ", _heard.Lines));
    }
}
