namespace Brask;

/// <summary>Tells that the resources are ready to load from.</summary>
public delegate void InitResourcesCompleteCallback();
