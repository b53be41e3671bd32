using ZephraEngine;

namespace AVG;

/// <summary>A test window: <see cref="OnOpen"/> opens the fighting window and logs when it is open.</summary>
public class MainWindow : Window
{
    public const string FightingWindowName = "FightingWindow";

    public void OnOpen() =>
        WindowManager.GetCurrent()?.Open(FightingWindowName, static win => LogWrapper.LogInfo("Open:" + win.SceneObject.Name + " Callback"));
}
