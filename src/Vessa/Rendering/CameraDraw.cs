using System.Numerics;

namespace Vessa;

/// <summary>One camera's part of a frame: what it clears, how it projects, and the ranges of its sprites, meshes and trails in the list.</summary>
public readonly record struct CameraDraw(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, int SpriteStart, int SpriteCount, int MeshStart = 0, int MeshCount = 0)
{
    public int TrailStart { get; init; }

    public int TrailCount { get; init; }

    public Matrix4x4 ViewProjection => View * Projection;
}
