using System.Text.RegularExpressions;
using ZephraEngine;

/// <summary>The analytics settings of the deployment settings file: the app key (32 upper-case hexadecimal characters).</summary>
public sealed partial record AnalyticsSettings
{
    public const string AppKeyKey = "analyticsAppKey";
    public const string DefaultAppKey = "5E0B7C3A91D24F68A7C1E2B3D4F50617";

    public string AppKey { get; init; } = DefaultAppKey;

    public static AnalyticsSettings Current => From(DeploymentSettings.Current);

    /// <summary>The settings; a key of the wrong form gives an error line (without the key) and the default.</summary>
    public static AnalyticsSettings From(DeploymentSettings settings)
    {
        var key = settings.GetString(AppKeyKey, DefaultAppKey);
        if (!AppKeyForm().IsMatch(key))
        {
            LogWrapper.LogError("[TDGAMgr] '" + AppKeyKey + "' must be 32 upper-case hexadecimal characters; the default is used");
            key = DefaultAppKey;
        }
        return new AnalyticsSettings { AppKey = key };
    }

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex AppKeyForm();
}
