namespace Vessa.Raylib;

/// <summary>A texture living on the GPU: its id for drawing and the size it was made with.</summary>
public readonly record struct GpuTexture(uint Id, int Width, int Height);
