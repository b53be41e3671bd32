/*
 * Tests running the client straight from a folder of game sources, partly by starting the real
 * program and partly by booting the engine inside the test process. Each test works on its own
 * temporary copy of the sample, so it can edit scripts, settings and windows freely. The
 * in-process test drives a nested game object that replaces process-wide engine state, advances
 * frames only when told to, and puts the state back on disposal. That shared state is why the
 * tests sit in a collection that doesn't run in parallel.
 */
using Vessa;
using Vessa.UI;
using Zephra.Client.Tests.Support;
using Zephra.DevServer;
using Zephra.Pack;
using ZephraEngine;

namespace Zephra.Client.Tests;

/// <summary>The workspace mode builds its engine in this process, so it runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorkspaceCollection
{
    /// <summary>
    /// One constant names the collection both where it is defined and where it is used, so the two
    /// can't drift apart.
    /// </summary>
    public const string Name = "Workspace in process";
}

/// <summary>The program's workspace mode: the scripts run from a copy of the sample's sources and reload on F5/F6.</summary>
[Collection(WorkspaceCollection.Name)]
public sealed class WorkspaceModeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit constructs the class anew for each test, so an edit made by one test never reaches
    /// another.
    /// </summary>
    public WorkspaceModeTests() => Workspace = CopySample(_folder.File("workspace"));

    private string Workspace { get; }

    private string Scripts => Path.Combine(Workspace, "lua");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_option_takes_a_game_source_folder_and_without_one_looks_for_the_sample_in_the_current_folder()
    {
        Assert.Equal(Workspace, CommandLine.Parse(["--workspace", Workspace, "--headless"]).Options?.WorkspacePath);

        // Here "--headless" follows "--workspace" directly and must be read as the next option,
        // not as the folder. The outcome depends on the directory the tests run in, so either the
        // sample's full path or an error naming it is accepted.
        var bare = CommandLine.Parse(["--workspace", "--headless"]);
        var sample = Path.GetFullPath(WorkspaceMode.DefaultFolder);
        if (Directory.Exists(Path.Combine(sample, "lua")))
            Assert.Equal(sample, bare.Options?.WorkspacePath);
        else
            Assert.Contains(sample, bare.Error);

        // The temporary folder exists but holds the copy one level down, so this shows that an
        // existing folder without game sources is still refused.
        Assert.Contains("no game sources at " + _folder.Path, CommandLine.Parse(["--workspace", _folder.Path]).Error);
        Assert.Contains("--gallery", CommandLine.Parse(["--workspace", Workspace, "--gallery"]).Error);
        Assert.Contains("--workspace", CommandLine.Usage);
    }

    [Fact]
    public void The_program_runs_the_scripts_from_the_source_folder_with_the_rest_from_the_given_package()
    {
        var package = _folder.File("package");
        var error = new StringWriter();
        // Packing has to come before the marker line is appended: if the package held the marker
        // too, its appearance in the output wouldn't tell which scripts ran.
        Assert.True(Packer.Run(new PackOptions(Workspace, package), new StringWriter(), error) == Packer.Succeeded, error.ToString());
        // Only the sources have this line; the package was packed before it.
        File.AppendAllText(Path.Combine(Scripts, "Main.lua"), "\nQ4LogWrapper.LogError(\"[Workspace] Main from the source folder\")\n");

        // At the game's own 60 frames per second: the boot starts the scripts about a second in.
        var outcome = ClientProcess.Run(
            ["--workspace", Workspace, "--package", package, "--headless", "--frames", "180", "--data", _folder.File("data")], Timeout);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("[Workspace] Main from the source folder", outcome.Output);
        Assert.Contains($"Zephra: workspace {Workspace}: scripts from {Scripts}", outcome.Output);
        Assert.DoesNotContain("mobdebug", outcome.Output);
    }

    [Fact]
    public void Without_a_package_the_program_packs_the_workspace_for_the_run_and_removes_it_afterwards()
    {
        var outcome = ClientProcess.Run(["--workspace", Workspace, "--headless", "--frames", "30", "--frame-rate", "0", "--data", _folder.File("data")], Timeout);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // Single fails both when the line is missing and when it is printed twice.
        var line = outcome.Output.Split('\n').Single(l => l.StartsWith("Zephra: workspace ", StringComparison.Ordinal));
        Assert.EndsWith("(packed from the workspace)", line.TrimEnd());
        // Cuts the package path out of the line: "...; package /tmp/p (packed from the workspace)"
        // gives "/tmp/p". The last " (" ends it, so a path that itself contains " (" stays whole.
        var package = line[(line.IndexOf("; package ", StringComparison.Ordinal) + "; package ".Length)..line.LastIndexOf(" (", StringComparison.Ordinal)];
        Assert.False(Directory.Exists(package), package + " is left behind");

        // A malformed window document must stop the run with exit code 1 and be named in the error
        // output.
        File.WriteAllText(Path.Combine(Workspace, "windows", "LoginWindow.orlet"), "not a document");
        var broken = ClientProcess.Run(["--workspace", Workspace, "--headless", "--frames", "30", "--data", _folder.File("data")], Timeout);
        Assert.True(broken.ExitCode == 1, broken.ToString());
        Assert.Contains("LoginWindow.orlet", broken.Error);
    }

    [Fact]
    public async Task A_window_script_changed_in_the_running_game_shows_its_change_after_F6_and_F5()
    {
        // The start button logs in before it enters the main scene: to a game server of this test's own.
        await using var server = GameServer.Start(new GameServerOptions { Port = 0 });
        // The port is swapped before the game boots. The search text must match the sample's
        // settings character for character, since Replace returns the text unchanged when it finds
        // nothing.
        var settings = Path.Combine(Workspace, "settings.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"gameServerPort\": 8418", "\"gameServerPort\": " + server.Port, StringComparison.Ordinal));
        using var game = new WorkspaceGame(Workspace);
        game.WaitFor("the login window", () => game.InScene("LoginScene") && game.TitleText() is not null);
        Assert.Equal("Zephra", game.TitleText());

        // F6: the open window's next button press runs the new handler.
        var window = Path.Combine(Scripts, "Windows", "LoginWindow.lua");
        var source = File.ReadAllText(window);
        // The inserted line leaves a mark on the script's own table, which can be read back later
        // through require. The check below catches a sample whose handler no longer matches the
        // search text.
        var pressed = source.Replace("function LoginWindow:OnStart()\n", "function LoginWindow:OnStart()\n    LoginWindow.startedBy = \"new code\"\n", StringComparison.Ordinal);
        Assert.NotEqual(source, pressed);
        game.Save(window, pressed);
        game.Press(Key.F6);
        // Runs the handler on the window that is already open, which is the point of F6: the
        // object stays and its code changes. The function wrapper turns two statements into one
        // expression, as Call needs.
        game.Call("(function() local w = LuaWindow.Find('LoginWindow') w:OnStart() end)()");
        Assert.Equal("new code", game.Call("require('Windows.LoginWindow').startedBy"));
        game.WaitFor("the main scene", () => game.InScene("MainScene"));

        // F5: the scene is entered again, so the window is made anew with the changed title.
        game.Call("SceneManager.Enter('LoginScene')");
        game.WaitFor("the login window again", () => game.InScene("LoginScene") && game.TitleText() is not null);
        // Starts from the F6 version, not the first source, so the title is the only new change in
        // this save.
        game.Save(window, pressed.Replace("UIManager.GetMultilingualeStr(1)", "\"Reloaded\"", StringComparison.Ordinal));
        game.Press(Key.F5);
        game.WaitFor("the changed title", () => game.TitleText() == "Reloaded");
        // A reload that failed and left the old code running would show in the log.
        Assert.DoesNotContain(game.Log, l => l.Contains("[ReLoad]") && l.Contains("failed"));
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding both Zephra.sln and
    /// content/sample, then copies that tree with its subfolders. Reaching the file system root
    /// without a match throws.
    /// </summary>
    private static string CopySample(string target)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var sample = Path.Combine(dir.FullName, "content", "sample");
            if (File.Exists(Path.Combine(dir.FullName, "Zephra.sln")) && Directory.Exists(sample))
            {
                foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
                {
                    var copy = Path.Combine(target, Path.GetRelativePath(sample, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                    // Copy without the overwrite flag throws if the file exists, so the target
                    // must be a fresh folder.
                    File.Copy(file, copy);
                }
                return target;
            }
        }
        throw new DirectoryNotFoundException("content/sample not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The workspace game booted on the headless host in this process, as the program boots it.</summary>
    private sealed class WorkspaceGame : IDisposable
    {
        private const float FrameSeconds = 1f / 60f;
        private readonly WorkspaceMode _mode;
        private readonly string _data = Directory.CreateTempSubdirectory("zephra-workspace-data-").FullName;
        /// <summary>
        /// Guarded by locking the list itself, in the log handler and in the Log property.
        /// </summary>
        private readonly List<string> _log = [];
        private readonly HeadlessHost _host;

        public WorkspaceGame(string workspace)
        {
            // The log handler is attached before the resets so that messages from the boot are
            // kept. The data path is set after Application is reset, and the package path before
            // the configuration is reloaded. The host exists before the boot scene is built, and
            // the mode is started last.
            EngineConsole.PrintToStandardStreams = false;
            EngineConsole.DebugOutputEnabled = true;
            EngineConsole.Logged += OnLogged;
            Engine.Reset();
            Application.Reset();
            Application.PersistentDataPath = _data;
            var error = new StringWriter();
            // A null result means the preparation failed; the reason it wrote to the error writer
            // becomes the exception's message.
            _mode = WorkspaceMode.Prepare(new ClientOptions { WorkspacePath = workspace }, error) ?? throw new InvalidOperationException(error.ToString());
            Application.PackageDataPath = _mode.PackagePath;
            AppConfig.Reload();
            SettingsStore.Reset();
            _host = new HeadlessHost(540, 960) { FrameSeconds = FrameSeconds };
            BootScene.Build();
            _mode.Start();
        }

        /// <summary>
        /// Returns a copy taken under the lock, so a caller can enumerate it while new messages are
        /// being added.
        /// </summary>
        public IReadOnlyList<string> Log
        {
            get
            {
                lock (_log)
                    return [.. _log];
            }
        }

        /// <summary>Whether the scene <paramref name="name"/> is entered and no change is under way.</summary>
        public bool InScene(string name) => SceneManager.ActiveScene.Name == name && GameSceneManager.GetCurrent() is { IsLoadingNow: false };

        /// <summary>
        /// Null while any link is missing: no window manager, no live window whose name starts with
        /// "LoginWindow", no "Title" object or no text on it. Waiting conditions use that null as
        /// "not shown yet".
        /// </summary>
        public string? TitleText() =>
            WindowManager.GetCurrent()?.OpenningWindows.FirstOrDefault(w => EngineObject.Alive(w) && w.Name.StartsWith("LoginWindow", StringComparison.Ordinal))
                ?.SceneObject.Find("Title")?.GetComponent<Text>()?.text;

        /// <summary>
        /// Evaluates an expression, not a statement, because "return " is put in front. Only the
        /// first returned value is kept, and no values at all gives null.
        /// </summary>
        public object? Call(string expression) => LuaManager.Get().GetEnv()!.DoString("return " + expression) is [var first, ..] ? first : null;

        /// <summary>Writes a script and waits until the watcher has reported it.</summary>
        public void Save(string file, string text)
        {
            File.WriteAllText(file, text);
            // Without this wait, a key pressed right after the write could come before the change
            // is pending, and the reload would miss it. The path must be spelled as the watcher
            // reports it.
            WaitFor("the watcher to report " + file, () => ClientReload.PendingReloads.Contains(file));
        }

        /// <summary>
        /// One frame runs with the key down and one with it up, so the next press of the same key
        /// counts as a new one.
        /// </summary>
        public void Press(Key key)
        {
            _host.Input.PressKey(key);
            _host.Step();
            _host.Input.ReleaseKey(key);
            _host.Step();
        }

        /// <summary>
        /// The limit counts frames of game time, not clock time: 30 seconds at 1/60 second each is
        /// about 1800 steps. The condition is checked before each step, so one that already holds
        /// costs no frame.
        /// </summary>
        public void WaitFor(string what, Func<bool> condition, float seconds = 30f)
        {
            for (var i = 0; i < (int)(seconds / FrameSeconds); i++)
            {
                if (condition())
                    return;
                _host.Step();
                // Frames run without pacing, so a short real pause on every tenth one gives the
                // file watcher and the network time to deliver.
                if (i % 10 == 0)
                    Thread.Sleep(1);
            }
            Assert.Fail($"Gave up waiting for {what}. Last log lines:\n" + string.Join("\n", Log.TakeLast(20)));
        }

        /// <summary>
        /// Reload handling goes first, while the engine still stands, and the static state is reset
        /// before the mode is disposed. The log handler is detached, or the static event would keep
        /// this object alive and go on filling its log.
        /// </summary>
        public void Dispose()
        {
            ClientReload.SafeDestroyImmediate();
            Engine.Reset();
            SettingsStore.Reset();
            Application.Reset();
            EngineConsole.Logged -= OnLogged;
            EngineConsole.PrintToStandardStreams = true;
            _mode.Dispose();
            Directory.Delete(_data, recursive: true);
        }

        /// <summary>
        /// Plain messages are stored as they are; others get their channel's name and a colon in
        /// front.
        /// </summary>
        private void OnLogged(ConsoleChannel channel, string message)
        {
            lock (_log)
                _log.Add(channel == ConsoleChannel.Plain ? message : $"{channel}: {message}");
        }
    }
}
