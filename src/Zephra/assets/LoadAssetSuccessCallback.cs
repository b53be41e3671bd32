namespace Brask;

/// <summary>Tells that a load ended: the asset, or null after a failure; the duration is always 0 and there is no user data.</summary>
public delegate void LoadAssetSuccessCallback(string assetName, object? asset, float duration, object? userData);
