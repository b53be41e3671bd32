namespace ZephraEngine;

public sealed partial class NetAdapter
{
    private bool ConnectHttp(string url)
    {
        // The HTTP transport needs the engine's web request, which this build doesn't have yet.
        LogWrapper.LogError("http transport not available: " + url);
        return false;
    }
}
