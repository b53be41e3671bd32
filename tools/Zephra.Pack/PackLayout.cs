using System.Text.Json;

namespace Zephra.Pack;

/// <summary>
/// Where the content source keeps what. Fixed: "settings.json", "proto.pb", "lua/" (scripts, by module
/// path), "chats/" (phone chats as JSON, exported as script modules "Chats.*"), "builtin/" (shipped
/// outside bundles) and "vedio/" (recipes of the films made at pack time). The asset folders and the key each one stands for come
/// from "pack.json" ({"assets": {"windows": "Assets/GUI/Windows", ...}}); without it, "Assets/" holds
/// assets under their own keys.
/// </summary>
public sealed class PackLayout
{
    public const string FileName = "pack.json";
    public const string ScriptsFolder = "lua";
    public const string ChatsFolder = "chats";
    public const string ChatModulePrefix = "Chats";
    public const string BuiltinFolder = Vessa.BuiltinResources.FolderName;
    public const string ProtoFile = "proto.pb";

    /// <summary>The films' recipes in the source, and the films made from them in the package.</summary>
    public const string FilmsFolder = "vedio";

    private PackLayout(IReadOnlyList<(string Folder, string KeyPrefix)> assetFolders) => AssetFolders = assetFolders;

    /// <summary>Source folders (relative, '/'-separated) and the key prefix of each.</summary>
    public IReadOnlyList<(string Folder, string KeyPrefix)> AssetFolders { get; }

    public static PackLayout Read(string sourceFolder)
    {
        var path = Path.Combine(sourceFolder, FileName);
        if (!File.Exists(path))
            return new PackLayout([("Assets", "Assets")]);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PackException($"{FileName}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new PackException($"{FileName}: expected a JSON object {{\"assets\": {{\"folder\": \"Assets/...\"}}}}.");
            var folders = new List<(string, string)>();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != "assets")
                    throw new PackException($"{FileName}: unknown key '{p.Name}' (it has \"assets\").");
                if (p.Value.ValueKind != JsonValueKind.Object)
                    throw new PackException($"{FileName}: assets must map folders to key prefixes.");
                foreach (var f in p.Value.EnumerateObject())
                {
                    var folder = f.Name.Replace('\\', '/').Trim('/');
                    var prefix = f.Value.ValueKind == JsonValueKind.String ? f.Value.GetString()!.TrimEnd('/') : "";
                    if (folder.Length == 0 || folder.Split('/').Contains("..") || Path.IsPathRooted(folder))
                        throw new PackException($"{FileName}: assets folder '{f.Name}' must be a folder inside the content source.");
                    if (folder is ScriptsFolder or BuiltinFolder or ChatsFolder)
                        throw new PackException($"{FileName}: '{folder}' holds the {folder switch { ScriptsFolder => "scripts", ChatsFolder => "phone chats", _ => "built-in resources" }}, not assets.");
                    if (prefix != "Assets" && !prefix.StartsWith("Assets/", StringComparison.Ordinal))
                        throw new PackException($"{FileName}: the key prefix of '{f.Name}' must start with \"Assets/\".");
                    if (!Directory.Exists(Path.Combine(sourceFolder, folder)))
                        throw new PackException($"{FileName}: assets folder '{folder}' doesn't exist in {sourceFolder}.");
                    folders.Add((folder, prefix));
                }
            }
            return new PackLayout(folders);
        }
    }
}
