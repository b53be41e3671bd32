/*
 * Hooks its own click when created and asks the scene manager for the main scene without
 * callbacks; a click during a running change is refused there.
 */
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>A button that goes back to the main scene.</summary>
public sealed class ExitBtn : Button
{
    public const string MainSceneName = "MainScene";
    public const string MainScenePath = "Assets/ABRes/Scenes/MainScene.vessa";

    protected override void OnCreate()
    {
        base.OnCreate();
        onClick.AddListener(OnClick);
    }

    private void OnClick() => GameSceneManager.Get().Enter(MainSceneName, MainScenePath, LoadSceneMode.Single, null, null);
}
