using Vessa;

namespace ZephraEngine;

/// <summary>
/// Switches the scene's main camera off while full-screen UI covers it: every <see cref="DisableRendering"/>
/// must be matched by an <see cref="EnableRendering"/> before the camera draws again. While it draws it leaves
/// the UI layer to the window camera.
/// </summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    public const string MainCameraTag = "MainCamera";

    private static Camera? main;

    public int enabledCount;
    public int cullingMask;

    /// <summary>The scene's main camera (the first active camera tagged "MainCamera"), held once found.</summary>
    public static Camera? MainCamera
    {
        get
        {
            if (!Alive(main))
                main = FindMainCamera();
            return main;
        }
    }

    /// <summary>Saves the main camera's layer mask, then starts counting from zero.</summary>
    public void Prepare()
    {
        if (MainCamera is { } camera)
            cullingMask = camera.cullingMask;
        Reset();
    }

    public void Reset()
    {
        enabledCount = 0;
        if (MainCamera is { } camera)
            camera.cullingMask = cullingMask & ~Layers.GetMask("UI");
    }

    public void EnableRendering()
    {
        enabledCount++;
        if (enabledCount >= 0)
            Reset();
    }

    public void DisableRendering()
    {
        enabledCount--;
        if (enabledCount < 0 && MainCamera is { } camera)
            camera.cullingMask = 0;
    }

    protected override void OnCreate() => OnAwake(true);

    private static Camera? FindMainCamera()
    {
        foreach (var camera in SceneManager.FindAll<Camera>())
        {
            if (camera.IsActiveAndEnabled && camera.SceneObject.Tag == MainCameraTag)
                return camera;
        }
        return null;
    }
}
