namespace Brask;

/// <summary>The typed form of <see cref="LoadAssetSuccessCallback"/>.</summary>
public delegate void LoadAssetSuccessCallback<TObject>(string assetName, TObject? asset, float duration, object? userData) where TObject : class;
