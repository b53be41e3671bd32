/// <summary>The stand-in's native ad; keeps the slot it was loaded for.</summary>
public sealed class LocalNativeAd(AdSlot slot) : INativeAd
{
    public AdSlot Slot { get; } = slot;

    public IAppDownloadListener? DownloadListener { get; private set; }

    public bool Released { get; private set; }

    public void SetDownloadListener(IAppDownloadListener listener) => DownloadListener = listener;

    public void Dispose() => Released = true;
}
