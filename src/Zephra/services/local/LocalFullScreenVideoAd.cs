/// <summary>The stand-in's full-screen video: plays once in the video window; closing it early skips it.</summary>
public sealed class LocalFullScreenVideoAd(AdSettings settings) : ILocalVideoPlayback, IFullScreenVideoAd
{
    private IFullScreenVideoAdInteractionListener? _listener;
    private bool _shown;

    public IAppDownloadListener? DownloadListener { get; private set; }

    public bool Released { get; private set; }

    bool ILocalVideoPlayback.Rewarded => false;

    public void SetFullScreenVideoAdInteractionListener(IFullScreenVideoAdInteractionListener listener) => _listener = listener;

    public void SetDownloadListener(IAppDownloadListener listener) => DownloadListener = listener;

    public void ShowFullScreenVideoAd()
    {
        if (_shown || Released || LocalVideoWindow.Open(this, settings.VideoSeconds) is null)
        {
            _listener?.OnVideoError();
            return;
        }
        _shown = true;
    }

    public void Dispose() => Released = true;

    void ILocalVideoPlayback.Shown() => _listener?.OnAdShow();

    void ILocalVideoPlayback.Completed() => _listener?.OnVideoComplete();

    void ILocalVideoPlayback.Closed(bool completed)
    {
        if (!completed)
            _listener?.OnSkippedVideo();
        _listener?.OnAdClose();
    }
}
