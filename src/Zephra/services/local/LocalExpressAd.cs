/// <summary>The stand-in's express ad; keeps the slot it was loaded for and what it was given.</summary>
public sealed class LocalExpressAd(AdSlot slot) : IExpressAd
{
    /// <summary>
    /// LocalNativeAdManager reads this slot to report the rendered size, so the accepted width and
    /// height given at load come back unchanged.
    /// </summary>
    public AdSlot Slot { get; } = slot;

    public int SlideIntervalMs { get; private set; }

    /// <summary>
    /// Each set replaces the previous listener. LocalNativeAdManager reports to the listener passed
    /// to its show call, not to this one.
    /// </summary>
    public IExpressAdInteractionListener? InteractionListener { get; private set; }

    public IDislikeInteractionListener? DislikeListener { get; private set; }

    public IAppDownloadListener? DownloadListener { get; private set; }

    public bool Destroyed { get; private set; }

    public void SetSlideIntervalTime(int milliseconds) => SlideIntervalMs = milliseconds;

    public void SetExpressInteractionListener(IExpressAdInteractionListener listener) => InteractionListener = listener;

    public void SetDislikeCallback(IDislikeInteractionListener listener) => DislikeListener = listener;

    public void SetDownloadListener(IAppDownloadListener listener) => DownloadListener = listener;

    /// <summary>
    /// Only raises the flag, so repeated calls are harmless and the slot and listeners stay
    /// readable.
    /// </summary>
    public void Dispose() => Destroyed = true;
}
