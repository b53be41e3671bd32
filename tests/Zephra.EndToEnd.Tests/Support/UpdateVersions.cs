using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Zephra.EndToEnd.Tests.Support;

/// <summary>
/// Three versions of the sample game for the update tests: 1.1.1 in the package, 1.1.2 and 1.1.3 as
/// content-server trees (each changes a script, a framework script and a window), the slow server the
/// package is set to, and a data folder where 1.1.2 was installed by a real update. Made once per class.
/// </summary>
public sealed class UpdateVersions : IAsyncLifetime
{
    public const string Installed = "1.1.2";
    public const string Offered = "1.1.3";

    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-versions-").FullName;

    public SlowContentServer Server { get; private set; } = null!;

    public string Package { get; private set; } = "";

    /// <summary>The server folders by version.</summary>
    public Dictionary<string, string> ServerRoots { get; } = [];

    /// <summary>Each version's list, name to MD5, in list order.</summary>
    public Dictionary<string, List<KeyValuePair<string, string>>> Lists { get; } = [];

    /// <summary>The names whose file 1.1.3 changes from 1.1.2, in list order.</summary>
    public string[] Changed { get; private set; } = [];

    /// <summary>A data folder with 1.1.2 installed; copy it, don't write into it.</summary>
    public string InstalledData { get; private set; } = "";

    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_work, name + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    public async Task InitializeAsync()
    {
        Server = await SlowContentServer.StartAsync(_work);
        var v1 = CopyFolder(GameDriver.SampleSource, Path.Combine(_work, "v1"));
        Package = GameDriver.Pack(v1, Path.Combine(_work, "package"));
        SetSetting(Package, "contentServerUrl", Server.ContentServerUrl);
        foreach (var version in new[] { Installed, Offered })
        {
            var source = MakeVersion(v1, version);
            var root = Path.Combine(_work, "server-" + version);
            GameDriver.Pack(source, Path.Combine(_work, "package-" + version), root);
            ServerRoots[version] = root;
            Lists[version] = ReadList(Path.Combine(root, "px9", "1.0.0", "Android", "FilesInfo.txt"));
        }
        var installed = Lists[Installed].ToDictionary(p => p.Key, p => p.Value);
        Changed = [.. Lists[Offered].Where(p => !installed.TryGetValue(p.Key, out var md5) || md5 != p.Value).Select(p => p.Key)];

        Server.Root = ServerRoots[Installed];
        InstalledData = NewFolder("installed");
        var run = UpdateStepProcess.Start(InstalledData, Package);
        var exit = run.WaitForExit(TimeSpan.FromSeconds(60));
        if (exit != 0 || !run.Output.Contains("done " + Installed))
            throw new InvalidOperationException("1.1.2 didn't install (exit " + exit + "):\n" + string.Join("\n", run.Output));
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The marker a version's login window shows after its channel: "(v1.1.2)".</summary>
    public static string Marker(string version) => "(v" + version + ")";

    /// <summary>Name to MD5, in order, of a file list.</summary>
    public static List<KeyValuePair<string, string>> ReadList(string path) =>
        [.. ReadEntries(File.ReadAllText(path)).Select(e => KeyValuePair.Create(e.Name, e.Md5))];

    /// <summary>The lines of a file list with four fields: name, flag, MD5.</summary>
    public static IEnumerable<(string Name, string Flag, string Md5)> ReadEntries(string text) =>
        text.Split('\n').Select(l => l.Split('\t')).Where(f => f.Length == 4).Select(f => (f[0], f[1], f[2]));

    public static bool Matches(string file, string md5) =>
        File.Exists(file) && Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))) == md5;

    public static string CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        return to;
    }

    private string MakeVersion(string v1, string version)
    {
        var source = CopyFolder(v1, Path.Combine(_work, "v" + version));
        SetSetting(source, "version", version);
        var login = Path.Combine(source, "lua", "Windows", "LoginWindow.lua");
        const string channel = "(Config.channel or \"\")";
        var script = File.ReadAllText(login);
        if (!script.Contains(channel, StringComparison.Ordinal))
            throw new InvalidOperationException("LoginWindow.lua no longer shows the channel as " + channel);
        File.WriteAllText(login, script.Replace(channel, channel + " .. \" " + Marker(version) + "\"", StringComparison.Ordinal));
        File.AppendAllText(Path.Combine(source, "lua", "Framework", "Config.lua"), "\n-- " + version + "\n");
        File.AppendAllText(Path.Combine(source, "windows", "LoginWindow.orlet"), "// " + version + "\n");
        return source;
    }

    private static void SetSetting(string folder, string key, string value)
    {
        var path = Path.Combine(folder, "settings.json");
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        json[key] = value;
        File.WriteAllText(path, json.ToJsonString());
    }
}
