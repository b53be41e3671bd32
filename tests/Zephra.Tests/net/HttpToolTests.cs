/*
 * Exercises the HTTP helpers reached through NetWorkManager: requests with retries, form posts and
 * picture downloads. Callbacks collect answers as a status and a text, where 0 is success with the
 * body and 1 is failure with the last error. The retries themselves are visible only in the
 * console, so OnLogged stores each line with its engine time and Tries parses them back into
 * attempts. Frames run by StepUntil carry the work forward.
 */
using Vessa;
using Vessa.Tests.Assets;

namespace ZephraEngine.Tests.Net;

public sealed class HttpToolTests : NetWorkManagerTest
{
    private readonly TinyHttpServer _server = new();
    /// <summary>
    /// Also serves as its own lock: OnLogged writes and Tries reads only while holding it.
    /// </summary>
    private readonly List<(double Time, string Line)> _console = [];
    private readonly List<(int Status, string Text)> _answers = [];

    public HttpToolTests()
    {
        EngineConsole.Logged += OnLogged;
    }

    public override void Dispose()
    {
        // Logged is reached through the type, not an instance, so a handler left behind would keep
        // this object alive and go on collecting lines from later tests.
        EngineConsole.Logged -= OnLogged;
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_request_that_keeps_failing_tries_five_times_half_a_second_apart_and_reports_the_last_error()
    {
        var url = "http://127.0.0.1:" + LoopbackPeer.ClosedPort() + "/form";

        Net.HttpRequest(url, (s, t) => _answers.Add((s, t)));

        StepUntil("the answer", () => _answers.Count == 1);
        var tries = Tries(url);
        // The count logged with a failure is the number of tries still left, so five tries run
        // from 4 down to 0.
        Assert.Equal([4, 3, 2, 1, 0], tries.Select(t => t.Count));
        // Zipping the list with itself shifted by one pairs each try with the next, giving four
        // gaps for five tries. The range around half a second leaves room for frame steps and for
        // the time a try itself takes.
        foreach (var (a, b) in tries.Zip(tries.Skip(1)))
            Assert.InRange(b.Time - a.Time, 0.45, 1.6);
        Assert.Equal(1, _answers[0].Status);
        Assert.False(string.IsNullOrEmpty(_answers[0].Text));
        Assert.Contains(tries[^1].Error, _answers[0].Text);
    }

    [Fact]
    public void The_first_success_answers_with_its_body()
    {
        // Answers are served in the order queued. The 500 and the 503 each cost a try and log 4
        // and 3; the 200 ends the loop without an error line, hence three requests but two logged
        // tries.
        _server.Answer(500, "busy").Answer(503, "busy").Answer(200, "done");

        Net.HttpRequest(_server.Url(), (s, t) => _answers.Add((s, t)));

        StepUntil("the answer", () => _answers.Count == 1);
        Assert.Equal((0, "done"), _answers[0]);
        Assert.Equal([4, 3], Tries(_server.Url()).Select(t => t.Count));
        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public void A_post_sends_the_form_fields()
    {
        _server.Answer(200, "ok");

        NetWorkManager.HttpTool.Reuqest(Net, _server.Url(), new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y" },
            (s, t) => _answers.Add((s, t)), isPost: true, maxTryTimes: 2);

        StepUntil("the answer", () => _answers.Count == 1);
        // One request although two tries were allowed: success stops the loop. The space in "x y"
        // travels as %20, not as a plus sign.
        Assert.Equal(["POST /x a=1&b=x%20y"], _server.Requests);
        Assert.Equal((0, "ok"), _answers[0]);
    }

    /// <summary>
    /// With zero tries nothing is sent, but the callback must still come, or a caller waiting for
    /// the answer would wait forever.
    /// </summary>
    [Fact]
    public void No_tries_at_all_is_a_failure_too()
    {
        Net.HttpRequest(_server.Url(), (s, t) => _answers.Add((s, t)), maxTryTimes: 0);

        StepUntil("the answer", () => _answers.Count == 1);
        Assert.Equal(1, _answers[0].Status);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_downloaded_picture_becomes_a_sprite_of_all_of_it()
    {
        // Width and height differ so that swapping them would show.
        _server.Answer(200, TestFiles.Png(6, 4));
        var sprites = new List<Sprite>();

        Net.DownloadSprite(_server.Url("/pic.png"), sprites.Add);

        StepUntil("the sprite", () => sprites.Count == 1);
        var sprite = sprites[0];
        Assert.Equal((6, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    /// <summary>
    /// Each row breaks one condition only: a valid picture under a 404 must be dropped for its
    /// status, and bytes that are no picture under a 200 must be dropped by decoding.
    /// </summary>
    [Theory]
    [InlineData(404, true)]
    [InlineData(200, false)]
    public void A_missing_or_undecodable_picture_gives_no_sprite(int status, bool png)
    {
        _server.Answer(status, png ? TestFiles.Png(2, 2) : "not a picture"u8.ToArray());
        var sprites = new List<Sprite>();

        Net.DownloadSprite(_server.Url("/pic.png"), sprites.Add);

        StepUntil("the request", () => _server.Requests.Count == 1);
        // A callback that must not come cannot be waited for, so the test waits for the request
        // and then runs further frames in which a sprite could still arrive.
        Settle();
        Assert.Empty(sprites);
    }

    /// <summary>
    /// Picks out the failure lines of one url and splits each into tries left, time and error text.
    /// With an error of "refused", a line ending in "error:refused, cnt:4" gives 4 and "refused".
    /// The last ", cnt:" is searched because the error text might contain one too, and 6 is the
    /// length of that mark.
    /// </summary>
    private List<(int Count, double Time, string Error)> Tries(string url)
    {
        var prefix = "http=======>url:" + url + ", error:";
        lock (_console)
        {
            return _console.Where(c => c.Line.StartsWith(prefix, StringComparison.Ordinal)).Select(c =>
            {
                var cnt = c.Line.LastIndexOf(", cnt:", StringComparison.Ordinal);
                return (int.Parse(c.Line[(cnt + 6)..]), c.Time, c.Line[prefix.Length..cnt]);
            }).ToList();
        }
    }

    /// <summary>
    /// Stamps the line with unscaled engine time, which a changed time scale does not stretch, so
    /// gaps between tries stay comparable.
    /// </summary>
    private void OnLogged(ConsoleChannel channel, string line)
    {
        lock (_console)
            _console.Add((Time.UnscaledTime, line));
    }
}
