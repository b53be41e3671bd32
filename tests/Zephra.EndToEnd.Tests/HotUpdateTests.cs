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
        var content = UpdateContent.Make(_work);
        _package = content.Package;
        var config = Directory.CreateDirectory(Path.Combine(_work, "config")).FullName;
        File.WriteAllText(Path.Combine(config, ContentServer.ConfigFile), "isUpdate,true\nupdateVersion,1.0.0\n");
        _server = await ContentServer.StartAsync(new ContentServerOptions { Root = content.Server, ConfigFolder = config, Port = 0 });
        // The install talks to this test's server: the content-server address is a deployment setting.
        UpdateContent.SetSetting(_package, "contentServerUrl", _server.ContentServerUrl);
        _changedBundles = content.ChangedFiles();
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
        Assert.EndsWith(UpdateContent.UpdatedMark, channel.text);

        // Only what changed came over the wire, and the new version is stored.
        const string folder = "/px9/1.0.0/Android/";
        var downloaded = _server!.Requests
            .Where(r => r.StartsWith(folder, StringComparison.Ordinal) && !r.EndsWith(".txt", StringComparison.Ordinal))
            .Select(r => r[folder.Length..])
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.NotEmpty(_changedBundles);
        Assert.Equal(_changedBundles, downloaded);
        Assert.True(downloaded.Length < UpdateContent.FilesInfo(Path.Combine(_package, "FilesInfo.txt")).Count, "only some files should download");
        Assert.Equal(UpdateContent.NewVersion, File.ReadAllText(Path.Combine(_game.DataFolder, "avg", "version.txt")).Trim());
    }
}
