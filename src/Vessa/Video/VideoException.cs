namespace Vessa.Video;

/// <summary>Why a video can't be prepared or decoded; its message is the line the player logs.</summary>
internal sealed class VideoException(string message, Exception? inner = null) : Exception(message, inner);
