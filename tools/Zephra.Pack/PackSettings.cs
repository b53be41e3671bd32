using System.Globalization;
using System.Text.Json;
using ZephraEngine;

namespace Zephra.Pack;

/// <summary>
/// The deployment values the packer needs from the content's settings file: the scripts' pass phrase and
/// suffix switch, the resource version ("version.txt") and the update folder on the content server. The
/// platform folder is the client's own. The pass phrase never appears in any text this class makes.
/// </summary>
public sealed class PackSettings
{
    private PackSettings(string filePath, string passPhrase, bool encrypt, string version, string updateVersion)
    {
        FilePath = filePath;
        PassPhrase = passPhrase;
        Encrypt = encrypt;
        Version = version;
        UpdateVersion = updateVersion;
    }

    public string FilePath { get; }

    /// <summary>The scripts' key. A secret: print it nowhere.</summary>
    public string PassPhrase { get; }

    /// <summary>Whether script keys end in ".lua.bytes" (else ".lua.txt"); scripts are encrypted either way.</summary>
    public bool Encrypt { get; }

    public string Version { get; }

    public string UpdateVersion { get; }

    /// <summary>The platform folder on the content server, named as the client names it.</summary>
    public string Platform { get; } = Utilities.GetCurrentPlatform();

    public static PackSettings Read(string sourceFolder)
    {
        var path = Path.Combine(sourceFolder, DeploymentSettings.FileName);
        if (!File.Exists(path))
            throw new PackException($"{DeploymentSettings.FileName} is missing in {sourceFolder}: it holds the deployment values ({DeploymentKeys.LuaPassword}, {DeploymentKeys.Version}, {DeploymentKeys.UpdateVersion}, ...).");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Only the place: the parser's own words may quote the text, and the text holds a secret.
            throw new PackException($"{DeploymentSettings.FileName}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new PackException($"{DeploymentSettings.FileName}: expected one JSON object of settings.");
            var pass = String(root, DeploymentKeys.LuaPassword, null);
            if (pass.Length == 0)
                throw new PackException($"{DeploymentSettings.FileName}: {DeploymentKeys.LuaPassword} is empty: the scripts are encrypted with it.");
            var encrypt = Bool(root, DeploymentKeys.LuaEncrypt, true);
            var version = String(root, DeploymentKeys.Version, AppConfig.DefaultVersion);
            if (!IsVersion(version))
                throw new PackException($"{DeploymentSettings.FileName}: {DeploymentKeys.Version} '{version}' must be three whole numbers joined by '.', such as 1.0.3.");
            var update = String(root, DeploymentKeys.UpdateVersion, AppConfig.DefaultUpdateVersion);
            if (update.Length == 0 || update.IndexOfAny(['/', '\\']) >= 0 || update.Contains("..") || update.Trim() != update)
                throw new PackException($"{DeploymentSettings.FileName}: {DeploymentKeys.UpdateVersion} '{update}' must be a plain folder name, such as 1.0.0.");
            return new PackSettings(path, pass, encrypt, version, update);
        }
    }

    public override string ToString() => $"version {Version}, update folder {UpdateVersion}, platform {Platform}, script keys {(Encrypt ? ".lua.bytes" : ".lua.txt")}";

    private static string String(JsonElement root, string key, string? fallback)
    {
        if (!root.TryGetProperty(key, out var value))
            return fallback ?? throw new PackException($"{DeploymentSettings.FileName}: {key} is missing.");
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new PackException($"{DeploymentSettings.FileName}: {key} must be a string.");
    }

    private static bool Bool(JsonElement root, string key, bool fallback)
    {
        if (!root.TryGetProperty(key, out var value))
            return fallback;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw new PackException($"{DeploymentSettings.FileName}: {key} must be true or false.");
    }

    private static bool IsVersion(string text)
    {
        var parts = text.Split('.');
        return parts.Length == 3 && parts.All(p => p.Length > 0 && int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _));
    }
}
