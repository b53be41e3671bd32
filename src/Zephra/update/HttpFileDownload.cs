/// <summary>
/// Downloads a URL into a file on a worker, streaming, with a report of the bytes received so far and the
/// percentage after every chunk, then one completion report: an error, a cancellation, or neither. The
/// file is closed before the completion report; after a failure the partial file is deleted. A body that
/// passes the size the caller expects fails at once, whatever the server's length header says.
/// </summary>
internal static class HttpFileDownload
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>How long a download may go without receiving a byte before it fails.</summary>
    internal static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Starts the download and returns at once; the reports come on a worker thread. <paramref name="maxBytes"/> null: no bound.</summary>
    public static void Start(string url, string path, long? maxBytes, Action<long, int> progress, Action<Exception?, bool> completed, CancellationToken cancel) =>
        _ = Task.Run(() => RunAsync(url, path, maxBytes, progress, completed, cancel), CancellationToken.None);

    private static async Task RunAsync(string url, string path, long? maxBytes, Action<long, int> progress, Action<Exception?, bool> completed, CancellationToken cancel)
    {
        Exception? error = null;
        var cancelled = false;
        try
        {
            await DownloadAsync(url, path, maxBytes, progress, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            cancelled = true;
        }
        catch (Exception e)
        {
            error = e;
        }
        if (error is not null || cancelled)
            TryDelete(path);
        completed(error, cancelled);
    }

    private static async Task DownloadAsync(string url, string path, long? maxBytes, Action<long, int> progress, CancellationToken cancel)
    {
        using var response = await UpdateHttp.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException("HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase, null, response.StatusCode);
        var total = response.Content.Headers.ContentLength;
        if (total > maxBytes)
            throw new InvalidDataException("the response has " + total + " bytes, the file list says " + maxBytes + " bytes");
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
        var buffer = new byte[ChunkSize];
        long received = 0;
        // The client's timeout covers only the headers: a body that stops arriving without the connection
        // closing would otherwise hold the update screen for ever.
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        while (true)
        {
            stall.CancelAfter(StallTimeout);
            int read;
            try
            {
                read = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException($"no data for {StallTimeout.TotalSeconds:0.#} s after {received} bytes");
            }
            if (read == 0)
                break;
            if (received + read > maxBytes)
                throw new InvalidDataException("the response passed the " + maxBytes + " bytes the file list gives");
            await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            received += read;
            progress(received, total is > 0 ? (int)Math.Min(100, received * 100 / total.Value) : 0);
        }
        if (total is { } expected && received != expected)
            throw new IOException("the response ended after " + received + " of " + expected + " bytes");
        await file.FlushAsync(cancel).ConfigureAwait(false);
        file.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // A leftover partial file is overwritten by the next download of the same name.
        }
    }
}
