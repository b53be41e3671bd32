using ZephraEngine;

/// <summary>
/// The advertising settings of the deployment settings file: slot identifiers (9-digit decimal strings), the
/// fixed user id, and how the local stand-in of the SDK behaves. None of the identifiers is ever logged.
/// </summary>
public sealed record AdSettings
{
    /// <summary>
    /// These strings are the names looked up in the deployment settings, so changing one makes
    /// existing files fall back to the default for that entry. Where a kind has a Horizontal key
    /// beside a plain one, the two are independent entries: setting one does not affect the other.
    /// </summary>
    public const string RewardSlotIosKey = "adRewardSlotIdIos";
    public const string RewardSlotAndroidKey = "adRewardSlotIdAndroid";
    public const string ExpressRewardSlotKey = "adExpressRewardSlotId";
    public const string ExpressRewardSlotHorizontalKey = "adExpressRewardSlotIdHorizontal";
    public const string SplashSlotKey = "adSplashSlotId";
    public const string SplashSlotHorizontalKey = "adSplashSlotIdHorizontal";
    public const string ExpressSplashSlotKey = "adExpressSplashSlotId";
    public const string ExpressSplashSlotHorizontalKey = "adExpressSplashSlotIdHorizontal";
    public const string NativeBannerSlotKey = "adNativeBannerSlotId";
    public const string NativeInterstitialSlotKey = "adNativeInterstitialSlotId";
    public const string FullScreenSlotKey = "adFullScreenSlotId";
    public const string FullScreenSlotHorizontalKey = "adFullScreenSlotIdHorizontal";
    public const string ExpressFullScreenSlotKey = "adExpressFullScreenSlotId";
    public const string ExpressFullScreenSlotHorizontalKey = "adExpressFullScreenSlotIdHorizontal";
    public const string ExpressBannerSlotKey = "adExpressBannerSlotId";
    public const string ExpressInterstitialSlotKey = "adExpressInterstitialSlotId";
    public const string ExpressFeedSlotKey = "adExpressFeedSlotId";
    public const string UserIdKey = "adUserId";
    public const string LoadDelayMsKey = "adLoadDelayMs";
    public const string FailLoadsKey = "adFailLoads";
    public const string VideoSecondsKey = "adVideoSeconds";
    public const string RewardAmountKey = "adRewardAmount";
    public const string RewardNameKey = "adRewardName";

    /// <summary>
    /// The slot defaults are all different, running from 900000001 to 900000017, so a request made
    /// with defaults can be traced to one property. Take care not to write a whole instance to a
    /// log: the ToString that a record generates prints every public property, these identifiers
    /// included.
    /// </summary>
    public string RewardSlotIos { get; init; } = "900000001";
    public string RewardSlotAndroid { get; init; } = "900000002";
    public string ExpressRewardSlot { get; init; } = "900000003";
    public string ExpressRewardSlotHorizontal { get; init; } = "900000004";
    public string SplashSlot { get; init; } = "900000005";
    public string SplashSlotHorizontal { get; init; } = "900000006";
    public string ExpressSplashSlot { get; init; } = "900000007";
    public string ExpressSplashSlotHorizontal { get; init; } = "900000008";
    public string NativeBannerSlot { get; init; } = "900000009";
    public string NativeInterstitialSlot { get; init; } = "900000010";
    public string FullScreenSlot { get; init; } = "900000011";
    public string FullScreenSlotHorizontal { get; init; } = "900000012";
    public string ExpressFullScreenSlot { get; init; } = "900000013";
    public string ExpressFullScreenSlotHorizontal { get; init; } = "900000014";
    public string ExpressBannerSlot { get; init; } = "900000015";
    public string ExpressInterstitialSlot { get; init; } = "900000016";
    public string ExpressFeedSlot { get; init; } = "900000017";
    public string UserId { get; init; } = "user123";

    /// <summary>How long the stand-in takes to load an ad, in milliseconds of real time.</summary>
    public int LoadDelayMs { get; init; } = 1500;

    /// <summary>When set, every load of the stand-in fails, so that the error paths run.</summary>
    public bool FailLoads { get; init; }

    /// <summary>How long the stand-in's videos play, in seconds of game time.</summary>
    public int VideoSeconds { get; init; } = 5;

    /// <summary>
    /// Taken as read, without the lower bound that From puts on LoadDelayMs and VideoSeconds.
    /// </summary>
    public int RewardAmount { get; init; } = 10;
    /// <summary>
    /// The default means "gold coins".
    /// </summary>
    public string RewardName { get; init; } = "金币";

    /// <summary>The settings of the current package data folder.</summary>
    public static AdSettings Current => From(DeploymentSettings.Current);

    /// <summary>
    /// Builds a fresh record from the given settings; nothing is cached here. Two numbers are
    /// clamped after reading: a load delay of -200 becomes 0, since a wait cannot be negative, and
    /// a video length of 0 or less becomes 1, so a video plays for at least one second. The strings
    /// are not checked for the nine-digit form.
    /// </summary>
    public static AdSettings From(DeploymentSettings settings)
    {
        // An instance with nothing set carries the initialiser values, so each default is written
        // in one place and From cannot drift away from it.
        var d = new AdSettings();
        return new AdSettings
        {
            RewardSlotIos = settings.GetString(RewardSlotIosKey, d.RewardSlotIos),
            RewardSlotAndroid = settings.GetString(RewardSlotAndroidKey, d.RewardSlotAndroid),
            ExpressRewardSlot = settings.GetString(ExpressRewardSlotKey, d.ExpressRewardSlot),
            ExpressRewardSlotHorizontal = settings.GetString(ExpressRewardSlotHorizontalKey, d.ExpressRewardSlotHorizontal),
            SplashSlot = settings.GetString(SplashSlotKey, d.SplashSlot),
            SplashSlotHorizontal = settings.GetString(SplashSlotHorizontalKey, d.SplashSlotHorizontal),
            ExpressSplashSlot = settings.GetString(ExpressSplashSlotKey, d.ExpressSplashSlot),
            ExpressSplashSlotHorizontal = settings.GetString(ExpressSplashSlotHorizontalKey, d.ExpressSplashSlotHorizontal),
            NativeBannerSlot = settings.GetString(NativeBannerSlotKey, d.NativeBannerSlot),
            NativeInterstitialSlot = settings.GetString(NativeInterstitialSlotKey, d.NativeInterstitialSlot),
            FullScreenSlot = settings.GetString(FullScreenSlotKey, d.FullScreenSlot),
            FullScreenSlotHorizontal = settings.GetString(FullScreenSlotHorizontalKey, d.FullScreenSlotHorizontal),
            ExpressFullScreenSlot = settings.GetString(ExpressFullScreenSlotKey, d.ExpressFullScreenSlot),
            ExpressFullScreenSlotHorizontal = settings.GetString(ExpressFullScreenSlotHorizontalKey, d.ExpressFullScreenSlotHorizontal),
            ExpressBannerSlot = settings.GetString(ExpressBannerSlotKey, d.ExpressBannerSlot),
            ExpressInterstitialSlot = settings.GetString(ExpressInterstitialSlotKey, d.ExpressInterstitialSlot),
            ExpressFeedSlot = settings.GetString(ExpressFeedSlotKey, d.ExpressFeedSlot),
            UserId = settings.GetString(UserIdKey, d.UserId),
            LoadDelayMs = Math.Max(0, settings.GetInt(LoadDelayMsKey, d.LoadDelayMs)),
            FailLoads = settings.GetBool(FailLoadsKey, d.FailLoads),
            VideoSeconds = Math.Max(1, settings.GetInt(VideoSecondsKey, d.VideoSeconds)),
            RewardAmount = settings.GetInt(RewardAmountKey, d.RewardAmount),
            RewardName = settings.GetString(RewardNameKey, d.RewardName),
        };
    }
}
