using System.Numerics;
using Vessa;
using Vessa.UI;
using ZephraEngine;

/// <summary>
/// The stand-in's video: a full-screen window over the game ("builtin/AdVideoWindow.orlet") that counts
/// down the video's seconds of game time and has a close button. It tells its ad when it appears, when the
/// countdown runs out and when the player closes it.
/// </summary>
public sealed class LocalVideoWindow : Behaviour
{
    public const string TemplateFile = "AdVideoWindow.orlet";
    public const string PlayingFormat = "广告 {0} 秒";
    public const string RewardedText = "奖励已获得，可以关闭";
    public const string FinishedText = "播放完毕";

    // Above the windows, below the boot's failure dialog.
    private const int SortingOrder = 29000;

    public Text? countdown;
    public Button? closeButton;

    private ILocalVideoPlayback? _playback;
    private float _remaining;
    private int _shownSeconds = -1;
    private bool _completed;
    private bool _closed;

    /// <summary>The remaining seconds of the video, 0 once it has played to its end.</summary>
    public float Remaining => _remaining;

    public bool Completed => _completed;

    /// <summary>Builds the window over everything and starts the video; null, with an error line, when the window can't be made.</summary>
    internal static LocalVideoWindow? Open(ILocalVideoPlayback playback, int seconds)
    {
        var layers = SceneManager.FindObject(GameCore.UILayersPath)?.Transform;
        var root = BuiltinResources.Instantiate(TemplateFile, layers);
        var window = root?.GetComponent<LocalVideoWindow>();
        if (root is null || window is null)
        {
            EngineConsole.Error("[LocalAdSdk] the video window can't be shown");
            if (root is not null)
                Destroy(root);
            return null;
        }
        if (layers is null && root.GetComponent<CanvasScaler>() is null)
        {
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(540, 960);
        }
        if (root.GetComponent<Canvas>() is { } canvas)
        {
            canvas.overrideSorting = true;
            canvas.sortingOrder = SortingOrder;
        }
        if (root.RectTransform is { } rt)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        window._playback = playback;
        window._remaining = seconds;
        window.closeButton?.onClick.AddListener(window.Close);
        window.ShowCountdown();
        return window;
    }

    /// <summary>Closes the window as the close button does.</summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        _playback?.Closed(_completed);
        Destroy(SceneObject);
    }

    protected override void OnStart() => _playback?.Shown();

    // Taken away by anything else (a reset, a parent destroyed), the ad still hears that it closed.
    protected override void OnDestroy()
    {
        if (_closed)
            return;
        _closed = true;
        _playback?.Closed(_completed);
    }

    protected override void OnUpdate()
    {
        if (_completed || _closed)
            return;
        _remaining -= Time.DeltaTime;
        if (_remaining > 0f)
        {
            ShowCountdown();
            return;
        }
        _remaining = 0f;
        _completed = true;
        if (countdown is not null)
            countdown.text = _playback?.Rewarded == true ? RewardedText : FinishedText;
        _playback?.Completed();
    }

    private void ShowCountdown()
    {
        var seconds = (int)MathF.Ceiling(_remaining);
        if (seconds == _shownSeconds || countdown is null)
            return;
        _shownSeconds = seconds;
        countdown.text = string.Format(PlayingFormat, seconds);
    }
}
