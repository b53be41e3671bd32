/*
 * Reads the list of shader names out of a JSON object, keeping file order and any repeats. The
 * list is required but may be empty; the first bad entry fails the whole file.
 */
using System.Text.Json;

namespace Vessa;

/// <summary>A shader variant collection file (".shadervariants"): {"shaders": ["UI/Default", ...]}.</summary>
public static class ShaderVariantsFile
{
    public static IReadOnlyList<string> Parse(ReadOnlyMemory<byte> utf8)
    {
        using var doc = AssetJson.Open(utf8);
        var root = AssetJson.RootObject(doc, "a shader variant collection");
        AssetJson.OnlyKeys(root, "", "shaders");
        if (!root.TryGetProperty("shaders", out var shaders) || shaders.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("shaders: expected a list of shader names");
        var names = new List<string>();
        var i = 0;
        foreach (var s in shaders.EnumerateArray())
        {
            // The index moves on here, so the empty-name message below uses i - 1 to name the same
            // entry.
            var name = AssetJson.String(s, $"shaders[{i++}]");
            if (name.Length == 0)
                throw new InvalidDataException($"shaders[{i - 1}]: empty shader name");
            names.Add(name);
        }
        return names;
    }
}
