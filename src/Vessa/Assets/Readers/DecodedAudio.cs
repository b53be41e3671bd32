namespace Vessa;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int Frequency);
