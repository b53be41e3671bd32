using Vessa.UI;
using ZephraEngine;

namespace AVG;

/// <summary>
/// A story front-end screen whose back button leads home (to <see cref="homeWindow"/>, "HomeWindow" unless
/// the template names its own home); the rest of the screen is the window's script's, to which the
/// life-cycle is forwarded as for any script window.
/// </summary>
public abstract class BackHomeWindow : LuaWindow
{
    public const string path = "Panel/Background/";
    public Button? backButton;

    /// <summary>The window the back button opens.</summary>
    public string homeWindow = "HomeWindow";

    private Action? _onBack;

    public override void Initialize()
    {
        backButton = Transform.Find(path + "Up/BackButton")?.SceneObject.GetComponent<Button>();
        base.Initialize();
    }

    public override void OnOpened()
    {
        base.OnOpened();
        _onBack ??= OnBackClicked;
        backButton?.onClick.AddListener(_onBack);
    }

    public override void OnClosed()
    {
        if (_onBack is not null)
            backButton?.onClick.RemoveListener(_onBack);
        base.OnClosed();
    }

    private void OnBackClicked()
    {
        WindowManager.GetCurrent()?.Open(homeWindow, null);
        Close();
    }
}
