/*
 * Starts a real content server on a free loopback port over a temporary folder tree and checks
 * what it sends back. Setup fills the tree, writes two configuration files to a separate folder
 * and collects the server's log lines; every test then gets its own server. Most requests go
 * through HttpClient, but the path-escape cases write raw bytes to a socket, since the client
 * would normalise their paths.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zephra.DevServer.Tests;

public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly ServerFolder _folder = new();
    /// <summary>
    /// The server's callback adds lines while a test may be reading, so both sides lock the list.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        _folder.Put("version.txt", "1.1.2\n"u8.ToArray());
        // The bytes count up and wrap at 256, so the last one is 199,999 % 256 = 63, and a body
        // that is cut or shifted at its end shows.
        _folder.Put("ui/login.bundle", Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray());
        // The two configuration files differ in their value, so a test can tell which one was
        // served.
        File.WriteAllText(Path.Combine(_folder.Config, ContentServer.ConfigFile), "isUpdate,true\n");
        File.WriteAllText(Path.Combine(_folder.Config, ContentServer.ConfigFileGM), "isUpdate,false\n");
        _server = await ContentServer.StartAsync(new ContentServerOptions
        {
            Root = _folder.Root,
            ConfigFolder = _folder.Config,
            Port = 0,
            Log = line =>
            {
                lock (_log)
                    _log.Add(line);
            },
        });
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its folder is deleted, so no request is reading a file at
        // that moment.
        await _server.StopAsync();
        _http.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task Serves_the_content_tree_and_the_configuration_files_ignoring_query_strings()
    {
        Assert.NotEqual(0, _server.Port);
        Assert.Equal("http://127.0.0.1:" + _server.Port + "/px9/", _server.ContentServerUrl);

        Assert.Equal("1.1.2\n", await _http.GetStringAsync(_server.ContentServerUrl + "1.0.0/Android/version.txt?v=20243017051234"));
        var bundle = await _http.GetByteArrayAsync(_server.ContentServerUrl + "1.0.0/Android/ui/login.bundle");
        Assert.Equal(200_000, bundle.Length);
        Assert.Equal(199_999 % 256, bundle[^1]);
        Assert.Equal("isUpdate,true\n", await _http.GetStringAsync(_server.ContentServerUrl + "ProjectConfig.procfg?v=1"));
        Assert.Equal("isUpdate,false\n", await _http.GetStringAsync(_server.ContentServerUrl + "ProjectConfigGM.procfg?v=1"));

        // The recorded requests keep arrival order and drop the query string, while the log line
        // below keeps it. Its 6 bytes are "1.1.2" and the newline.
        Assert.Equal(
            ["/px9/1.0.0/Android/version.txt", "/px9/1.0.0/Android/ui/login.bundle", "/px9/ProjectConfig.procfg", "/px9/ProjectConfigGM.procfg"],
            _server.Requests);
        lock (_log)
            Assert.Contains("GET /px9/1.0.0/Android/version.txt?v=20243017051234 -> 200 (6 bytes)", _log);
    }

    /// <summary>
    /// The cases climb with plain dots, with percent-encoded dots, and with encoded slashes and
    /// backslashes, from the root, from the content prefix and from deep inside the tree.
    /// </summary>
    [Theory]
    [InlineData("/px9/../secret.txt")]
    [InlineData("/px9/../../secret.txt")]
    [InlineData("/px9/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/px9/..%5c..%5csecret.txt")]
    [InlineData("/px9/..%2f..%2fsecret.txt")]
    [InlineData("/../secret.txt")]
    [InlineData("/px9/1.0.0/Android/../../../../secret.txt")]
    public async Task Never_serves_a_file_outside_its_root(string rawPath)
    {
        // Sent as raw bytes: an HTTP client would tidy the dot segments away before sending.
        var (status, body) = await RawGetAsync(rawPath);

        // The text searched is the whole raw response, headers included. Either 400 or 404 is a
        // valid refusal, depending on how the path is rejected.
        Assert.DoesNotContain("not for the network", body);
        Assert.True(status is 400 or 404, "status " + status);
    }

    [Fact]
    public async Task A_configuration_file_outside_the_configuration_folder_is_not_served_from_the_root()
    {
        // Puts a file of the same name under the root with different text, so the answer shows
        // which folder wins.
        File.WriteAllText(Path.Combine(_folder.Root, "px9", ContentServer.ConfigFile), "from the root\n");

        Assert.Equal("isUpdate,true\n", await _http.GetStringAsync(_server.ContentServerUrl + ContentServer.ConfigFile));
    }

    [Fact]
    public async Task Only_reading_methods_are_answered()
    {
        using var response = await _http.PostAsync(_server.ContentServerUrl + "1.0.0/Android/version.txt", new StringContent("x"));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task A_drop_rule_cuts_the_matching_file_once_and_then_serves_it_whole()
    {
        _server.DropConnection(new DropRule("login.bundle", 50_000));
        var url = _server.ContentServerUrl + "1.0.0/Android/ui/login.bundle";

        // Returning as soon as the headers arrive leaves the cut to show while the body is read; a
        // buffered GetAsync would throw before anything could be counted.
        using (var response = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead))
        {
            // The full length is still announced, which is how the client can tell that a body of
            // 50,000 bytes was cut short.
            Assert.Equal(200_000, response.Content.Headers.ContentLength);
            await using var body = await response.Content.ReadAsStreamAsync();
            var received = 0L;
            var buffer = new byte[8192];
            var failure = await Record.ExceptionAsync(async () =>
            {
                int read;
                while ((read = await body.ReadAsync(buffer)) > 0)
                    received += read;
            });
            Assert.NotNull(failure);
            // An upper bound only, since bytes already sent may be lost when the connection
            // breaks.
            Assert.True(received <= 50_000, received + " bytes arrived");
        }

        // The same address again: the rule was used up by the first match.
        Assert.Equal(200_000, (await _http.GetByteArrayAsync(url)).Length);
        lock (_log)
            Assert.Contains(_log, l => l.EndsWith("connection dropped after 50000 of 200000 bytes", StringComparison.Ordinal));
    }

    private async Task<(int Status, string Body)> RawGetAsync(string rawPath)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _server.Port);
        await using var stream = client.GetStream();
        // "Connection: close" makes the server end the stream after its answer; without it the
        // read to the end would wait until the ten-second limit.
        var request = "GET " + rawPath + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // "HTTP/1.1 404 Not Found" splits into three parts at most, and the second is "404".
        var status = int.Parse(text.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, text);
    }
}
