namespace Vessa;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;

    /// <summary>A built-in shape drawn while <see cref="mesh"/> is unset (boxes of a model made in a document).</summary>
    public PrimitiveMesh primitive;

    /// <summary>The mesh to draw: its own, else its built-in shape's.</summary>
    public Mesh? SharedMesh => mesh ?? Primitives.MeshOf(primitive);
}
