using Vessa;
using ZephraEngine;

/// <summary>
/// The platform account's login data for the scripts. No platform login is wired in, so the token and
/// the open id stay empty unless something fills <see cref="data"/>.
/// </summary>
public sealed class SDKInterface : Behaviour
{
    public const string TipsFunctionStart = "UIManager:GetInstance():OpenWindow(UIWindowNames.TipItemWindow, \"";

    public static SDKInterface? instance;

    private SDKPlayerData? _data;

    public SDKPlayerData data => _data ??= new SDKPlayerData();

    public void Init()
    {
    }

    public void ShowLoginPanel()
    {
    }

    public string GetPlayerToken() => data.login_gs_key;

    public string GetPlayerOpenId() => data.openId;

    /// <summary>
    /// Asks the scripts to call the function named after the tip window's opening with the text; the name is
    /// looked up as a name (never run as code), so no such function is found and the miss is logged.
    /// </summary>
    public void ShowTips(string text) => ScriptCaller.Current.Call(TipsFunctionStart + text + "\"");

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
