namespace Vessa;

/// <summary>The built-in shapes a <see cref="MeshFilter"/> can draw without a mesh of its own.</summary>
public enum PrimitiveMesh
{
    None,
    /// <summary>A cube of side 1 about the object's origin: scale the object to make any box.</summary>
    Cube,
}
