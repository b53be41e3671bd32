using System.Text.Json;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// Values that differ between deployments (server addresses, the script pass phrase, ...), read from
/// "settings.json" in the package data folder: one JSON object of string, boolean and number values. A
/// missing file or key gives the caller's default. Values are never logged, since some are secrets; only
/// key names and the file's path are.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "settings.json";

    private static DeploymentSettings? s_current;

    private readonly Dictionary<string, JsonElement> _values;

    private DeploymentSettings(string path, Dictionary<string, JsonElement> values)
    {
        FilePath = path;
        _values = values;
    }

    /// <summary>The settings of the current package data folder, read on first use.</summary>
    public static DeploymentSettings Current => s_current ??= Load(Path.Combine(Application.PackageDataPath, FileName));

    /// <summary>The file these were read from (it may not exist).</summary>
    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Forgets the cached settings, so that the next use reads the package data folder again.</summary>
    public static void Reload() => s_current = null;

    /// <summary>Reads <paramref name="path"/>; a missing file gives empty settings, a bad one empty settings and an error line.</summary>
    public static DeploymentSettings Load(string path)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return new DeploymentSettings(path, values);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineConsole.Error("[DeploymentSettings] " + path + " must hold one JSON object; defaults are used");
                return new DeploymentSettings(path, values);
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                values[property.Name] = property.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The parser's message gives a line and position, never the text around it.
            EngineConsole.Error("[DeploymentSettings] " + path + " can't be read; defaults are used: " + e.Message);
            values.Clear();
        }
        return new DeploymentSettings(path, values);
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue)
    {
        if (!_values.TryGetValue(key, out var value))
            return defaultValue;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString()!;
        WrongType(key, "a string");
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (!_values.TryGetValue(key, out var value))
            return defaultValue;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        WrongType(key, "true or false");
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!_values.TryGetValue(key, out var value))
            return defaultValue;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            return number;
        WrongType(key, "a whole number");
        return defaultValue;
    }

    private void WrongType(string key, string expected) =>
        EngineConsole.Error("[DeploymentSettings] '" + key + "' in " + FilePath + " must be " + expected + "; its default is used");
}
