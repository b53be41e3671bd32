using Vessa;

namespace ZephraEngine;

public sealed partial class NetAdapter
{
    /// <summary>The name of the engine object each HTTP transport lives on.</summary>
    public const string HttpClientObjectName = "httpClient";

    private bool ConnectHttp(string url)
    {
        var transport = new SceneObject(HttpClientObjectName).AddComponent<HttpClient>();
        return ConnectByUrl(transport, url);
    }
}
