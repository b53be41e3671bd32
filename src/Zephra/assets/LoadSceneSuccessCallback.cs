namespace Brask;

/// <summary>Tells that a scene load ended.</summary>
public delegate void LoadSceneSuccessCallback(string sceneAssetName, float duration, object? userData);
