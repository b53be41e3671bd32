using System.Globalization;
using Vessa;
using Vessa.UI;

namespace Zephra.Client;

/// <summary>
/// Makes the gallery window answer the mouse: the buttons count their clicks in the status line, the toggle
/// and the slider show their values, and the scroll list gets its rows from the hidden prototype row. The
/// canvas above it matches the screen's width or height by the screen's shape.
/// </summary>
public sealed class GalleryController : Behaviour
{
    public const int ItemCount = 20;

    private Text _status = null!;
    private CanvasScaler? _scaler;
    private int _okClicks;
    private int _cancelClicks;

    /// <summary>The status line's text: what was clicked last.</summary>
    public string Status => _status.text;

    protected override void OnCreate()
    {
        _scaler = SceneObject.GetComponentInParent<CanvasScaler>();
        FitToScreen();
        _status = Find<Text>("Panel/Status");
        Find<Button>("Panel/OkButton").onClick.AddListener(() => _status.text = "确定 OK ×" + Count(++_okClicks));
        Find<Button>("Panel/CancelButton").onClick.AddListener(() => _status.text = "取消 Cancel ×" + Count(++_cancelClicks));

        var toggleLabel = Find<Text>("Panel/Toggle/Label");
        Find<Toggle>("Panel/Toggle").onValueChanged.AddListener(on => toggleLabel.text = SoundLabel(on));

        var sliderValue = Find<Text>("Panel/SliderValue");
        var dial = Find<Image>("Panel/Pictures/Dial");
        Find<Slider>("Panel/Slider").onValueChanged.AddListener(v =>
        {
            sliderValue.text = "数值 " + v.ToString("0.00", CultureInfo.InvariantCulture);
            dial.fillAmount = v;
        });

        FillList(Find<Transform>("Panel/ScrollList/Viewport/Content/ItemPrototype").SceneObject);
    }

    protected override void OnUpdate() => FitToScreen();

    /// <summary>The canvas keeps the width on tall screens and the height on wide ones, as the game's windows do.</summary>
    private void FitToScreen()
    {
        if (_scaler is not null)
            _scaler.matchWidthOrHeight = ZephraEngine.WindowManager.ScreenMatch;
    }

    public static string SoundLabel(bool on) => on ? "声音 Sound: 开 on" : "声音 Sound: 关 off";

    public static string ItemLabel(int number) => $"条目 {Count(number)} · Item {Count(number)}";

    private void FillList(SceneObject prototype)
    {
        var content = prototype.Transform.Parent!;
        for (var n = 1; n <= ItemCount; n++)
        {
            var item = Instantiate(prototype, content);
            item.Name = "Item" + Count(n);
            item.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.text = ItemLabel(n);
            var label = ItemLabel(n);
            item.GetComponent<Button>()!.onClick.AddListener(() => _status.text = label);
            item.SetActive(true);
        }
    }

    private T Find<T>(string path) where T : Component
    {
        var t = Transform.Find(path) ?? throw new InvalidOperationException($"The gallery window has no '{path}'.");
        if (t is T asTransform)
            return asTransform;
        return t.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"The gallery window's '{path}' has no {typeof(T).Name}.");
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
