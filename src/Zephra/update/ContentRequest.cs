using System.Text;
using Vessa;

/// <summary>
/// A GET of a content-server URL or of a file of the package data folder, done on a worker; a routine
/// yields it and goes on once it is done. A status outside 2xx is an error, as a failed request, and so is a
/// body longer than the request's bound: a broken or hostile server must not fill the memory.
/// </summary>
internal sealed class ContentRequest : IAsyncOperation
{
    private const int ChunkSize = 16 * 1024;

    private readonly long? _maxBytes;
    private volatile bool _done;

    private ContentRequest(string url, long? maxBytes)
    {
        Url = url;
        _maxBytes = maxBytes;
    }

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>What went wrong, or null after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body as received; empty after an error.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    /// <summary>
    /// Starts the request; an HTTP(S) URL goes to the network, anything else is read as a file path. A body
    /// of more than <paramref name="maxBytes"/> bytes (when given) fails the request once the bound is passed.
    /// </summary>
    public static ContentRequest Get(string url, long? maxBytes = null)
    {
        var request = new ContentRequest(url, maxBytes);
        _ = Task.Run(request.RunAsync);
        return request;
    }

    private async Task RunAsync()
    {
        try
        {
            if (UpdateHttp.IsHttp(Url))
            {
                using var response = await UpdateHttp.Client.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    Error = "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase;
                }
                else
                {
                    CheckLength(response.Content.Headers.ContentLength);
                    await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                    Bytes = await ReadBoundedAsync(body).ConfigureAwait(false);
                }
            }
            else
            {
                var path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(Url).LocalPath : Url;
                await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous);
                CheckLength(file.Length);
                Bytes = await ReadBoundedAsync(file).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            Error = e.Message;
            Bytes = [];
        }
        finally
        {
            _done = true;
        }
    }

    private void CheckLength(long? length)
    {
        if (_maxBytes is { } max && length > max)
            throw new InvalidDataException("the answer has " + length + " bytes, more than the " + max + " bytes allowed");
    }

    /// <summary>Reads to the end, failing as soon as more than the bound has arrived (a length header may be absent or wrong).</summary>
    private async Task<byte[]> ReadBoundedAsync(Stream body)
    {
        using var bytes = new MemoryStream();
        var buffer = new byte[ChunkSize];
        int read;
        while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            bytes.Write(buffer, 0, read);
            CheckLength(bytes.Length);
        }
        return bytes.ToArray();
    }
}
