/*
 * Sends web requests to a loopback HTTP server and checks what the caller and the server each see:
 * results, codes, headers, bodies, time limits, aborts and the thread of completion. A test maps
 * its paths on Server first, then either passes the request to Finish, which sends it and steps
 * frames until it is done, or sends it itself when the moments before completion matter.
 * Completion needs frames, so a test that only waits would see no end. Server.Requests keeps what
 * arrived, for checks of the sending side.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vessa.Tests.Web;

public sealed class WebRequestHttpTests : WebRequestTest
{
    [Fact]
    public void A_get_gives_text_bytes_code_and_headers_and_completes_only_in_a_frame_on_the_main_thread()
    {
        Server.Map("/hello", async c =>
        {
            c.Response.ContentType = "text/plain; charset=utf-8";
            c.Response.AddHeader("X-Answer", "42");
            // The leading byte order mark takes 3 UTF-8 bytes, the two Chinese characters 6 and ",
            // web" 5, so 14 bytes are sent. Data and DownloadedBytes count all 14, while Text
            // comes out without the mark.
            var body = Encoding.UTF8.GetBytes("\uFEFF你好, web");
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        });
        using var request = WebRequest.Get(Server.Url("/hello"));
        var completedOnMain = false;
        var completions = 0;
        var op = request.SendWebRequest();
        op.Completed += _ =>
        {
            completions++;
            completedOnMain = MainThread.IsMainThread;
        };
        // A second send hands back the operation already running, so the handler added above still
        // belongs to the one transfer.
        Assert.Same(op, request.SendWebRequest());

        // The transfer ends on a worker; nothing of it shows until a frame hands it over.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // This wait must not step the host: a frame here could complete the request and spoil the
        // InProgress checks below.
        while (Server.Requests.IsEmpty && clock.Elapsed < Patience)
            Thread.Sleep(5);
        // The server records the request before the answer has necessarily been read, so this
        // gives the worker time to finish the transfer. Without it the checks below could pass
        // only because the answer was still on its way.
        Thread.Sleep(200);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal(0, completions);
        Assert.True(RunFramesUntil(() => request.IsDone));

        Assert.True(request.IsDone);
        Assert.True(op.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("你好, web", request.Text);
        Assert.Equal(Encoding.UTF8.GetByteCount("\uFEFF你好, web"), request.Data.Length);
        Assert.Equal((ulong)request.Data.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
        // The server sent X-Answer, so response headers are found whatever the case of the name.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.StartsWith("text/plain", request.GetResponseHeader("Content-Type"));
        Assert.Equal(1, completions);
        Assert.True(completedOnMain);

        var late = 0;
        // A handler added after completion runs during the subscription itself, so late is 1 with
        // no further frame.
        op.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Headers_and_post_bodies_reach_the_server()
    {
        Server.MapText("/echo", "ok");
        using var get = WebRequest.Get(Server.Url("/echo"));
        get.SetRequestHeader("X-Token", "first");
        // Header names differ only in case here, so this replaces "first" instead of adding a
        // second value.
        get.SetRequestHeader("x-token", "second");
        get.SetRequestHeader("Accept", "text/plain");
        Finish(get);

        using var post = WebRequest.Post(Server.Url("/echo"), "{\"name\":\"安\"}", "application/json");
        // An explicit Content-Type wins over the one passed to Post.
        post.SetRequestHeader("Content-Type", "application/json; charset=utf-8");
        Finish(post);

        // Names and values are percent-encoded before being joined: the space becomes %20, not a
        // plus sign, and the & inside "a&b" becomes %26, so it can't be read as the start of
        // another pair.
        using var form = WebRequest.PostForm(Server.Url("/echo"), [KeyValuePair.Create("user name", "a&b"), KeyValuePair.Create("n", "1")]);
        Finish(form);

        using var raw = WebRequest.Post(Server.Url("/echo"), new byte[] { 0, 1, 2, 255 }, "application/octet-stream");
        Finish(raw);

        // Each Finish waits for its request to end before the next is sent, so indexes 0 to 3 are
        // get, post, form and raw.
        var received = Server.Requests.ToArray();
        Assert.Equal(4, received.Length);
        Assert.Equal("GET", received[0].Method);
        Assert.Equal("second", received[0].Headers["X-Token"]);
        Assert.Equal("text/plain", received[0].Headers["Accept"]);
        Assert.Equal("POST", received[1].Method);
        Assert.Equal("{\"name\":\"安\"}", received[1].BodyText);
        Assert.Equal("application/json; charset=utf-8", received[1].Headers["Content-Type"]);
        Assert.Equal("user%20name=a%26b&n=1", received[2].BodyText);
        Assert.Equal("application/x-www-form-urlencoded", received[2].Headers["Content-Type"]);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, received[3].Body);
        Assert.All(new[] { get, post, form, raw }, r => Assert.Equal(WebRequestResult.Success, r.Result));
        // Headers are closed once a request has been sent; a late change throws rather than being
        // silently lost.
        Assert.Throws<InvalidOperationException>(() => get.SetRequestHeader("X-Late", "no"));
    }

    /// <summary>
    /// Path, expected result, final status code and body text. "/missing" is mapped nowhere, so its
    /// 404 is the server's answer to an unknown path. "/moved-twice" goes by 301 to "/moved" and on
    /// to "/target", and only the last answer, 200 with "landed", is reported. "/broken" shows that
    /// the body of an error answer stays readable.
    /// </summary>
    public static TheoryData<string, WebRequestResult, long, string> Statuses => new()
    {
        { "/missing", WebRequestResult.ProtocolError, 404, "" },
        { "/broken", WebRequestResult.ProtocolError, 500, "server fault" },
        { "/empty", WebRequestResult.Success, 204, "" },
        { "/moved", WebRequestResult.Success, 200, "landed" },
        { "/moved-twice", WebRequestResult.Success, 200, "landed" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Status_codes_map_to_results_and_redirects_are_followed(string path, WebRequestResult result, long code, string text)
    {
        Server.MapText("/broken", "server fault", status: 500)
            .MapBytes("/empty", [], status: 204)
            .MapText("/target", "landed")
            .MapRedirect("/moved", "/target")
            .MapRedirect("/moved-twice", Server.Url("/moved"), 301);
        using var request = Finish(WebRequest.Get(Server.Url(path)));
        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(text, request.Text);
        if (result == WebRequestResult.ProtocolError)
            Assert.Contains(code.ToString(), request.Error);
        else
            Assert.Null(request.Error);
    }

    [Fact]
    public void A_silent_server_fails_the_request_after_its_time_limit()
    {
        Server.MapSilent("/silent");
        using var request = WebRequest.Get(Server.Url("/silent"));
        // The limit is in seconds. The lower bound of 0.9 s below leaves a little room for timer
        // rounding, yet still fails if the request ends without waiting.
        request.Timeout = 1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Finish(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), $"ended after {clock.Elapsed}");
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        int port;
        // Port 0 lets the system pick a free port, which can be read only after Start. Leaving the
        // block closes the listener, so nothing accepts on that port when the request is made.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var request = Finish(WebRequest.Get($"http://127.0.0.1:{port}/nothing"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Data);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_its_late_answer_is_dropped()
    {
        Server.MapSilent("/silent");
        using var request = WebRequest.Get(Server.Url("/silent"));
        var op = request.SendWebRequest();
        var completions = 0;
        op.Completed += _ => completions++;
        Host.Step();
        request.Abort();
        // No frame runs between Abort and this check: the abort itself completes the request.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        // These frames give the cancelled transfer a chance to report its own end; it must neither
        // complete the operation again nor replace the error.
        Host.Step(30);
        Assert.Equal(1, completions);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_routine_that_yields_the_operation_goes_on_once_the_request_is_done()
    {
        Server.MapText("/data", "payload");
        var runner = new SceneObject("runner").AddComponent<RoutineHolder>();
        string? seen = null;
        runner.StartRoutine(Fetch());
        Assert.True(RunFramesUntil(() => seen is not null));
        Assert.Equal("payload", seen);

        System.Collections.IEnumerator Fetch()
        {
            // The request is disposed when the routine runs to its end, so Text has to be copied
            // into seen before that.
            using var request = WebRequest.Get(Server.Url("/data"));
            yield return request.SendWebRequest();
            seen = request.Text;
        }
    }

    /// <summary>
    /// Empty on purpose: the test needs only some component on a scene object to start a routine
    /// from.
    /// </summary>
    private sealed class RoutineHolder : Behaviour
    {
    }
}
