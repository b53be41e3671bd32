using ZephraEngine;

/// <summary>
/// Game analytics through the analytics SDK: reporting runs from this component's start until it is
/// destroyed, and what the scripts report in between is forwarded: the player's profile, missions,
/// purchases with real money, virtual-currency rewards, and item purchases and uses. Kept alive across
/// scenes. The device identifiers are never logged.
/// </summary>
public sealed class TDGAMgr : MonoSingleton<TDGAMgr>
{
    public const string FailedReason = "failed";

    public string deviceId = "";
    public string oaid = "";
    public IAnalyticsProfile? profile;

    private IAnalyticsSdk _sdk = null!;
    private bool _reporting;

    /// <summary>
    /// The SDK that managers made from now on report to; none (the default) makes each one a fresh local
    /// stand-in, which writes under the persistent data folder.
    /// </summary>
    public static IAnalyticsSdk? Sdk { get; set; }

    /// <summary>The SDK this manager reports to.</summary>
    public IAnalyticsSdk SdkInUse => _sdk;

    public string GetDeviceId() => deviceId = _sdk.GetDeviceId();

    public string GetOAID() => oaid = _sdk.GetOAID();

    /// <summary>Forwards nothing: no location is reported.</summary>
    public void SetLocation(float x, float y)
    {
    }

    public void SetProfile(string uid) => profile = _sdk.SetProfile(uid ?? "");

    // The profile setters do nothing before the first SetProfile.

    public void SetProfileName(string name) => profile?.SetName(name ?? "");

    public void SetProfileType(int type) => profile?.SetType(type);

    public void SetLevel(int level) => profile?.SetLevel(level);

    public void SetGender(int gender) => profile?.SetGender((AnalyticsGender)gender);

    public void SetAge(int age) => profile?.SetAge(age);

    public void SetGameServer(string server) => profile?.SetGameServer(server ?? "");

    public void EventBegin(string eventstr) => _sdk.OnMissionBegin(eventstr ?? "");

    public void EventCompleted(string eventstr) => _sdk.OnMissionCompleted(eventstr ?? "");

    public void EventFailed(string eventstr) => _sdk.OnMissionFailed(eventstr ?? "", FailedReason);

    public void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        _sdk.OnChargeRequest(orderId ?? "", iapId ?? "", currencyAmount, currencyType ?? "", virtualCurrencyAmount, paymentType ?? "");

    public void OnChargeSuccess(string orderId) => _sdk.OnChargeSuccess(orderId ?? "");

    public void OnReward(int amount, string reason) => _sdk.OnReward(amount, reason ?? "");

    public void OnPurchase(string item, int itemnum, int price) => _sdk.OnPurchase(item ?? "", itemnum, price);

    public void OnUse(string item, int itemnum) => _sdk.OnUse(item ?? "", itemnum);

    protected override void OnCreate()
    {
        if (!OnAwake(true))
            return;
        _sdk = Sdk ?? new LocalAnalyticsSdk();
    }

    protected override void OnStart()
    {
        _sdk.OnStart(AnalyticsSettings.Current.AppKey, AppConfig.AVG_CHANNEL);
        _reporting = true;
    }

    protected override void OnDestroy()
    {
        if (!_reporting)
            return;
        _reporting = false;
        _sdk.OnEnd();
    }
}
