namespace ZephraEngine;

/// <summary>Event names of the windows.</summary>
public static class WindowEvents
{
    public const string sDialogOfPhoneWinSetEvent = "sDialogOfPhoneWinSetEvent";

    /// <summary>The states a window passes through; window listeners hear each change.</summary>
    public enum WindowState
    {
        Openning = 0,
        Opened = 1,
        Closing = 2,
        Closed = 3,
    }
}
