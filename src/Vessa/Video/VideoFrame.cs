namespace Vessa.Video;

/// <summary>One decoded picture: its number from 0 (shown from <c>Index / frame rate</c> seconds on) and its RGBA32 pixels, top row first.</summary>
internal readonly record struct VideoFrame(long Index, byte[] Pixels);
