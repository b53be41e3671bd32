using System.Text.Json.Nodes;
using Vessa;
using Vessa.UI;
using Zephra.DevServer;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

/// <summary>A newer third version on the content server reaches an install through the hot update.</summary>
public sealed class HotUpdateTests : IAsyncLifetime
{
    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-update-").FullName;
    private ContentServer? _server;
    private GameDriver? _game;
    private string _package = "";
    private string[] _changedBundles = [];

    public async Task InitializeAsync()
    {
        // Version 1.1.1 ships in the package; 1.1.2 changes one script and one window and goes to the server.
        var v1 = Copy(GameDriver.SampleSource, Path.Combine(_work, "v1"));
        _package = GameDriver.Pack(v1, Path.Combine(_work, "package"));
        var v2 = Copy(v1, Path.Combine(_work, "v2"));
        SetSetting(v2, "version", "1.1.2");
        var script = Path.Combine(v2, "lua", "Windows", "LoginWindow.lua");
        File.WriteAllText(script, File.ReadAllText(script).Replace(
            "texts.Channel.text = UIManager.GetMultilingualeStr(4) .. \" \" .. (Config.channel or \"\")",
            "texts.Channel.text = UIManager.GetMultilingualeStr(4) .. \" \" .. (Config.channel or \"\") .. \" (updated)\""));
        var window = Path.Combine(v2, "windows", "LoginWindow.orlet");
        File.AppendAllText(window, "\n");
        File.WriteAllText(window, File.ReadAllText(window).Replace("\"name\": \"LoginWindow\"", "\"name\": \"LoginWindow\"", StringComparison.Ordinal) + "// changed\n");
        var server = Path.Combine(_work, "server");
        GameDriver.Pack(v2, Path.Combine(_work, "package2"), server);

        var config = Directory.CreateDirectory(Path.Combine(_work, "config")).FullName;
        File.WriteAllText(Path.Combine(config, ContentServer.ConfigFile), "isUpdate,true\nupdateVersion,1.0.0\n");
        _server = await ContentServer.StartAsync(new ContentServerOptions { Root = server, ConfigFolder = config, Port = 0 });
        // The install talks to this test's server: the content-server address is a deployment setting.
        SetSetting(_package, "contentServerUrl", _server.ContentServerUrl);

        // name, flag, MD5, size: a file changed when its MD5 did.
        var before = FilesInfo(Path.Combine(_package, "FilesInfo.txt")).ToDictionary(l => l.Split('\t')[0], l => l.Split('\t')[2]);
        _changedBundles = FilesInfo(Path.Combine(server, "px9", "1.0.0", "Android", "FilesInfo.txt"))
            .Select(l => l.Split('\t'))
            .Where(f => !before.TryGetValue(f[0], out var md5) || md5 != f[2])
            .Select(f => f[0])
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    public async Task DisposeAsync()
    {
        _game?.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_update_is_offered_confirmed_downloaded_and_the_changed_script_runs()
    {
        _game = new GameDriver(_package);
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        _game.Boot();

        _game.WaitFor("the update dialog", () => SceneManager.FindFirst<DownLoadUI>() is { IsMsgShown: true });
        var screen = SceneManager.FindFirst<DownLoadUI>()!;
        _game.Press(screen.msgBoxSure!.SceneObject.RectTransform!);

        _game.WaitForWindow("LoginWindow");
        var channel = _game.Part<Text>("LoginWindow", "Channel");
        Assert.EndsWith("(updated)", channel.text);

        // Only what changed came over the wire, and the new version is stored.
        const string folder = "/px9/1.0.0/Android/";
        var downloaded = _server!.Requests
            .Where(r => r.StartsWith(folder, StringComparison.Ordinal) && !r.EndsWith(".txt", StringComparison.Ordinal))
            .Select(r => r[folder.Length..])
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.NotEmpty(_changedBundles);
        Assert.Equal(_changedBundles, downloaded);
        Assert.True(downloaded.Length < FilesInfo(Path.Combine(_package, "FilesInfo.txt")).Count, "only some files should download");
        Assert.Equal("1.1.2", File.ReadAllText(Path.Combine(_game.DataFolder, "avg", "version.txt")).Trim());
    }

    private static List<string> FilesInfo(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).ToList();

    private static void SetSetting(string folder, string key, string value)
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
