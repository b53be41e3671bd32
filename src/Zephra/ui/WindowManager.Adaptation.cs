using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

public sealed partial class WindowManager
{
    // Width ÷ height of a 9:16 screen, and of the tallest screen the backgrounds are drawn for (1125 × 2436).
    private const float NineBySixteen = 0.5625f;
    private const float TallestAspect = 0.46182266f;

    // Backgrounds that match the height are drawn 2339 units tall; 1920 of them show on a 9:16 screen.
    private const float BackgroundHeight = 2339f;
    private const float WideBackgroundScale = 0.8208636f;

    // How far a notched screen pushes the normal panel's top edge down.
    private const float NotchInset = 100f;

    public bool isIphoneX_XS => Screen.Width % 375 == 0 && Screen.Height % 812 == 0;

    public bool isIphoneXR_XSMax => Screen.Width % 414 == 0 && Screen.Height % 896 == 0;

    public bool isFullScreen => isIphoneX_XS || isIphoneXR_XSMax;

    private static float ScreenAspect => (float)Screen.Width / Screen.Height;

    /// <summary>The canvas match (0 width, 1 height) a window without a match type of its own gets on this screen.</summary>
    public static float ScreenMatch => ScreenAspect <= NineBySixteen ? 0f : 1f;

    /// <summary>Panels for notched screens, and which of width or height the canvas keeps.</summary>
    private void AdaptUI(Window win)
    {
        var root = win.Transform;
        var replaced = root.Find("NormalPanel/ReplacedPanel");
        var special = root.Find("SpecialPanel");
        if (isFullScreen)
        {
            if (root.Find("NormalPanel") is RectTransform normal)
                normal.OffsetMax = new Vector2(0f, -NotchInset);
            special?.SceneObject.SetActive(true);
            replaced?.SceneObject.SetActive(false);
        }
        else
        {
            replaced?.SceneObject.SetActive(true);
            special?.SceneObject.SetActive(false);
        }

        if (win.CanvasScaler is not { } scaler)
            return;
        scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = win.windowMatchType switch
        {
            Window.WindowMatchType.MacthHeight => 1f,
            Window.WindowMatchType.MacthWidth => 0f,
            _ => ScreenMatch,
        };
    }

    /// <summary>Scales the background so that it covers the screen and never shrinks below its drawn size.</summary>
    private static void AdaptBackground(Window win)
    {
        var root = win.Transform;
        var a = ScreenAspect;
        switch (win.windowBgMatchType)
        {
            case Window.WindowBGMatchType.None:
                if (root.Find("BackGround") is { } background)
                {
                    var scale = a > NineBySixteen ? a / NineBySixteen : a <= TallestAspect ? TallestAspect / a : NineBySixteen / a;
                    background.LocalScale = new Vector3(scale, scale, 1f);
                }
                break;
            case Window.WindowBGMatchType.MacthHeight:
                if ((root.Find("BackGround") ?? root.Find("BGScrollView/Viewport/BackGround")) is { } tall)
                {
                    var scale = a <= NineBySixteen ? WindowHeight(win) / BackgroundHeight : WideBackgroundScale;
                    tall.LocalScale = new Vector3(scale, scale, 1f);
                }
                break;
        }
    }

    // The window's height as laid out for the current screen.
    private static float WindowHeight(Window win)
    {
        Canvas.ForceUpdateCanvases();
        return win.SceneObject.RectTransform?.Rect.Height ?? Screen.Height;
    }
}
