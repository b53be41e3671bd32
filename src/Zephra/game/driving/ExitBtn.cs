using Vessa;
using Vessa.UI;
using ZephraEngine;

namespace CatGame;

/// <summary>Leaves the mini-game for the main scene; a button on the same object calls it when clicked.</summary>
public sealed class ExitBtn : Behaviour
{
    protected override void OnStart() => GetComponent<Button>()?.onClick.AddListener(OnExitClick);

    public void OnExitClick() =>
        GameSceneManager.Get().Enter(ZephraEngine.ExitBtn.MainSceneName, ZephraEngine.ExitBtn.MainScenePath, LoadSceneMode.Single, null, null);
}
