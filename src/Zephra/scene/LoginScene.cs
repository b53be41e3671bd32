/*
 * Opens its window on entering and yields once in each step; OnEnter doesn't wait for the window,
 * whose callback only logs its scene object's name.
 */
using System.Collections;

namespace ZephraEngine;

/// <summary>The login scene: entering it opens "LoginWindow".</summary>
public sealed class LoginScene(GameSceneConfig config) : GameScene(config)
{
    public const string WindowName = "LoginWindow";

    public override IEnumerator OnLoad()
    {
        yield return null;
    }

    public override IEnumerator OnEnter()
    {
        WindowManager.Get().Open(WindowName, window => LogWrapper.LogInfo("open", window.SceneObject.Name));
        yield return null;
    }
}
