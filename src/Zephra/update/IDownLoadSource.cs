/// <summary>What the update screen needs of the update manager: the check and the download.</summary>
internal interface IDownLoadSource
{
    void CheckUpdate(bool isUpdate, Action<VersionType> check, Action<string> messageBox);

    void StartLoad(Action<float, string> complete);
}
