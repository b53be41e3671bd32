public sealed partial class DownLoadUI
{
    /// <summary>
    /// Shows the dialog with <paramref name="msg"/>: confirm hides it and runs <paramref name="sure"/>, cancel
    /// and close hide it and run <paramref name="cencel"/>. The confirm label stays as last set.
    /// </summary>
    public void ShowMsg(string msg, Action? sure, Action? cencel)
    {
        // Handlers of an earlier dialog go first, so each button runs only the action of this one.
        RemoveHandlers();
        msgBox?.SetActive(true);
        SetText(msgBoxDesc, msg);
        msgBoxSure?.onClick.AddListener(() =>
        {
            HideMsg();
            sure?.Invoke();
        });
        Action cancel = () =>
        {
            HideMsg();
            cencel?.Invoke();
        };
        msgBoxCencel?.onClick.AddListener(cancel);
        msgBoxExit?.onClick.AddListener(cancel);
    }

    /// <summary>Hides the dialog and removes the handlers of its three buttons.</summary>
    public void HideMsg()
    {
        msgBox?.SetActive(false);
        RemoveHandlers();
    }

    /// <summary>Whether the dialog is shown.</summary>
    public bool IsMsgShown => msgBox is not null && msgBox.ActiveSelf;

    private void RemoveHandlers()
    {
        msgBoxSure?.onClick.RemoveAllListeners();
        msgBoxCencel?.onClick.RemoveAllListeners();
        msgBoxExit?.onClick.RemoveAllListeners();
    }
}
