using System.Globalization;
using System.Numerics;
using Vessa;
using Vessa.UI;
using ZephraEngine;

/// <summary>
/// The update screen, on the built-in window "DownLoadWindow": runs the update check of
/// <see cref="DownManager"/>, turns its outcome into dialogs, tests the network before a download, shows the
/// download's progress and speed, and hands control back through the callback of
/// <see cref="StartCheckUpdate"/>. Every dead end quits the app. It draws its debug label itself, in the
/// plain drawing pass.
/// </summary>
public sealed partial class DownLoadUI : Drawable
{
    public const string WindowName = "DownLoadWindow";

    /// <summary>The template's file in the package's built-in folder.</summary>
    public const string TemplateFile = WindowName + ".orlet";

    /// <summary>Seconds without a progress report before the speed shown falls back to 0.</summary>
    private const float SpeedHoldSeconds = 5f;

    public Slider? slider;
    public Text? desc;
    public SceneObject? msgBox;
    public Text? msgBoxDesc;
    public Button? msgBoxSure;
    public Button? msgBoxCencel;
    public Button? msgBoxExit;
    public Text? progressText;
    public Text? comfirmText;
    public Text? sliderSpeedText;
    public string testStr = "";

    private bool startLoad;
    private Action? callBack;

    // Written by the download's callback thread, read here once per frame; a 32-bit float is read and
    // written whole, and volatile keeps each frame's read fresh.
    private static volatile float s_silderValue = -1f;
    private static volatile float s_speedValue;
    private static volatile float s_msgTime;

    /// <summary>Progress of the file being downloaded, 0 to 1; below 0 until the first report.</summary>
    public static float SilderValue
    {
        get => s_silderValue;
        set => s_silderValue = value;
    }

    /// <summary>Download speed in kilobytes per second.</summary>
    public static float SpeedValue
    {
        get => s_speedValue;
        set => s_speedValue = value;
    }

    /// <summary>Seconds left before the speed shown falls back to 0.</summary>
    public static float msgTime
    {
        get => s_msgTime;
        set => s_msgTime = value;
    }

    /// <summary>Whether a download runs.</summary>
    public bool IsLoading => startLoad;

    /// <summary>A progress report of the file being downloaded; called on the download's thread, so it only stores.</summary>
    public static void UpdateCurrentProgress(float silder, float speed)
    {
        SilderValue = silder;
        SpeedValue = speed;
        msgTime = SpeedHoldSeconds;
    }

    protected override void OnCreate()
    {
        // Each screen starts from no report: values left by an earlier screen of this run must not show.
        SilderValue = -1f;
        SpeedValue = 0f;
        msgTime = 0f;
        ThreadManager.CurrentProgress = UpdateCurrentProgress;
        HideMsg();
        Hide(progressText);
    }

    protected override void OnDestroy()
    {
        if (ThreadManager.CurrentProgress == UpdateCurrentProgress)
            ThreadManager.CurrentProgress = null;
        callBack = null;
    }

    protected override void OnUpdate()
    {
        if (!startLoad)
            return;
        msgTime -= Time.DeltaTime;
        if (msgTime <= 0f)
            SpeedValue = 0f;
        var value = SilderValue;
        if (value < 0f)
            return;
        if (slider is not null)
        {
            Show(slider);
            slider.value = value;
        }
        SetText(sliderSpeedText, string.Format(CultureInfo.InvariantCulture, "{0} kb/s", SpeedValue.ToString("0.00", CultureInfo.InvariantCulture)));
    }

    /// <summary>The debug label: <see cref="testStr"/> in a 100 × 50 box at (50, 50) from the screen's top left.</summary>
    public override void Draw(IDrawSurface surface)
    {
        if (string.IsNullOrEmpty(testStr))
            return;
        surface.DrawText(testStr, new Vector2(50f, surface.Height - 50f), 20f, Color.White);
    }

    private static void Show(Component? control)
    {
        if (control is not null && !control.SceneObject.ActiveSelf)
            control.SceneObject.SetActive(true);
    }

    private static void Hide(Component? control) => control?.SceneObject.SetActive(false);

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }
}
