namespace Vessa;

/// <summary>What the worker of a web request found; handed to the main thread in one piece.</summary>
internal sealed class WebOutcome
{
    public WebRequestResult Result { get; set; } = WebRequestResult.Success;
    public string? Error { get; set; }
    public long ResponseCode { get; set; }
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);
    public byte[] Data { get; set; } = [];
    public DecodedImage? Image { get; set; }
    public BundleArchive? Bundle { get; set; }

    public static WebOutcome Failed(WebRequestResult result, string error) => new() { Result = result, Error = error };
}
