/// <summary>The update screen's checks and downloads, run by the <see cref="DownManager"/> singleton.</summary>
internal sealed class DownManagerSource : IDownLoadSource
{
    public static readonly DownManagerSource Instance = new();

    public void CheckUpdate(bool isUpdate, Action<VersionType> check, Action<string> messageBox) =>
        DownManager.Get().CheckUpdate(isUpdate, check, messageBox);

    public void StartLoad(Action<float, string> complete) => DownManager.Get().StartLoad(complete);
}
