using System.Globalization;

namespace ZephraEngine;

/// <summary>
/// The remote project configuration: "key,value" lines fetched at start. Lines are split at line feeds
/// only, fields at commas; a line with fewer than two fields is skipped and fields past the second are
/// ignored. Keys are exact; unknown keys are ignored and a later line wins. A value that doesn't read as a
/// boolean sets its target to false, not to what it held before.
/// </summary>
public sealed class RemoteProjectConfig
{
    public const string FileName = "ProjectConfig.procfg";
    public const string FileNameGM = "ProjectConfigGM.procfg";

    public const string IsUpdateKey = "isUpdate";
    public const string UpdateVersionKey = "updateVersion";
    public const string CardNoKey = "cardNo";
    public const string AdDebugKey = "AdDebug";
    public const string AdSupportMultiProcessKey = "AdSupportMultiProcess";

    // Minute where the month would be: the stamp only has to differ between fetches to defeat caches.
    private const string StampPattern = "yyyymmddhhmmss";

    /// <summary>Null where the text has no line with the key.</summary>
    public bool? IsUpdate { get; private set; }

    /// <summary>Taken verbatim: a Windows line end leaves its carriage return in it.</summary>
    public string? UpdateVersion { get; private set; }

    public bool? CardNo { get; private set; }

    public bool? AdDebug { get; private set; }

    public bool? AdSupportMultiProcess { get; private set; }

    public static string FileNameFor(bool gmScene) => gmScene ? FileNameGM : FileName;

    /// <summary>The address of the file under the content server's base URL, with a time stamp against caches.</summary>
    public static string UrlFor(string contentServerUrl, bool gmScene, DateTime localTime) =>
        contentServerUrl + FileNameFor(gmScene) + "?v=" + localTime.ToString(StampPattern, CultureInfo.InvariantCulture);

    public static RemoteProjectConfig Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var config = new RemoteProjectConfig();
        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split(',');
            if (fields.Length < 2)
                continue;
            config.Take(fields[0], fields[1]);
        }
        return config;
    }

    /// <summary>Writes the values the text held into the process-wide settings.</summary>
    public void ApplyToAppConfig()
    {
        if (UpdateVersion is not null)
            AppConfig.UPDATE_VERSION = UpdateVersion;
        if (AdDebug is { } adDebug)
            AppConfig.AdDebug = adDebug;
        if (AdSupportMultiProcess is { } multiProcess)
            AppConfig.AdSupportMultiProcess = multiProcess;
    }

    /// <summary>Case-insensitive "true" or "false" with white space around it; anything else is false.</summary>
    public static bool ParseBool(string value)
    {
        _ = bool.TryParse(value.Trim(), out var result);
        return result;
    }

    private void Take(string key, string value)
    {
        switch (key)
        {
            case IsUpdateKey:
                IsUpdate = ParseBool(value);
                break;
            case UpdateVersionKey:
                UpdateVersion = value;
                break;
            case CardNoKey:
                CardNo = ParseBool(value);
                break;
            case AdDebugKey:
                AdDebug = ParseBool(value);
                break;
            case AdSupportMultiProcessKey:
                AdSupportMultiProcess = ParseBool(value);
                break;
        }
    }
}
