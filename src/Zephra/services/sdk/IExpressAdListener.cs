/// <summary>Results of an express ad load: the loaded ads, or an error.</summary>
public interface IExpressAdListener
{
    void OnError(int code, string message);

    void OnExpressAdLoad(IReadOnlyList<IExpressAd> ads);
}
