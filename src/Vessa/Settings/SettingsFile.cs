/*
 * Converts between the dictionary that SettingsStore keeps and the JSON on disk, and sets a bad
 * file aside. Read checks the document's outer shape and hands each entry to ReadValue; Write has
 * WriteDocument fill a temporary file that then takes the real one's place. The two directions
 * must agree on type names and on the spelling of non-finite floats, or a saved file won't load.
 * InvalidDataException tells SettingsStore to call MoveAside, while an IO error makes it block
 * saving. There is no locking here: SettingsStore calls in with its own lock held.
 */
using System.Globalization;
using System.Text.Json;

namespace Vessa;

/// <summary>
/// The settings file: <c>{"version":1,"values":{"key":{"type":"int","value":3}}}</c>. Types are "float",
/// "int" and "string"; floats that JSON can't hold (NaN, infinities) are written as strings.
/// </summary>
internal static class SettingsFile
{
    /// <summary>
    /// Written by Write and required by Read, so raising it makes existing files count as corrupt
    /// and get moved aside.
    /// </summary>
    public const int Version = 1;

    /// <summary>Called with the temporary file once it is written and flushed, just before it replaces the real one.</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>
    /// Reads <paramref name="path"/> into <paramref name="into"/>; a missing file reads as empty.
    /// Throws <see cref="InvalidDataException"/> when the file isn't a settings file, IO errors when it can't be read.
    /// </summary>
    public static void Read(string path, Dictionary<string, SettingValue> into)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Nothing saved yet is a normal first run, so the dictionary is left untouched.
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not JSON: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the top level is not an object");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version)
                throw new InvalidDataException($"\"version\" is not {Version}");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("\"values\" is not an object");
            // A repeated key keeps its last value. A bad entry throws with the earlier ones
            // already added, which is why SettingsStore clears the dictionary when it catches.
            foreach (var entry in values.EnumerateObject())
                into[entry.Name] = ReadValue(entry);
        }
    }

    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to disk, then renames it over <paramref name="path"/>.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, SettingValue> values)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Same folder as the target, so the final move is a rename within one volume, not a copy
        // that could stop halfway.
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Disposing the writer pushes its buffered JSON into the stream, so this must end
                // before the flush to disk.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteDocument(writer, values);
                stream.Flush(flushToDisk: true);
            }
            // The stream is closed by now, and an exception from the callback still deletes the
            // temporary file and leaves the real one alone.
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames an unreadable file to "&lt;name&gt;.corrupt-&lt;UTC time&gt;", never over an earlier one; returns the new path.</summary>
    public static string MoveAside(string path)
    {
        var stem = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = stem;
        // A second corrupt file within the same second gets "-2" after the stem, the next "-3".
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        File.Move(path, target, overwrite: false);
        return target;
    }

    private static SettingValue ReadValue(JsonProperty entry)
    {
        var e = entry.Value;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value))
            throw new InvalidDataException($"value \"{entry.Name}\" is not {{\"type\":...,\"value\":...}}");

        // The kind is tested first because the TryGet number methods throw on an element that
        // isn't a number. An "int" of 3.5 or 3000000000 fails its guard and lands in the default
        // case, which rejects the whole file.
        switch (type.GetString())
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return SettingValue.Of(i);
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                return SettingValue.Of(f);
            case "float" when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString(), out var f):
                return SettingValue.Of(f);
            case "string" when value.ValueKind == JsonValueKind.String:
                return SettingValue.Of(value.GetString()!);
            default:
                throw new InvalidDataException($"value \"{entry.Name}\" has type {type.GetRawText()} and value {value.GetRawText()}");
        }
    }

    private static void WriteDocument(Utf8JsonWriter writer, IReadOnlyDictionary<string, SettingValue> values)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        // Sorted, so that the same settings always give the same file.
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var value = values[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case SettingKind.Float:
                    writer.WriteString("type", "float");
                    // WriteNumber throws on NaN and infinities. The invariant culture gives
                    // exactly the three names TryParseNonFinite accepts.
                    if (float.IsFinite(value.Float))
                        writer.WriteNumber("value", value.Float);
                    else
                        writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Matches only those names, so a "float" stored as the string "1.5" is refused; the 0 is just
    /// a filler for the false result.
    /// </summary>
    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>
    /// Swallows IO and access errors so that Write rethrows the original failure, not one from the
    /// cleanup. A temporary file that was never created is no error for File.Delete.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
