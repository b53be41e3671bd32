using System.Text.Json;
using System.Text.Json.Serialization;
using ZephraEngine;

/// <summary>
/// The device id and the anonymous advertising id of this install: made on first use and kept in a file
/// under the persistent data folder, so that every later run reports the same ones. Never logged.
/// </summary>
public sealed record InstallIds(string DeviceId, string Oaid)
{
    /// <summary>The file, relative to the persistent data folder.</summary>
    public const string FileName = "analytics/ids.json";

    /// <summary>The kept ids, or new ones (then kept) when there are none or the file is damaged.</summary>
    public static InstallIds LoadOrCreate()
    {
        var text = Utilities.LoadFile(FileName);
        if (text.Length > 0)
        {
            if (TryRead(text) is { } kept)
                return kept;
            LogWrapper.LogError("[TDGAMgr] " + FileName + " is damaged; new device ids are made");
        }
        var made = new InstallIds(Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("D"));
        Utilities.SaveFile(FileName, JsonSerializer.Serialize(new Stored { DeviceId = made.DeviceId, Oaid = made.Oaid }));
        return made;
    }

    private static InstallIds? TryRead(string text)
    {
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(text);
            return stored is { DeviceId.Length: > 0, Oaid.Length: > 0 } ? new InstallIds(stored.DeviceId, stored.Oaid) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed class Stored
    {
        [JsonPropertyName("deviceId")]
        public string DeviceId { get; set; } = "";

        [JsonPropertyName("oaid")]
        public string Oaid { get; set; } = "";
    }
}
