/*
 * Connects the home screen's buttons to window changes and mini-game starts. Initialize looks the
 * buttons up by path, OnOpened attaches a handler to each one found, and OnClosed detaches them
 * again. Both sides share the list that Listen fills, so a handler attached without Listen would
 * outlast the closing.
 */
using Vessa;
using Vessa.UI;
using ZephraEngine;

namespace AVG;

/// <summary>
/// The home screen: its navigation buttons lead to the story, phone and card screens and to the two mini-games;
/// the company and exit buttons do nothing yet. The buttons are found when the window is made, listened to while
/// it is open.
/// </summary>
public class HomeWindow : LuaWindow
{
    public const string DRPath = "Panel/Background/Down/Right/";
    public const string URTPath = "Panel/Background/Up/Background_RT/";
    public const string MarketScene = "BallKingScene";
    public const string ActivityScene = "RobotScene";

    public Button? storyBtn;
    public Button? companyBtn;
    public Button? mobilePhoneBtn;
    public Button? cardBtn;
    public Button? exitBtn;
    public Button? marketBtn;
    public Button? activityBtn;

    /// <summary>
    /// Keeps the very delegate added to each button, since a lambda written out again in OnClosed
    /// would be a different one and remove nothing.
    /// </summary>
    private readonly List<(Button Button, Action Click)> _listening = [];

    public override void Initialize()
    {
        storyBtn = FindButton(DRPath + "StoryButton");
        companyBtn = FindButton(DRPath + "CompanyButton");
        mobilePhoneBtn = FindButton(DRPath + "MobilePhoneButton");
        cardBtn = FindButton(DRPath + "CardButton");
        exitBtn = FindButton(DRPath + "ExitButton");
        marketBtn = FindButton(URTPath + "market");
        activityBtn = FindButton(URTPath + "activity");
        base.Initialize();
    }

    public override void OnOpened()
    {
        base.OnOpened();
        Listen(storyBtn, () => Leave("StoryWindow"));
        Listen(companyBtn, static () => { });
        Listen(mobilePhoneBtn, () => Leave("PhoneWindow"));
        Listen(cardBtn, () => Leave("CardWindow"));
        Listen(exitBtn, static () => { });
        Listen(marketBtn, () => PlayMiniGame(MarketScene));
        Listen(activityBtn, () => PlayMiniGame(ActivityScene));
    }

    public override void OnClosed()
    {
        foreach (var (button, click) in _listening)
        {
            // A button can be destroyed before the window closes; it is skipped here and dropped
            // with the rest by Clear, so the next opening starts from an empty list.
            if (Alive(button))
                button.onClick.RemoveListener(click);
        }
        _listening.Clear();
        base.OnClosed();
    }

    private void Leave(string windowName)
    {
        WindowManager.GetCurrent()?.Open(windowName, null);
        Close();
    }

    private void PlayMiniGame(string sceneName)
    {
        // Closing comes first because Enter opens the home window again when the scene can't be
        // loaded; a Close after that could shut the reopened screen.
        Close();
        MiniGameScenes.Enter(sceneName);
    }

    private void Listen(Button? button, Action click)
    {
        if (button is null)
            return;
        button.onClick.AddListener(click);
        _listening.Add((button, click));
    }

    private Button? FindButton(string path) => Transform.Find(path)?.SceneObject.GetComponent<Button>();
}
