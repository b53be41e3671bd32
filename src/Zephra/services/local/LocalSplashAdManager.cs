/// <summary>The stand-in's splash manager: a shown splash reports that it showed; shows and removals are recorded.</summary>
public sealed class LocalSplashAdManager : ISplashAdManager
{
    private readonly List<ISplashAd> _shown = [];

    public IReadOnlyList<ISplashAd> Shown => _shown;

    public int ViewsRemoved { get; private set; }

    public void ShowSplashAd(object activity, ISplashAd ad)
    {
        _shown.Add(ad);
        if (ad is LocalSplashAd local)
            local.InteractionListener?.OnAdShow(ad.GetInteractionType());
    }

    public void DestroySplashView(object activity) => ViewsRemoved++;
}
