using System.Numerics;
using AssetBundleManagement;
using Vessa;
using Vessa.UI;
using ZephraEngine;

namespace OperationSim;

public sealed partial class CharacterController
{
    public const string TalkTemplateKey = "Assets/ABRes/Role/Staff/StaffTalk.orlet";
    private const string TalkTextPath = "TalkCanvas/Text";
    private const float SayDuration = 3f;
    private const float HeadHeight = 1.9f;

    private SceneObject? _talkObj;
    private bool _loadTalkAssets;
    private string _loadingText = "";
    private string? _keepText;
    private Action<string>? _dialogCallBack;
    private Routine? _hideRoutine;

    /// <summary>The speech bubble, once made.</summary>
    public SceneObject? TalkObject
    {
        get => _talkObj;
        internal set => _talkObj = value;
    }

    /// <summary>
    /// Shows <paramref name="text"/> in the bubble for 3 seconds (<paramref name="time"/> is not used). While a
    /// dialog waits for its answer, the next line closes it instead and calls the dialog back with the UID.
    /// </summary>
    public void Say(string text, float time)
    {
        if (_dialogCallBack is { } callBack)
        {
            // Cleared before the call, so that a callback which starts the next dialog keeps it.
            _dialogCallBack = null;
            _keepText = null;
            HideSay();
            Utilities.SafeInvoke(callBack, Data.UID);
            return;
        }
        if (_talkObj is { IsAlive: true })
        {
            StartSay(text, SayDuration);
            return;
        }
        // While the bubble loads, the latest line is the one it opens with.
        _loadingText = text;
        if (_loadTalkAssets)
            return;
        _loadTalkAssets = true;
        AssetsManager.Get().LoadAssetAsync<SceneObject>(TalkTemplateKey, template =>
        {
            if (!IsAlive)
                return;
            _talkObj = Instantiate(template, Transform, false);
            StartSay(_loadingText, SayDuration);
        }, AssetReleaseType.NoReference);
    }

    public void StartSay(string text, float time)
    {
        if (_talkObj is not { IsAlive: true } bubble)
            return;
        bubble.SetActive(true);
        SetLayerDeep(bubble.Transform, SceneObject.Layer);
        bubble.Transform.Position = _headPoint is { IsAlive: true } head ? head.Position : Transform.Position + new Vector3(0f, HeadHeight, 0f);
        bubble.Transform.EulerAnglesWorld = Vector3.Zero;
        if (bubble.Find(TalkTextPath)?.GetComponent<Text>() is { } label)
            label.text = text;
        StopRoutine(_hideRoutine);
        _hideRoutine = null;
        if (time > 0f && SceneObject.ActiveInHierarchy)
            _hideRoutine = InvokeAfter(time, HideSay);
    }

    /// <summary>Puts a kept dialog text back, or hides the bubble.</summary>
    public void HideSay()
    {
        if (_talkObj is not { IsAlive: true } bubble)
            return;
        if (_keepText is not null)
        {
            if (bubble.Find(TalkTextPath)?.GetComponent<Text>() is { } label)
                label.text = _keepText;
            return;
        }
        bubble.SetActive(false);
    }

    /// <summary>A text that stays in the bubble until removed.</summary>
    public void SayDialog(string text)
    {
        _keepText = text;
        Say(text, 0f);
    }

    /// <summary>A text that stays until the next <see cref="Say"/>, which closes it and calls back with the UID.</summary>
    public void SayDialog(string text, Action<string>? callBack)
    {
        _keepText = text;
        _dialogCallBack = null;
        Say(text, 0f);
        _dialogCallBack = callBack;
    }

    public void RemoveSayDialog()
    {
        _keepText = null;
        _dialogCallBack = null;
        HideSay();
    }

    /// <summary>The text kept in the bubble, for the front desk's orders.</summary>
    internal string? KeepText
    {
        get => _keepText;
        set => _keepText = value;
    }

    internal void ClearDialog()
    {
        _keepText = null;
        _dialogCallBack = null;
    }

    internal static void SetLayerDeep(Transform node, int layer)
    {
        node.SceneObject.Layer = layer;
        foreach (var child in node.Children)
            SetLayerDeep(child, layer);
    }
}
