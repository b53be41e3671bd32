using System.Text;
using Vessa;

/// <summary>
/// A GET of a content-server URL or of a file of the package data folder, done on a worker; a routine
/// yields it and goes on once it is done. A status outside 2xx is an error, as a failed request.
/// </summary>
internal sealed class ContentRequest : IAsyncOperation
{
    private volatile bool _done;

    private ContentRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>What went wrong, or null after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body as received; empty after an error.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    /// <summary>Starts the request; an HTTP(S) URL goes to the network, anything else is read as a file path.</summary>
    public static ContentRequest Get(string url)
    {
        var request = new ContentRequest(url);
        _ = Task.Run(request.RunAsync);
        return request;
    }

    private async Task RunAsync()
    {
        try
        {
            if (UpdateHttp.IsHttp(Url))
            {
                using var response = await UpdateHttp.Client.GetAsync(Url).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    Error = "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase;
                else
                    Bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            }
            else
            {
                var path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(Url).LocalPath : Url;
                Bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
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
}
