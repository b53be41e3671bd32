/// <summary>
/// The advertising SDK as the ad manager uses it. Its loads and plays report through listeners, on any
/// thread the SDK likes; the manager hands every report to the main thread.
/// </summary>
public interface IAdSdk
{
    /// <summary>Starts the SDK; <paramref name="callback"/> gets success and the SDK's message.</summary>
    void Init(Action<bool, string> callback);

    /// <summary>Makes the ad loader.</summary>
    IAdNative CreateAdNative();

    /// <summary>Asks the platform for the runtime permissions the SDK needs, when it hasn't them yet.</summary>
    void RequestPermissionIfNecessary();

    /// <summary>The platform's current activity, which the SDK's platform managers show ads in.</summary>
    object GetActivity();

    INativeAdManager GetNativeAdManager();

    ISplashAdManager GetSplashAdManager();
}
