using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Vessa;
using Vessa.Tests.Support;
using Zephra.DevServer;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Update;

/// <summary>
/// A package data folder, a content-server folder served by the dev server on loopback, and the update
/// manager pointed at it. Files are written by relative name; the helpers step frames until a callback
/// arrives, bounded in real time.
/// </summary>
public abstract class UpdateTest : EngineTest, IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    protected UpdateTest()
    {
        LogWrapper.Reset();
        Top = Directory.CreateTempSubdirectory("zephra-update-").FullName;
        Package = Path.Combine(Top, "package");
        Server = Path.Combine(Top, "server");
        Directory.CreateDirectory(Path.Combine(Package, AssetSystem.RuntimeFolderName));
        Directory.CreateDirectory(ServerFolder);
        Application.PackageDataPath = Package;
        Application.Platform = AppPlatform.Linux;
        AppConfig.Reload();
        DownManager.PlatformFolder = "Android";
    }

    protected string Top { get; }

    protected string Package { get; }

    protected string Server { get; }

    protected string ServerFolder => Path.Combine(Server, "px9", "1.0.0", "Android");

    /// <summary>The update folder ("/avg/" under the persistent data folder).</summary>
    protected string UpdateFolder => Path.Combine(Application.PersistentDataPath, "avg");

    protected ContentServer Http { get; private set; } = null!;

    protected ConsoleCapture Console { get; } = new();

    protected List<string> Logged => Console.Bodies();

    protected DownManager Manager => DownManager.Get();

    public async Task InitializeAsync()
    {
        Http = await ContentServer.StartAsync(new ContentServerOptions { Root = Server, Port = 0, Log = OnServerLog });
        AppConfig.CDN_BASE_URL = Http.ContentServerUrl;
        AppConfig.UPDATE_VERSION = "1.0.0";
    }

    public async Task DisposeAsync()
    {
        DownManager.SafeDestroyImmediate();
        ThreadManager.SafeDestroyImmediate();
        ThreadManager.CurrentProgress = null;
        await Http.StopAsync();
    }

    public override void Dispose()
    {
        Console.Dispose();
        LogWrapper.Reset();
        AssetSystem.BundlePathResolver = null;
        try
        {
            Directory.Delete(Top, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
        AppConfig.Reload();
    }

    /// <summary>Called on the server's thread for every request it answered.</summary>
    protected virtual void OnServerLog(string line)
    {
    }

    protected static string Md5(string text) => Md5(Encoding.UTF8.GetBytes(text));

    protected static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    protected static string Line(string name, string flag, string content) => Line(name, flag, Encoding.UTF8.GetBytes(content));

    protected static string Line(string name, string flag, byte[] content) => name + "\t" + flag + "\t" + Md5(content) + "\t" + content.Length + "\n";

    /// <summary>Writes "version.txt", "FilesInfo.txt" (the files' lines with flag 0) and the runtime files of the package.</summary>
    protected void WritePackage(string version, params (string Name, string Content)[] files) => WritePackage(version, Bytes(files));

    protected void WritePackage(string version, params (string Name, byte[] Content)[] files)
    {
        Write(Path.Combine(Package, "version.txt"), version + "\n");
        Write(Path.Combine(Package, "FilesInfo.txt"), string.Concat(files.Select(f => Line(f.Name, "0", f.Content))) + "\n");
        foreach (var (name, content) in files)
            Write(Path.Combine(Package, AssetSystem.RuntimeFolderName, name), content);
    }

    /// <summary>Writes the server's version, file list (flag 0) and files.</summary>
    protected void WriteServer(string version, params (string Name, string Content)[] files) => WriteServer(version, Bytes(files));

    protected void WriteServer(string version, params (string Name, byte[] Content)[] files)
    {
        Write(Path.Combine(ServerFolder, "version.txt"), version + "\n");
        Write(Path.Combine(ServerFolder, "FilesInfo.txt"), string.Concat(files.Select(f => Line(f.Name, "0", f.Content))) + "\n");
        foreach (var (name, content) in files)
            Write(Path.Combine(ServerFolder, name), content);
    }

    /// <summary>Writes the update folder's version and list as a former run left them.</summary>
    protected void WriteLocal(string version, string filesInfo)
    {
        Write(Path.Combine(UpdateFolder, "version.txt"), version + "\n");
        Write(Path.Combine(UpdateFolder, "FilesInfo.txt"), filesInfo);
    }

    protected static void Write(string path, string content) => Write(path, Encoding.UTF8.GetBytes(content));

    protected static void Write(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    private static (string, byte[])[] Bytes((string Name, string Content)[] files) => [.. files.Select(f => (f.Name, Encoding.UTF8.GetBytes(f.Content)))];

    protected string Local(string name) => Path.Combine(UpdateFolder, name);

    protected string? ReadLocal(string name) => File.Exists(Local(name)) ? File.ReadAllText(Local(name)) : null;

    /// <summary>The files the server was asked for, by name below the platform folder, query strings dropped.</summary>
    protected List<string> FilesRequested() =>
        [.. Http.Requests.Where(r => r.StartsWith("/px9/1.0.0/Android/", StringComparison.Ordinal)).Select(r => r["/px9/1.0.0/Android/".Length..])];

    /// <summary>Runs <see cref="DownManager.CheckUpdate"/> until its outcome or failure arrives.</summary>
    protected CheckOutcome Check(bool isUpdate = true)
    {
        var outcome = new CheckOutcome();
        Manager.CheckUpdate(isUpdate, v => outcome.Result = v, m => outcome.Failure = m);
        StepUntil(() => outcome.Result is not null || outcome.Failure is not null);
        return outcome;
    }

    /// <summary>Runs <see cref="DownManager.StartLoad"/> until progress 1 or a failure; the progress calls in order.</summary>
    protected List<(float Value, string Text)> Download(CheckOutcome outcome)
    {
        var progress = new List<(float, string)>();
        Manager.StartLoad((v, t) => progress.Add((v, t)));
        StepUntil(() => progress.Any(p => p.Item1 >= 1f) || outcome.Failure is not null);
        return progress;
    }

    /// <summary>A fresh update manager, as at the next start of the app; the files on disk stay.</summary>
    protected static void Restart() => DownManager.SafeDestroyImmediate();

    /// <summary>
    /// The update folder as a start finds it: its version text, and every file its list marks as downloaded
    /// ("1" or "2") by name with its content, each checked against the list's MD5.
    /// </summary>
    protected (string Version, Dictionary<string, string> Downloaded) Installed()
    {
        var downloaded = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, entry) in DownManager.GetFileDic(ReadLocal("FilesInfo.txt")))
        {
            if (entry.isUpdateFile is not ("1" or "2"))
                continue;
            Assert.True(File.Exists(Local(name)), name + " is marked as downloaded but isn't there");
            var bytes = File.ReadAllBytes(Local(name));
            Assert.True(Md5(bytes) == entry.md5, name + " doesn't match its MD5 in the stored list");
            downloaded[name] = Encoding.UTF8.GetString(bytes);
        }
        return ((ReadLocal("version.txt") ?? "").Trim(), downloaded);
    }

    protected void AssertInstalled(string version, IDictionary<string, string> downloaded)
    {
        var installed = Installed();
        Assert.Equal(version, installed.Version);
        Assert.Equal(downloaded.OrderBy(p => p.Key, StringComparer.Ordinal), installed.Downloaded.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    /// <summary>This run's log file, as far as it was written; empty when none was opened.</summary>
    protected static string LogFileText()
    {
        var path = LogWrapper.LogFilePath;
        if (path is null)
            return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    protected void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the update flow didn't answer within " + Patience.TotalSeconds + " s");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    protected sealed class CheckOutcome
    {
        public VersionType? Result;
        public string? Failure;
    }
}
