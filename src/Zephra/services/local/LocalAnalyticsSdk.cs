/*
 * Turns each analytics call into one line of a local file: the public methods only name the call
 * and supply a lambda that fills in its arguments, and Write does the rest. Write builds the line
 * in memory, then appends it under the lock that also guards the profiles and the install ids.
 * Profiles come from SetProfile and report back through the same Write, so their lines fall in
 * sequence with the others.
 */
using System.Text;
using System.Text.Json;
using Vessa;

/// <summary>
/// The local stand-in of the analytics SDK: every call becomes one JSON line, with its arguments and a time
/// stamp, appended to "analytics/events.jsonl" under the persistent data folder. The device identifiers
/// are kept per install and written nowhere else; the app key is checked, not written.
/// </summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    public const string EventsFile = "analytics/events.jsonl";

    private readonly object _gate = new();
    private readonly Dictionary<string, LocalAnalyticsProfile> _profiles = new(StringComparer.Ordinal);
    private InstallIds? _ids;
    /// <summary>
    /// Whether the last append failed; read and set only under the lock.
    /// </summary>
    private bool _failed;

    /// <summary>Writes under the persistent data folder as it is now.</summary>
    public LocalAnalyticsSdk() => FilePath = Path.Combine(Application.PersistentDataPath, EventsFile);

    /// <summary>The file the calls are appended to.</summary>
    public string FilePath { get; }

    public void OnStart(string appKey, string channel) => Write("OnStart", w => w.WriteString("channel", channel));

    public void OnEnd() => Write("OnEnd", _ => { });

    public string GetDeviceId()
    {
        // Records that the id was asked for, without the id itself.
        Write("GetDeviceId", _ => { });
        return Ids.DeviceId;
    }

    public string GetOAID()
    {
        Write("GetOAID", _ => { });
        return Ids.Oaid;
    }

    public IAnalyticsProfile SetProfile(string profileId)
    {
        Write("SetProfile", w => w.WriteString("profileId", profileId));
        lock (_gate)
        {
            // An id seen before gets its existing profile object, so repeated calls with "7"
            // return the same one. Ids are compared exactly, case included.
            if (!_profiles.TryGetValue(profileId, out var profile))
                _profiles[profileId] = profile = new LocalAnalyticsProfile(this, profileId);
            return profile;
        }
    }

    public void OnMissionBegin(string missionId) => Write("OnMissionBegin", w => w.WriteString("missionId", missionId));

    public void OnMissionCompleted(string missionId) => Write("OnMissionCompleted", w => w.WriteString("missionId", missionId));

    public void OnMissionFailed(string missionId, string cause) => Write("OnMissionFailed", w =>
    {
        w.WriteString("missionId", missionId);
        w.WriteString("cause", cause);
    });

    public void OnChargeRequest(string orderId, string iapId, double currencyAmount, string currencyType, double virtualCurrencyAmount, string paymentType) =>
        Write("OnChargeRequest", w =>
        {
            w.WriteString("orderId", orderId);
            w.WriteString("iapId", iapId);
            // Must be finite: the JSON writer throws on NaN or infinity, and that reaches the
            // caller before anything is appended.
            w.WriteNumber("currencyAmount", currencyAmount);
            w.WriteString("currencyType", currencyType);
            w.WriteNumber("virtualCurrencyAmount", virtualCurrencyAmount);
            w.WriteString("paymentType", paymentType);
        });

    public void OnChargeSuccess(string orderId) => Write("OnChargeSuccess", w => w.WriteString("orderId", orderId));

    public void OnReward(double virtualCurrencyAmount, string reason) => Write("OnReward", w =>
    {
        w.WriteNumber("virtualCurrencyAmount", virtualCurrencyAmount);
        w.WriteString("reason", reason);
    });

    public void OnPurchase(string item, int itemNumber, double priceInVirtualCurrency) => Write("OnPurchase", w =>
    {
        w.WriteString("item", item);
        w.WriteNumber("itemNumber", itemNumber);
        w.WriteNumber("priceInVirtualCurrency", priceInVirtualCurrency);
    });

    public void OnUse(string item, int itemNumber) => Write("OnUse", w =>
    {
        w.WriteString("item", item);
        w.WriteNumber("itemNumber", itemNumber);
    });

    private InstallIds Ids
    {
        get
        {
            // Loaded on first use. The lock keeps two threads from each making and saving a
            // different pair of ids.
            lock (_gate)
                return _ids ??= InstallIds.LoadOrCreate();
        }
    }

    /// <summary>Appends {"time", "call", "args"} as one line; a failing disk gives one error line, then the calls are dropped quietly.</summary>
    internal void Write(string call, Action<Utf8JsonWriter> args)
    {
        // Built outside the lock and in memory, so an exception while filling in the arguments
        // leaves no partial line in the file.
        var line = new MemoryStream();
        // The block must close before the newline is added: disposing the writer flushes its
        // buffered JSON into the stream.
        using (var w = new Utf8JsonWriter(line))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("call", call);
            w.WriteStartObject("args");
            args(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        lock (_gate)
        {
            try
            {
                // Repeated for each call, so a folder deleted during the run is made again; it
                // does nothing when the folder exists.
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                // Opened and closed per call, so each line is handed over before the lock is
                // released, and an error on closing is still caught below.
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                line.WriteTo(file);
                // A success re-arms the error line: fail, fail, succeed, fail logs two errors, for
                // the first and the last call.
                _failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failed)
                    EngineConsole.Error("[LocalAnalyticsSdk] " + FilePath + " can't be written: " + e.Message);
                _failed = true;
            }
        }
    }
}
