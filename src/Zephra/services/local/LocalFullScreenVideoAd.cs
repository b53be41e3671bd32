/// <summary>The stand-in's full-screen video: plays once in the video window; closing it early skips it.</summary>
public sealed class LocalFullScreenVideoAd(AdSettings settings) : LocalVideoAd(settings), IFullScreenVideoAd
{
    private IFullScreenVideoAdInteractionListener? _listener;

    protected override bool Rewarded => false;

    public void SetFullScreenVideoAdInteractionListener(IFullScreenVideoAdInteractionListener listener) => _listener = listener;

    /// <summary>
    /// The error callback is taken from the listener held at this moment, so set the listener
    /// first; with none, a failed show reports nothing.
    /// </summary>
    public void ShowFullScreenVideoAd() => Show(_listener is { } listener ? listener.OnVideoError : null);

    protected override void OnShown() => _listener?.OnAdShow();

    protected override void OnCompleted() => _listener?.OnVideoComplete();

    /// <summary>
    /// Closed early, the listener gets OnSkippedVideo and then OnAdClose; closed after the end,
    /// only OnAdClose, as OnVideoComplete came when the countdown ran out.
    /// </summary>
    protected override void OnClosed(bool completed)
    {
        if (!completed)
            _listener?.OnSkippedVideo();
        _listener?.OnAdClose();
    }
}
