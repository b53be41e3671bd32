using System.Text;

namespace Vessa;

/// <summary>
/// One web request: made by <see cref="Get"/>, <see cref="Post(string, string, string)"/> and their kin,
/// given headers and a time limit, then sent once with <see cref="SendWebRequest"/>. The transfer runs off the
/// main thread; the results (bytes, text, a texture, a bundle, the response code and headers) appear on the
/// main thread, at the start of a frame, all at once when <see cref="IsDone"/> turns true.
/// Besides HTTP(S) it reads "file://" URLs, plain paths and "package://" URLs (see <see cref="WebUrl"/>).
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private WebRequestOperation? _operation;
    private CancellationTokenSource? _cancel;
    private WebOutcome? _outcome;
    private long _received;
    private long _expected = -1;

    private WebRequest(string url, string method, WebResultKind kind)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        ResultKind = kind;
    }

    public static WebRequest Get(string url) => new(url, MethodGet, WebResultKind.Bytes);

    /// <summary>A GET whose body is a PNG that becomes <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, MethodGet, WebResultKind.Texture);

    /// <summary>A GET whose body is a bundle that becomes <see cref="Bundle"/>; a non-zero <paramref name="crc"/> must match the CRC-32 of the body.</summary>
    public static WebRequest GetBundle(string url, uint crc = 0) => new(url, MethodGet, WebResultKind.Bundle) { Crc = crc };

    /// <summary>As <see cref="GetBundle(string, uint)"/>, kept in <see cref="BundleCache"/> under <paramref name="hash"/> and read from there next time.</summary>
    public static WebRequest GetBundle(string url, UInt128 hash, uint crc) =>
        new(url, MethodGet, WebResultKind.Bundle) { Crc = crc, Hash = hash };

    /// <summary>A POST of <paramref name="body"/> as UTF-8 text.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded")
    {
        ArgumentNullException.ThrowIfNull(body);
        return Post(url, Encoding.UTF8.GetBytes(body), contentType);
    }

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(contentType);
        return new(url, MethodPost, WebResultKind.Bytes) { Body = body, BodyContentType = contentType };
    }

    /// <summary>A POST of form fields, URL-encoded.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var body = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        return Post(url, body);
    }

    public string Url { get; }

    public string Method { get; }

    public WebResultKind ResultKind { get; }

    public uint Crc { get; private init; }

    public UInt128? Hash { get; private init; }

    internal byte[]? Body { get; private init; }

    internal string? BodyContentType { get; private init; }

    /// <summary>Seconds the whole request may take before it fails with a connection error; 0 waits as long as it takes.</summary>
    public int Timeout { get; set; }

    internal IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    /// <summary>Sets a header to send (replacing an earlier value of the same name); only before sending.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_operation is not null)
            throw new InvalidOperationException("Headers can't change once the request was sent.");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(KeyValuePair.Create(name, value));
    }

    public string? GetRequestHeader(string name) =>
        _headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Starts the transfer; a request is sent once, later calls give the same operation.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_operation is not null)
            return _operation;
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _operation = new WebRequestOperation(this);
        _cancel = new CancellationTokenSource();
        if (Timeout > 0)
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        var token = _cancel.Token;
        _ = Task.Run(async () =>
        {
            var outcome = await WebTransfer.RunAsync(this, token).ConfigureAwait(false);
            MainThread.Post(() => Complete(outcome));
        }, CancellationToken.None);
        return _operation;
    }

    public bool IsSent => _operation is not null;

    public bool IsDone => _outcome is not null;

    public bool IsDisposed { get; private set; }

    public WebRequestResult Result => _outcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>What went wrong, or null while running and after a success.</summary>
    public string? Error => _outcome?.Error;

    /// <summary>The HTTP status; 0 before an answer and for file and package reads.</summary>
    public long ResponseCode => _outcome?.ResponseCode ?? 0;

    public IReadOnlyDictionary<string, string> ResponseHeaders => _outcome?.Headers ?? s_noHeaders;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Bytes of the body received so far (updated while the transfer runs).</summary>
    public ulong DownloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref _received));

    /// <summary>0 to 1; stays 0 while the size is unknown, and is 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
                return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp(Interlocked.Read(ref _received) / (float)expected, 0f, 1f) : 0f;
        }
    }

    /// <summary>The body as received (also after a protocol error); empty until done.</summary>
    public byte[] Data => _outcome?.Data ?? [];

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var data = Data.AsSpan();
            return Encoding.UTF8.GetString(data.StartsWith("\uFEFF"u8) ? data[3..] : data);
        }
    }

    /// <summary>The picture of a texture request that succeeded, made on the main thread.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The bundle of a bundle request that succeeded.</summary>
    public AssetBundle? Bundle { get; private set; }

    /// <summary>Ends a running transfer at once with a connection error; its results never arrive.</summary>
    public void Abort()
    {
        if (_operation is null || IsDone)
            return;
        _cancel?.Cancel();
        Complete(WebOutcome.Failed(WebRequestResult.ConnectionError, "Request aborted"));
    }

    /// <summary>Aborts a running transfer; results already received stay readable.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        Abort();
        IsDisposed = true;
        _cancel?.Dispose();
    }

    public override string ToString() => $"{Method} {Url} ({Result})";

    internal void ReportExpected(long length) => Interlocked.Exchange(ref _expected, length);

    internal void ReportReceived(long total) => Interlocked.Exchange(ref _received, total);

    private void Complete(WebOutcome outcome)
    {
        if (IsDone)
            return;
        if (outcome.Image is { } image)
            Texture = new Texture2D(image.Width, image.Height, image.Rgba, NameFromUrl());
        if (outcome.Bundle is { } archive)
            Bundle = new AssetBundle(archive, archive.Name);
        Interlocked.Exchange(ref _received, outcome.Data.Length);
        _outcome = outcome;
        _operation?.RaiseCompleted();
    }

    internal string NameFromUrl()
    {
        var path = Url;
        var cut = path.IndexOfAny(['?', '#']);
        if (cut >= 0)
            path = path[..cut];
        var name = Path.GetFileNameWithoutExtension(path.TrimEnd('/'));
        return name.Length > 0 ? name : "download";
    }

    private static readonly IReadOnlyDictionary<string, string> s_noHeaders = new Dictionary<string, string>();
}
