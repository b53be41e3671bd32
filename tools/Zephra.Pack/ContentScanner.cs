/*
 * Turns a content folder into a ContentScan by walking scripts, chats and the layout's asset
 * folders in that order. Scripts, chats and assets all go through the local function Add, which
 * refuses repeated keys and bundle names shared by two folders. A refused asset is reported and
 * left out of the list, so later users of the scan can rely on unique keys. Built-in files are
 * only listed, without key or bundle. Files come in ordinal order, which makes the result,
 * including which of two duplicates is kept, repeatable.
 */
using System.Text;
using Vessa;
using ZephraEngine;

namespace Zephra.Pack;

/// <summary>Walks the content source: gives every asset its key and bundle, and finds duplicate keys and clashing bundle names.</summary>
public static class ContentScanner
{
    /// <summary>Next to a picture, "name.png.sprite" holds how it becomes a sprite.</summary>
    public const string SpriteSettingsSuffix = ".sprite";

    public const string ChatSuffix = ".json";

    public static ContentScan Scan(string source, PackLayout layout, PackSettings settings)
    {
        var scan = new ContentScan();
        var byKey = new Dictionary<string, SourceAsset>(StringComparer.Ordinal);
        // Maps each bundle name to the one folder that owns it.
        var bundleFolders = new Dictionary<string, string>(StringComparer.Ordinal);

        // Both tests come before any change, so a refused asset claims neither its key nor its
        // bundle name. The first asset to arrive wins.
        void Add(SourceAsset asset, string folder)
        {
            if (byKey.TryGetValue(asset.Key, out var other))
            {
                scan.Errors.Add($"{asset.RelativePath}: duplicate key '{asset.Key}': {other.RelativePath} has it too.");
                return;
            }
            // More files from the same folder pass, as the stored folder equals theirs. A clash
            // arises only when BundleNames.ForFolder gives one name for two different folders.
            if (bundleFolders.TryGetValue(asset.Bundle, out var otherFolder) && otherFolder != folder)
            {
                scan.Errors.Add($"{asset.RelativePath}: folders '{otherFolder}' and '{folder}' would both be bundle '{asset.Bundle}'; rename one.");
                return;
            }
            bundleFolders[asset.Bundle] = folder;
            byKey.Add(asset.Key, asset);
            scan.Assets.Add(asset);
        }

        var scripts = Path.Combine(source, PackLayout.ScriptsFolder);
        foreach (var rel in FilesUnder(scripts))
        {
            var relToSource = PackLayout.ScriptsFolder + "/" + rel;
            if (!rel.EndsWith(LuaAssetNames.LuaSuffix, StringComparison.OrdinalIgnoreCase))
            {
                scan.Skipped.Add(relToSource);
                continue;
            }
            // The suffix is matched in any case and then cut by length, so the module name keeps
            // its folders and its own spelling.
            var module = rel[..^LuaAssetNames.LuaSuffix.Length];
            var key = LuaAssetNames.ToAddressableLuaAssetName(module, settings.Encrypt);
            var folder = FolderOf(relToSource);
            Add(new SourceAsset(key, Path.Combine(scripts, rel), relToSource, AssetKind.Text, BundleNames.ForFolder(folder), IsScript: true), folder);
        }

        // Each phone chat becomes a script module holding its export: "chats/Mia.json" is "Chats.Mia".
        var chats = Path.Combine(source, PackLayout.ChatsFolder);
        foreach (var rel in FilesUnder(chats))
        {
            var relToSource = PackLayout.ChatsFolder + "/" + rel;
            if (!rel.EndsWith(ChatSuffix, StringComparison.OrdinalIgnoreCase))
            {
                scan.Skipped.Add(relToSource);
                continue;
            }
            var made = ExportChat(Path.Combine(chats, rel), relToSource, scan);
            // ExportChat has already recorded the fault, so the chat is simply left out.
            if (made is null)
                continue;
            // The key is built from the module prefix, not from the folder on disk, while the
            // bundle still follows the real folder. The exported Lua travels in Made, and the path
            // still points at the JSON.
            var key = LuaAssetNames.ToAddressableLuaAssetName(PackLayout.ChatModulePrefix + "/" + rel[..^ChatSuffix.Length], settings.Encrypt);
            var folder = FolderOf(relToSource);
            Add(new SourceAsset(key, Path.Combine(chats, rel), relToSource, AssetKind.Text, BundleNames.ForFolder(folder), IsScript: true, Made: made), folder);
        }

        foreach (var (folderName, prefix) in layout.AssetFolders)
        {
            var root = Path.Combine(source, folderName);
            var files = FilesUnder(root);
            var present = new HashSet<string>(files, StringComparer.Ordinal);
            foreach (var rel in files)
            {
                var relToSource = folderName + "/" + rel;
                // A settings file is passed over silently only when its picture is beside it:
                // "a.png.sprite" needs "a.png", in exact case. Without the picture it goes on as
                // an ordinary file and is judged by its extension.
                if (rel.EndsWith(SpriteSettingsSuffix, StringComparison.OrdinalIgnoreCase) && present.Contains(rel[..^SpriteSettingsSuffix.Length]))
                    continue;
                var kind = AssetKinds.FromPath(rel);
                if (kind is null)
                {
                    scan.Skipped.Add(relToSource);
                    continue;
                }
                SpriteImport? sprite = null;
                var spritePath = Path.Combine(root, rel + SpriteSettingsSuffix);
                if (kind == AssetKind.Texture && File.Exists(spritePath))
                {
                    try
                    {
                        sprite = SpriteImport.Parse(File.ReadAllBytes(spritePath));
                    }
                    catch (InvalidDataException e)
                    {
                        // The picture is still added after this, with no sprite settings, so
                        // references to its key go on resolving and only the settings are
                        // reported.
                        scan.Errors.Add($"{relToSource}{SpriteSettingsSuffix}: {e.Message}");
                    }
                }
                var folder = FolderOf(relToSource);
                // The key is the layout's prefix plus the path with its extension, so "a.png" and
                // "a.ogg" in one folder don't collide.
                Add(new SourceAsset(prefix + "/" + rel, Path.Combine(root, rel), relToSource, kind.Value, BundleNames.ForFolder(folder), IsScript: false, sprite), folder);
            }
        }

        scan.BuiltinFiles.AddRange(FilesUnder(Path.Combine(source, PackLayout.BuiltinFolder)));
        var proto = Path.Combine(source, PackLayout.ProtoFile);
        if (File.Exists(proto))
            scan.ProtoPath = proto;
        return scan;
    }

    /// <summary>The export of a chat file as UTF-8 Lua, or null with the fault added to the scan.</summary>
    private static byte[]? ExportChat(string path, string shown, ContentScan scan)
    {
        try
        {
            // A chat without an export is thrown as PackException so that it takes the same way
            // into the scan's errors as a fault from reading the file.
            var text = ChatJson.ReadFile(path, shown).GenerateLuaText()
                ?? throw new PackException($"{shown}: no block is marked \"start\", so the chat exports nothing.");
            return Encoding.UTF8.GetBytes(text);
        }
        catch (PackException e)
        {
            scan.Errors.Add(e.Message);
            return null;
        }
    }

    /// <summary>Files below <paramref name="root"/>, relative and '/'-separated, in a fixed order.</summary>
    public static List<string> FilesUnder(string root)
    {
        // A missing folder counts as empty, so a source need not have all the folders.
        if (!Directory.Exists(root))
            return [];
        // Sorting comes after the separators are replaced, so the order doesn't depend on the
        // platform's own separator or culture.
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private static string FolderOf(string relativePath)
    {
        // "chats/Mia.json" gives "chats", and a path without a slash gives the empty string.
        var slash = relativePath.LastIndexOf('/');
        return slash < 0 ? "" : relativePath[..slash];
    }
}
