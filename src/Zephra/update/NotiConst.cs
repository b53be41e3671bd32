/// <summary>Event names of the update flow.</summary>
public static class NotiConst
{
    public const string UPDATE_MESSAGE = "UpdateMessage";
    /// <summary>
    /// The worker answers this request with an UPDATE_DOWNLOAD report whose parameter is null,
    /// where a finished download's carries the path.
    /// </summary>
    public const string UPDATE_EXTRACT = "UpdateExtract";
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    public const string UPDATE_PROGRESS = "UpdateProgress";
    public const string UPDATE_ERROR = "UpdateError";
}
