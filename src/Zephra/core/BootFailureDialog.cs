using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// A full-screen panel over everything with the boot's error and one button, "退出", that quits the app
/// with <see cref="ExitCodes.BootFailed"/>. Shown when the boot can't go on and nothing else could be done:
/// there is no way back from it.
/// </summary>
public sealed class BootFailureDialog : Behaviour
{
    public const string ObjectName = "BootFailureDialog";
    public const string Title = "启动失败";
    public const string QuitLabel = "退出";

    // Above the update screen and any window the scripts may have opened.
    private const int SortingOrder = 30000;

    public Text? message;
    public Button? quitButton;

    /// <summary>Builds the dialog under the UI layers (or on a canvas of its own without them) showing <paramref name="error"/>.</summary>
    public static BootFailureDialog Show(string error)
    {
        var layers = SceneManager.FindObject(GameCore.UILayersPath)?.Transform;
        var root = new SceneObject(ObjectName, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        if (layers is not null)
        {
            root.Transform.SetParent(layers, false);
        }
        else
        {
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(540, 960);
        }
        var canvas = root.GetComponent<Canvas>()!;
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        Stretch(root.RectTransform!, Vector2.Zero, Vector2.One);
        root.AddComponent<Image>().color = new Color(0, 0, 0, 0.85f);

        var dialog = root.AddComponent<BootFailureDialog>();
        dialog.message = AddText(root, "Message", Title + "\n" + error, 28);
        Stretch(dialog.message.rectTransform, new Vector2(0.08f, 0.35f), new Vector2(0.92f, 0.8f));

        var buttonObject = new SceneObject("QuitButton", typeof(RectTransform));
        buttonObject.Transform.SetParent(root.Transform, false);
        var background = buttonObject.AddComponent<Image>();
        background.color = new Color(0.85f, 0.3f, 0.25f);
        Stretch(buttonObject.RectTransform!, new Vector2(0.3f, 0.18f), new Vector2(0.7f, 0.26f));
        dialog.quitButton = buttonObject.AddComponent<Button>();
        dialog.quitButton.targetGraphic = background;
        var label = AddText(buttonObject, "Label", QuitLabel, 32);
        label.raycastTarget = false;
        Stretch(label.rectTransform, Vector2.Zero, Vector2.One);
        dialog.quitButton.onClick.AddListener(Quit);
        return dialog;
    }

    private static void Quit() => Application.Quit(ExitCodes.BootFailed);

    private static Text AddText(SceneObject parent, string name, string content, int size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.Transform.SetParent(parent.Transform, false);
        var text = obj.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = Color.White;
        text.alignment = TextAnchor.MiddleCenter;
        return text;
    }

    private static void Stretch(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
