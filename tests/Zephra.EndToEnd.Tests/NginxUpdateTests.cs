using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

/// <summary>
/// The hot update against Debian's nginx serving the content-server folder with the README's server block,
/// the remote configuration included: only that configuration points the client at the new version's folder.
/// </summary>
public sealed partial class NginxUpdateTests : IDisposable
{
    // The package says 1.0.0; the served configuration says this, and the new version lies only here.
    private const string ServedUpdateVersion = "1.0.7";
    private const string ReadmeRoot = "root /srv/zephra/server;";

    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-nginx-").FullName;
    private readonly UpdateContent _content;
    private readonly NginxServer _nginx;
    private GameDriver? _game;

    public NginxUpdateTests()
    {
        // nginx's workers run as an unprivileged user: they must be able to read the served tree.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_work, File.GetUnixFileMode(_work) | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        _content = UpdateContent.Make(_work, ServedUpdateVersion);
        File.WriteAllText(Path.Combine(_content.Server, "px9", "ProjectConfig.procfg"), $"isUpdate,true\nupdateVersion,{ServedUpdateVersion}\n");

        var site = ReadmeServerBlock();
        Assert.Contains(ReadmeRoot, site);
        _nginx = NginxServer.Start(site.Replace(ReadmeRoot, $"root {_content.Server};"));
        UpdateContent.SetSetting(_content.Package, "contentServerUrl", _nginx.ContentServerUrl);
    }

    public void Dispose()
    {
        _game?.Dispose();
        _nginx.Dispose();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_update_comes_from_nginx_with_the_served_configuration_and_the_changed_script_runs()
    {
        _game = new GameDriver(_content.Package);
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        _game.Boot();

        _game.WaitFor("the update dialog", () => SceneManager.FindFirst<DownLoadUI>() is { IsMsgShown: true });
        var screen = SceneManager.FindFirst<DownLoadUI>()!;
        Assert.Equal(DownLoadUI.OnlineUpdateMessage, screen.msgBoxDesc!.text);
        _game.Press(screen.msgBoxSure!.SceneObject.RectTransform!);

        _game.WaitForWindow("LoginWindow");
        Assert.EndsWith(UpdateContent.UpdatedMark, _game.Part<Text>("LoginWindow", "Channel").text);
        Assert.Equal(UpdateContent.NewVersion, File.ReadAllText(Path.Combine(_game.DataFolder, "avg", "version.txt")).Trim());

        // Every request was answered; the configuration came first, then the version folder it named.
        var requests = _nginx.Requests;
        Assert.All(requests, r => Assert.Equal(200, r.Status));
        var paths = requests.Select(r => r.Path.Split('?')[0]).ToList();
        Assert.Equal("/px9/ProjectConfig.procfg", paths[0]);
        var folder = $"/px9/{ServedUpdateVersion}/Android/";
        Assert.Equal([folder + "version.txt", folder + "FilesInfo.txt"], paths.Skip(1).Take(2));
        var downloaded = paths.Skip(3).Select(p => p.StartsWith(folder, StringComparison.Ordinal) ? p[folder.Length..] : p).Order(StringComparer.Ordinal);
        Assert.NotEmpty(_content.ChangedFiles());
        Assert.Equal(_content.ChangedFiles(), downloaded);
    }

    /// <summary>The nginx server block that the README shows.</summary>
    private static string ReadmeServerBlock()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var block = NginxBlock().Match(readme);
        Assert.True(block.Success, "README.md shows no nginx block");
        return block.Groups[1].Value;
    }

    private static string RepoRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    [GeneratedRegex("```nginx\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex NginxBlock();
}
