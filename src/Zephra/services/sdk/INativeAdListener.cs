/// <summary>Results of a native ad load: the loaded ads, or an error.</summary>
public interface INativeAdListener
{
    void OnError(int code, string message);

    void OnNativeAdLoad(IReadOnlyList<INativeAd> ads);
}
