namespace Vessa;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its transform, lit by the scene's
/// directional light, in its material's colour and texture (white and untextured without a material).
/// Cameras that see the object's layer draw it, with depth, before the sprites.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Material? material;

    /// <summary>The mesh to draw, or null when there is nothing: no filter, no mesh, or no triangles.</summary>
    public Mesh? DrawnMesh =>
        SceneObject.GetComponent<MeshFilter>()?.SharedMesh is { IsAlive: true, TriangleCount: > 0 } m ? m : null;

    public Color Color => material is { IsAlive: true } m ? m.color : Color.White;

    public Texture2D? Texture => material is { IsAlive: true, mainTexture: { IsAlive: true } t } ? t : null;

    /// <summary>What a host needs to draw it this frame; false when there is nothing to draw.</summary>
    public bool TryGetDraw(out MeshDraw draw)
    {
        draw = default;
        var mesh = DrawnMesh;
        var color = Color;
        if (mesh is null || color.A <= 0f)
            return false;
        draw = new MeshDraw(this, mesh, Transform.LocalToWorldMatrix, color, Texture);
        return true;
    }
}
