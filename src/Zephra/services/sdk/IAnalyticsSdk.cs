/// <summary>The analytics SDK as the analytics manager uses it: reporting from start to end, and what is reported.</summary>
public interface IAnalyticsSdk
{
    void OnStart(string appKey, string channel);

    /// <summary>The app ends: the SDK sends what it still holds.</summary>
    void OnEnd();

    string GetDeviceId();

    /// <summary>The anonymous advertising id.</summary>
    string GetOAID();

    /// <summary>Makes, or selects when it exists, the profile of the account <paramref name="profileId"/>.</summary>
    IAnalyticsProfile SetProfile(string profileId);

    void OnMissionBegin(string missionId);

    void OnMissionCompleted(string missionId);

    void OnMissionFailed(string missionId, string cause);

    void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType);

    void OnChargeSuccess(string orderId);

    void OnReward(double virtualCurrencyAmount, string reason);

    void OnPurchase(string item, int itemNumber, double priceInVirtualCurrency);

    void OnUse(string item, int itemNumber);
}
