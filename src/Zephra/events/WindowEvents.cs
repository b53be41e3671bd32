namespace ZephraEngine;

/// <summary>Event names of the windows.</summary>
public static class WindowEvents
{
    public const string sDialogOfPhoneWinSetEvent = "sDialogOfPhoneWinSetEvent";
}
