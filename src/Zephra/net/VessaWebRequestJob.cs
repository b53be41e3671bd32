using System.Collections;
using System.Text;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// Fetches one asset bundle or one block of data, from an HTTP(S) URL, from another URL (one into the app
/// package), or from a plain file path, and reports through its done events. Its queue runs the fetch as a
/// routine; the bundle and data stay on the job after it ends for the owner to read.
/// </summary>
public sealed class VessaWebRequestJob : Job<VessaWebRequestJob>
{
    private const string SuccessLine = "<color=green>Job is done</color>! Success to [<color=green>load</color>] ";
    private const string DownloadFailureLine = "<color=red>Job is done</color>! Failure to [<color=green>download</color>] ";
    private const string MissingFileLine = "File is missing.<color=red>Job is done</color>! Failure to [<color=green>load</color>] ";

    private readonly string url;
    private readonly string bundleName;
    private readonly UInt128? hash;
    private readonly uint crc;
    private Routine? progress;
    private WebRequest? request;
    private WebRequest? www;
    private AssetBundle? assetBundle;
    private byte[]? data;
    private readonly RequestMode requestMode;
    private bool downloaded;

    public VessaWebRequestJob(string bundleName, string url, UInt128? hash, uint crc, Action<VessaWebRequestJob>? onDoneEvent)
        : this(bundleName, url, hash, crc, RequestMode.Auto, onDoneEvent)
    {
    }

    public VessaWebRequestJob(string bundleName, string url, UInt128? hash, uint crc, RequestMode requestMode, Action<VessaWebRequestJob>? onDoneEvent)
    {
        this.bundleName = bundleName ?? "";
        this.url = url ?? "";
        this.hash = hash;
        this.crc = crc;
        this.requestMode = requestMode;
        AddDoneEvnet(onDoneEvent);
    }

    public VessaWebRequestJob(string bundleName, string url, RequestMode requestMode, Action<VessaWebRequestJob>? onDoneEvent)
        : this(bundleName, url, null, 0, requestMode, onDoneEvent)
    {
    }

    public AssetBundle? Bundle => assetBundle;

    public byte[]? Data => data;

    public string BundleName => bundleName;

    public string URL => url;

    public RequestMode RequestMode => requestMode;

    public bool DownloadOnly => requestMode == RequestMode.DownloadOnly;

    /// <summary>Set by the owner; its "charset" picks the encoding of <see cref="GetText()"/>.</summary>
    public string? ContentType { get; set; }

    public string GetText() => GetText(ContentTypeEncoding.FromContentType(ContentType));

    public string GetText(Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        return data is null ? "" : encoding.GetString(data);
    }

    /// <summary>The text asset at <paramref name="path"/> in the fetched bundle; null without a bundle or such an asset.</summary>
    public TextAsset? LoadTextFromBundle(string path) => assetBundle?.LoadTextAsset(path);

    public void SafeInvoke(Action<AssetBundle?>? callback) => Utilities.SafeInvoke(callback, assetBundle);

    public void SafeInvoke(Action<string, AssetBundle?>? callback) => Utilities.SafeInvoke(callback, bundleName, assetBundle);

    public override void StartJob(IJobQueue queue)
    {
        base.StartJob(queue);
        if (!CastQueue<VessaWebRequestQueue>(queue, out var webQueue))
            return;
        State = JobState.Running;
        if (assetBundle is not null || data is not null)
        {
            Done();
            return;
        }
        var fetch = !url.Contains("://", StringComparison.Ordinal) ? FileFetch()
            : WebUrl.IsHttp(url) ? WebFetch()
            : PackageFetch();
        progress = webQueue.StartRoutine(fetch);
        if (progress.IsDone)
            progress = null;
    }

    public override void StopJob(IJobQueue queue)
    {
        base.StopJob(queue);
        if (queue is not VessaWebRequestQueue)
            return;
        // The routine goes first, so that the aborted request can't wake it into a second finish.
        progress?.Stop();
        progress = null;
        request?.Abort();
        request?.Dispose();
        request = null;
        www?.Dispose();
        www = null;
        Done();
    }

    public override string ToString() => string.Format("[{0}, {1}, {2}]", bundleName, url, State);

    private bool Wants(RequestMode flag) => requestMode == RequestMode.Auto || (requestMode & flag) != 0;

    private IEnumerator WebFetch()
    {
        while (!BundleCache.Ready)
            yield return null;
        assetBundle = null;
        data = null;
        // Data alone is fetched as plain bytes: a bundle download of a body that isn't a bundle could only fail.
        var asData = requestMode == RequestMode.Data;
        request = asData ? WebRequest.Get(url) : hash is { } h ? WebRequest.GetBundle(url, h, crc) : WebRequest.GetBundle(url, crc);
        var sent = request.SendWebRequest();
        while (!sent.IsDone)
            yield return null;
        var fetched = request;
        if (IsTransferError(fetched))
        {
            LogWrapper.LogError("URL ", fetched.Url, " Error ", fetched.Error);
        }
        else if (asData)
        {
            data = fetched.Data;
            LogWrapper.LogInfo(SuccessLine, url);
        }
        else if (Wants(RequestMode.AssetBundle))
        {
            TakeBundle(fetched);
        }
        else
        {
            // Download only: the bundle is in the cache (when hashed); nothing is kept on the job.
            downloaded = true;
        }
        fetched.Dispose();
        request = null;
        progress = null;
        Done();
    }

    private IEnumerator PackageFetch()
    {
        while (!BundleCache.Ready)
            yield return null;
        if (DownloadOnly)
        {
            progress = null;
            Done();
            yield break;
        }
        assetBundle = null;
        data = null;
        www = Wants(RequestMode.AssetBundle) ? WebRequest.GetBundle(url) : WebRequest.Get(url);
        var sent = www.SendWebRequest();
        while (!sent.IsDone)
            yield return null;
        var fetched = www;
        if (IsTransferError(fetched))
        {
            LogWrapper.LogError(DownloadFailureLine, fetched.Url, " Error ", fetched.Error);
        }
        else
        {
            if (Wants(RequestMode.AssetBundle))
                TakeBundle(fetched);
            if (Wants(RequestMode.Data))
                data = fetched.Data;
        }
        progress = null;
        Done();
        fetched.Dispose();
        www = null;
    }

    private IEnumerator FileFetch()
    {
        if (!DownloadOnly)
            ReadFile();
        progress = null;
        Done();
        yield break;
    }

    private void ReadFile()
    {
        assetBundle = null;
        data = null;
        try
        {
            if (File.Exists(url))
            {
                data = File.ReadAllBytes(url);
                LogWrapper.LogInfo(SuccessLine, url);
            }
            else
            {
                LogWrapper.LogError(MissingFileLine, url);
            }
            // Auto alone keeps a file as data; only the bundle flag opens it as a bundle.
            if (data is not null && (requestMode & RequestMode.AssetBundle) != 0)
            {
                assetBundle = AssetBundle.LoadFromMemory(data, bundleName, out var error)
                    ?? throw new InvalidDataException("the file is not a bundle: " + error);
                LogWrapper.LogInfo(SuccessLine, url);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            LogWrapper.LogException(e);
        }
    }

    /// <summary>Takes the bundle of a finished request; a body that isn't a bundle is logged as an exception.</summary>
    private void TakeBundle(WebRequest fetched)
    {
        if (fetched.Bundle is { } bundle)
        {
            assetBundle = bundle;
            LogWrapper.LogInfo(SuccessLine, url);
        }
        else
        {
            LogWrapper.LogException(new InvalidDataException("[VessaWebRequestJob] " + url + " : " + fetched.Error));
        }
    }

    private static bool IsTransferError(WebRequest fetched) =>
        fetched.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError;

    private void Done() => OnDone(assetBundle is not null || data is not null || downloaded);
}
