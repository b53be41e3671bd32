namespace Zephra.Pack;

/// <summary>A fault that stops the packing, worded for the person who made the content.</summary>
public sealed class PackException(string message, Exception? inner = null) : Exception(message, inner);
