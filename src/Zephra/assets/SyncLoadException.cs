namespace Brask;

/// <summary>A synchronous load or instantiation that couldn't be served at once; the message names the key.</summary>
public sealed class SyncLoadException(string message) : Exception(message);
