using System.Text.Json.Nodes;

namespace Zephra.EndToEnd.Tests.Support;

/// <summary>
/// Two versions of the sample game for the hot update: 1.1.1 packed as the install's package, and 1.1.2,
/// whose login window script marks the channel line "(updated)" and whose window file changed, packed
/// into a content-server folder.
/// </summary>
public sealed class UpdateContent
{
    public const string NewVersion = "1.1.2";
    public const string UpdatedMark = "(updated)";

    private UpdateContent(string package, string server, string serverFolder)
    {
        Package = package;
        Server = server;
        ServerFolder = serverFolder;
    }

    /// <summary>The install's package folder (version 1.1.1).</summary>
    public string Package { get; }

    /// <summary>The content-server folder: its px9/ holds the new version.</summary>
    public string Server { get; }

    /// <summary>Where the new version's files lie below <see cref="Server"/>: "px9/UPDATE/Android".</summary>
    public string ServerFolder { get; }

    /// <summary>Packs both versions below <paramref name="work"/>; the new one goes to the server's <paramref name="updateVersion"/> folder.</summary>
    public static UpdateContent Make(string work, string updateVersion = "1.0.0")
    {
        var v1 = Copy(GameDriver.SampleSource, Path.Combine(work, "v1"));
        var package = GameDriver.Pack(v1, Path.Combine(work, "package"));
        var v2 = Copy(v1, Path.Combine(work, "v2"));
        SetSetting(v2, "version", NewVersion);
        SetSetting(v2, "updateVersion", updateVersion);
        var script = Path.Combine(v2, "lua", "Windows", "LoginWindow.lua");
        File.WriteAllText(script, File.ReadAllText(script).Replace(
            "texts.Channel.text = UIManager.GetMultilingualeStr(4) .. \" \" .. (Config.channel or \"\")",
            "texts.Channel.text = UIManager.GetMultilingualeStr(4) .. \" \" .. (Config.channel or \"\") .. \" " + UpdatedMark + "\""));
        var window = Path.Combine(v2, "windows", "LoginWindow.orlet");
        File.WriteAllText(window, File.ReadAllText(window) + "\n// changed\n");
        var server = Path.Combine(work, "server");
        GameDriver.Pack(v2, Path.Combine(work, "package2"), server);
        return new UpdateContent(package, server, Path.Combine(server, "px9", updateVersion, "Android"));
    }

    /// <summary>The files whose MD5 differs between the package's list and the server's, by name.</summary>
    public string[] ChangedFiles()
    {
        var before = FilesInfo(Path.Combine(Package, "FilesInfo.txt")).ToDictionary(f => f[0], f => f[2]);
        return FilesInfo(Path.Combine(ServerFolder, "FilesInfo.txt"))
            .Where(f => !before.TryGetValue(f[0], out var md5) || md5 != f[2])
            .Select(f => f[0])
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The lines of a file list, each split into name, flag, MD5 and size.</summary>
    public static List<string[]> FilesInfo(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();

    public static void SetSetting(string folder, string key, string value)
    {
        var path = Path.Combine(folder, "settings.json");
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        json[key] = value;
        File.WriteAllText(path, json.ToJsonString());
    }

    private static string Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        return to;
    }
}
