using System.Numerics;

namespace Vessa;

/// <summary>One mesh to draw: the mesh, its object's local-to-world matrix, the material's colour and texture.</summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 LocalToWorld, Color Color, Texture2D? Texture);
