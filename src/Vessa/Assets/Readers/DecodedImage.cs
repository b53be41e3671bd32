namespace Vessa;

/// <summary>A decoded picture: RGBA32, straight alpha, top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
