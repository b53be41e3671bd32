/*
 * Carries out a sent web request away from the main thread and returns everything it found as one
 * WebOutcome. RunAsync tries the bundle cache first, then HTTP or a local file, and passes a
 * successful body through Decode to become a picture or a bundle. Failures become outcomes instead
 * of exceptions, since the caller posts whatever is returned to the main thread to finish the
 * request. While a transfer runs, only the byte counters on the request are updated, through its
 * Report methods.
 */
using System.IO.Hashing;
using System.Net.Http.Headers;

namespace Vessa;

/// <summary>The off-main-thread part of a web request: the transfer itself and the decoding of its body.</summary>
internal static class WebTransfer
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>One client for every request, so that connections are kept between them.</summary>
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxAutomaticRedirections = 16,
    })
    {
        // Each request carries its own limit (WebRequest.Timeout).
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static async Task<WebOutcome> RunAsync(WebRequest request, CancellationToken cancel)
    {
        try
        {
            // A kept copy skips the network, so the response code stays 0 and there are no
            // headers. It still passes through Decode, which means the CRC check and the opening
            // apply to it as well.
            if (request.ResultKind == WebResultKind.Bundle && request.Hash is { } hash && BundleCache.TryRead(request.Url, hash) is { } kept)
                return Decode(request, new WebOutcome { Data = kept });
            var outcome = WebUrl.IsHttp(request.Url)
                ? await SendHttpAsync(request, cancel).ConfigureAwait(false)
                : await ReadFileAsync(request, cancel).ConfigureAwait(false);
            // An error answer is returned undecoded, with its body still in Data: a 404 page
            // should not be reported as a broken picture.
            if (outcome.Result != WebRequestResult.Success)
                return outcome;
            outcome = Decode(request, outcome);
            // Storing comes after Decode, so a body that failed its CRC or could not be opened is
            // not kept under the hash.
            if (outcome.Result == WebRequestResult.Success && outcome.Bundle is not null && request.Hash is { } storeHash)
                BundleCache.Store(request.Url, storeHash, outcome.Data);
            return outcome;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Only the time limit cancels a request that is still wanted; an abort's outcome is never read.
            return WebOutcome.Failed(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (Exception e)
        {
            // Whatever breaks (a refused connection, a malformed URL, an unreadable file) ends the request
            // with an error; a worker that threw would leave it waiting for ever.
            return WebOutcome.Failed(WebRequestResult.ConnectionError, e.Message);
        }
    }

    private static async Task<WebOutcome> SendHttpAsync(WebRequest request, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        // The content must exist before the header loop, because content headers are stored on it.
        // A Content-Type set by the caller then replaces the one given with the body.
        if (request.Body is { } body)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.TryAddWithoutValidation("Content-Type", request.BodyContentType);
        }
        foreach (var (name, value) in request.RequestHeaders)
        {
            // HttpClient keeps content headers apart from request headers and refuses them on the
            // message itself. A GET with a "Content-Type" header has no content to hold it, so it
            // takes the second branch and fails.
            if (message.Content is not null && IsContentHeader(name))
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                return WebOutcome.Failed(WebRequestResult.ConnectionError, $"Header '{name}' can't be sent with this request");
            }
        }

        // Returning once the headers are in leaves the body to be streamed by ReadBodyAsync, which
        // is what lets progress be reported. The time limit still covers the body, as the same
        // token is passed on.
        using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        var outcome = new WebOutcome { ResponseCode = (int)response.StatusCode };
        CopyHeaders(response.Headers, outcome.Headers);
        CopyHeaders(response.Content.Headers, outcome.Headers);
        // Without a declared length nothing is reported, and the request's progress stays 0 until
        // it is done.
        if (response.Content.Headers.ContentLength is { } length)
            request.ReportExpected(length);
        outcome.Data = await ReadBodyAsync(request, response.Content, cancel).ConfigureAwait(false);
        // The status is judged after the body has been read, so the server's error text remains
        // available to the caller.
        if ((int)response.StatusCode >= 400)
        {
            outcome.Result = WebRequestResult.ProtocolError;
            outcome.Error = "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase;
        }
        return outcome;
    }

    private static async Task<byte[]> ReadBodyAsync(WebRequest request, HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[ChunkSize];
        int read;
        // A read may fill only part of the buffer, so just the bytes read are written; 0 marks the
        // end of the body.
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            body.Write(buffer, 0, read);
            request.ReportReceived(body.Length);
        }
        return body.ToArray();
    }

    private static async Task<WebOutcome> ReadFileAsync(WebRequest request, CancellationToken cancel)
    {
        // Local reads have no use for a body or another method, so a POST to a file path ends here
        // with an error.
        if (request.Method != WebRequest.MethodGet)
            return WebOutcome.Failed(WebRequestResult.ConnectionError, request.Method + " needs an HTTP(S) URL: " + request.Url);
        var path = WebUrl.ToLocalPath(request.Url, out var error);
        if (path is null)
            return WebOutcome.Failed(WebRequestResult.ConnectionError, error!);
        if (!File.Exists(path))
            return WebOutcome.Failed(WebRequestResult.ConnectionError, "File not found: " + path);
        var data = await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
        request.ReportReceived(data.Length);
        return new WebOutcome { Data = data };
    }

    /// <summary>Turns the body into the asked result; a body that doesn't fit is a data-processing error.</summary>
    private static WebOutcome Decode(WebRequest request, WebOutcome outcome)
    {
        // The Bytes kind matches no case and returns the outcome unchanged. The other kinds add to
        // the outcome and leave Data in place.
        switch (request.ResultKind)
        {
            case WebResultKind.Texture:
                try
                {
                    outcome.Image = ImageReader.DecodePng(outcome.Data);
                }
                catch (InvalidDataException e)
                {
                    outcome.Result = WebRequestResult.DataProcessingError;
                    outcome.Error = "The texture can't be decoded: " + e.Message;
                }
                break;
            case WebResultKind.Bundle:
                // A CRC of 0 means no check was asked for and skips the hashing. The "is var"
                // pattern always matches; it only names the computed value for the message.
                if (request.Crc != 0 && Crc32.HashToUInt32(outcome.Data) is var actual && actual != request.Crc)
                {
                    outcome.Result = WebRequestResult.DataProcessingError;
                    outcome.Error = $"The bundle's CRC {actual} doesn't match the expected {request.Crc}";
                    break;
                }
                outcome.Bundle = AssetBundle.OpenMemory(request.NameFromUrl(), outcome.Data, out var error);
                if (outcome.Bundle is null)
                {
                    outcome.Result = WebRequestResult.DataProcessingError;
                    outcome.Error = "The bundle can't be opened: " + error;
                }
                break;
        }
        return outcome;
    }

    /// <summary>
    /// These names must agree with the headers HttpClient accepts on content only; one missing here
    /// would be tried on the message and fail the request.
    /// </summary>
    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || string.Equals(name, "Expires", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, "Last-Modified", StringComparison.OrdinalIgnoreCase) || string.Equals(name, "Allow", StringComparison.OrdinalIgnoreCase);

    private static void CopyHeaders(HttpHeaders from, Dictionary<string, string> to)
    {
        // Repeated headers are folded into one string: values "a" and "b" become "a, b". The
        // target ignores case, and a name already present is overwritten.
        foreach (var (name, values) in from)
            to[name] = string.Join(", ", values);
    }
}
