namespace ZephraEngine;

/// <summary>What a web request job keeps of what it fetched; flags, with 0 for a download that keeps nothing.</summary>
[Flags]
public enum RequestMode : int
{
    DownloadOnly = 0,
    Auto = 1,
    Data = 2,
    AssetBundle = 4,
}
