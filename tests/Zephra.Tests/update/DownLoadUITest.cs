using System.Numerics;
using System.Runtime.CompilerServices;
using Vessa;
using Vessa.UI;
using Zephra.Pack;

namespace ZephraEngine.Tests.Update;

/// <summary>
/// The update window built from the packed sample's built-in template under a 540 × 960 canvas, as the boot
/// puts it under the UI layers, with a mouse to press its buttons. The update manager runs against the dev
/// server of <see cref="UpdateTest"/>; the network is Wi-Fi unless a test says otherwise.
/// </summary>
public abstract class DownLoadUITest : UpdateTest
{
    private static readonly Lazy<string> s_packedSample = new(PackSample);

    protected DownLoadUITest()
    {
        CopyFolder(Path.Combine(PackedSample, BuiltinResources.FolderName), Path.Combine(Package, BuiltinResources.FolderName));
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var root = new SceneObject("UIRoot", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960);
        _ = new SceneObject("EventSystem", typeof(EventSystem));
        Window = BuiltinResources.Instantiate(DownLoadUI.TemplateFile, root.Transform) ?? throw new InvalidOperationException("the update window wasn't made");
        var rt = Window.RectTransform!;
        rt.LocalPosition = Vector3.Zero;
        rt.LocalScale = Vector3.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        Host.Step();
    }

    /// <summary>The sample content packed once per run; don't write into it.</summary>
    protected static string PackedSample => s_packedSample.Value;

    protected SceneObject Window { get; }

    protected DownLoadUI Screen => Window.GetComponent<DownLoadUI>()!;

    /// <summary>How many times the hand-over callback ran.</summary>
    protected int Done { get; private set; }

    protected void Start(bool isUpdate = true) => Screen.StartCheckUpdate(isUpdate, () => Done++);

    protected string DialogText => Screen.msgBoxDesc!.text;

    protected void WaitForDialog() => StepUntil(() => Screen.IsMsgShown);

    /// <summary>Presses a dialog button with the mouse, a frame each for move, press and release.</summary>
    protected void Press(string button)
    {
        var target = button switch
        {
            "sure" => Screen.msgBoxSure!,
            "cencel" => Screen.msgBoxCencel!,
            "exit" => Screen.msgBoxExit!,
            _ => throw new ArgumentOutOfRangeException(nameof(button)),
        };
        Canvas.ForceUpdateCanvases();
        var rt = target.SceneObject.RectTransform!;
        var r = rt.Rect;
        var a = RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.X, r.Y));
        var b = RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.XMax, r.YMax));
        var centre = (a + b) / 2;
        Host.Input.MoveMouse(centre.X, centre.Y);
        Host.Step();
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    protected void AssertQuitWithoutHandOver(int exitCode)
    {
        Assert.True(Application.QuitRequested, "the app should quit");
        Assert.Equal(exitCode, Application.ExitCode);
        Assert.Equal(0, Done);
    }

    private static string PackSample()
    {
        var folder = Directory.CreateTempSubdirectory("zephra-sample-package-").FullName;
        var error = new StringWriter();
        var code = Packer.Run(new PackOptions(SampleSource, folder), new StringWriter(), error);
        if (code != Packer.Succeeded)
            throw new InvalidOperationException("The sample didn't pack: " + error);
        return folder;
    }

    protected static string SampleSource => Path.GetFullPath(Path.Combine(Here(), "..", "..", "..", "content", "sample"));

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
