namespace Brask;

/// <summary>Tells that a scene unload ended.</summary>
public delegate void UnloadSceneSuccessCallback(string sceneAssetName, object? userData);
