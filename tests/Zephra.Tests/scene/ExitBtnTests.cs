/*
 * Presses an exit button and checks the change it starts in GameSceneManager before any frame has
 * run, so the timeline holds only the call that shows the loading window.
 */
using Vessa;

namespace ZephraEngine.Tests.SceneFlow;

public sealed class ExitBtnTests : SceneFlowTest
{
    [Fact]
    public void Clicking_enters_the_main_scene_by_its_key_replacing_the_loaded_scenes()
    {
        var button = new SceneObject("Exit").AddComponent<ExitBtn>();

        button.onClick.Invoke();

        var scene = GameSceneManager.Current!;
        Assert.Equal(("MainScene", "Assets/ABRes/Scenes/MainScene.vessa", LoadSceneMode.Single), (scene.name, scene.assetPath, scene.loadSceneMode));
        Assert.True(Scenes.IsLoadingNow);
        Assert.Equal(["SceneManager.UILoading(True)"], Timeline);
    }
}
