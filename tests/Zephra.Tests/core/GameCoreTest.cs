using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Vessa;
using Vessa.UI;
using Zephra.DevServer;
using ZephraEngine.Tests.Events;

namespace ZephraEngine.Tests.Core;

/// <summary>
/// A first scene as the program builds it: a "UIRoot/UILayers" canvas with an event system, and a package
/// data folder holding the built-in update window. The scripts are recorded; the boot controller is made by
/// <see cref="Boot"/>. Frames are stepped with a short sleep, since the configuration fetch goes to the network.
/// </summary>
public abstract class GameCoreTest : EngineRootTest, IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    protected GameCoreTest()
    {
        Top = Directory.CreateTempSubdirectory("zephra-boot-").FullName;
        var package = Path.Combine(Top, "package");
        Directory.CreateDirectory(Path.Combine(package, BuiltinResources.FolderName));
        File.Copy(Path.Combine(SampleBuiltin, DownLoadUI.TemplateFile), Path.Combine(package, BuiltinResources.FolderName, DownLoadUI.TemplateFile));
        Application.PackageDataPath = package;
        Application.Platform = AppPlatform.Linux;
        AppConfig.Reload();
        // Nothing listens on port 1: without a dev server the fetch fails at once.
        AppConfig.CDN_BASE_URL = "http://127.0.0.1:1/px9/";
        DownManager.PlatformFolder = "Android";
        Config = new RecordingScriptCaller(GameCore.InitDataFunction);
        ScriptCaller.Current = Config;
        ConfigFolder = Path.Combine(Top, "config");
        Directory.CreateDirectory(ConfigFolder);

        var root = new SceneObject("UIRoot", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960);
        Layers = new SceneObject("UILayers", typeof(RectTransform));
        Layers.Transform.SetParent(root.Transform, false);
        Layers.RectTransform!.AnchorMin = Vector2.Zero;
        Layers.RectTransform.AnchorMax = Vector2.One;
        Layers.RectTransform.OffsetMin = Vector2.Zero;
        Layers.RectTransform.OffsetMax = Vector2.Zero;
        _ = new SceneObject("EventSystem", typeof(EventSystem));
    }

    protected string Top { get; }

    /// <summary>Where the dev server serves the configuration files from.</summary>
    protected string ConfigFolder { get; }

    protected SceneObject Layers { get; }

    /// <summary>The scripts: they define "Config.InitData" and record its calls.</summary>
    private protected RecordingScriptCaller Config { get; }

    protected IReadOnlyList<object?[]> InitDataCalls => [.. Config.CallsOf(GameCore.InitDataFunction)];

    protected ContentServer Http { get; private set; } = null!;

    protected GameCore Core { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Top, "server"));
        Http = await ContentServer.StartAsync(new ContentServerOptions { Root = Path.Combine(Top, "server"), ConfigFolder = ConfigFolder });
    }

    public async Task DisposeAsync() => await Http.StopAsync();

    /// <summary>Makes the boot controller the way a scene would, with <paramref name="setUp"/> run on its fields first.</summary>
    protected GameCore Boot(Action<GameCore>? setUp = null)
    {
        SceneObject obj;
        using (Engine.SuspendCreation())
        {
            obj = new SceneObject("GameCore");
            Core = obj.AddComponent<GameCore>();
            setUp?.Invoke(Core);
        }
        Engine.AwakenTree(obj);
        return Core;
    }

    /// <summary>Points the configuration fetch at the dev server.</summary>
    protected void UseServer() => AppConfig.CDN_BASE_URL = Http.ContentServerUrl;

    protected void WriteConfig(string fileName, string text) => File.WriteAllText(Path.Combine(ConfigFolder, fileName), text);

    protected void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "the boot didn't get there within " + Patience.TotalSeconds + " s");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Boots until "Config.InitData" was called (or the boot stopped with a dialog).</summary>
    protected void StepUntilSettingsHandedOver() =>
        StepUntil(() => InitDataCalls.Count > 0 || Core.FailureDialog is not null);

    /// <summary>Presses a button with the mouse, a frame each for move, press and release.</summary>
    protected void Press(Button button)
    {
        Canvas.ForceUpdateCanvases();
        var rt = button.SceneObject.RectTransform!;
        var r = rt.Rect;
        var centre = (RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.X, r.Y)) + RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.XMax, r.YMax))) / 2;
        Host.Input.MoveMouse(centre.X, centre.Y);
        Host.Step();
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public override void Dispose()
    {
        EngineConsole.DebugOutputEnabled = true;
        base.Dispose();
        AppConfig.Reload();
        try
        {
            Directory.Delete(Top, true);
        }
        catch (IOException)
        {
        }
    }

    private static string SampleBuiltin => Path.GetFullPath(Path.Combine(Here(), "..", "..", "..", "content", "sample", BuiltinResources.FolderName));

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
