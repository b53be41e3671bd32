/// <summary>What happens to a shown splash ad; the type is the ad's interaction type.</summary>
public interface ISplashAdInteractionListener
{
    void OnAdClicked(int type);

    void OnAdShow(int type);

    void OnAdSkip();

    void OnAdTimeOver();

    void OnAdClose();
}
