using Raylib_cs;
using Vessa.UI;

namespace Vessa.Raylib;

/// <summary>
/// Draws the frame's UI draw list over what the cameras drew: batch by batch in order, each with its texture
/// (white where it has none) and its clip as a scissor box, without back-face culling since the winding of
/// UI meshes varies. Positions are screen pixels with y up and are flipped here.
/// </summary>
public sealed class UIPainter(GpuTextureCache textures)
{
    // Room asked of rlgl's buffer before each slice of a batch, so that a flush never cuts a quad.
    private const int SliceQuads = 1024;

    public UIDrawList List { get; } = new();

    public void Draw(int screenHeight)
    {
        UIRenderer.BuildDrawList(List);
        var batches = List.Batches;
        if (batches.Count == 0)
            return;
        var vertices = List.Vertices;
        var indices = List.Indices;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var clip = ClipRect.None;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Clip != clip)
            {
                if (clip.Enabled)
                    Raylib_cs.Raylib.EndScissorMode();
                clip = batch.Clip;
                if (clip.Enabled)
                {
                    var (x, y, w, h) = YFlip.Scissor(clip, screenHeight);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
                }
            }
            DrawTriangles(textures.IdOf(batch.Texture), vertices, indices, batch.IndexStart, batch.IndexStart + batch.IndexCount, screenHeight);
        }
        if (clip.Enabled)
            Raylib_cs.Raylib.EndScissorMode();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Sends triangles as rlgl quads, the only mode in which rlgl keeps a texture across its draw calls: a
    /// mesh quad (triangles a b c, c d a) goes as the quad a b c d, any other triangle as a quad that repeats
    /// its last corner.
    /// </summary>
    private static void DrawTriangles(uint textureId, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, int start, int end, int screenHeight)
    {
        var i = start;
        while (i + 2 < end)
        {
            Rlgl.CheckRenderBatchLimit(4 * SliceQuads);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            for (var q = 0; q < SliceQuads && i + 2 < end; q++)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if (i + 5 < end && indices[i + 3] == c && indices[i + 5] == a)
                {
                    Vertex(vertices[a], screenHeight);
                    Vertex(vertices[b], screenHeight);
                    Vertex(vertices[c], screenHeight);
                    Vertex(vertices[indices[i + 4]], screenHeight);
                    i += 6;
                }
                else
                {
                    Vertex(vertices[a], screenHeight);
                    Vertex(vertices[b], screenHeight);
                    Vertex(vertices[c], screenHeight);
                    Vertex(vertices[c], screenHeight);
                    i += 3;
                }
            }
            Rlgl.End();
        }
    }

    private static void Vertex(in UIVertex v, int screenHeight)
    {
        Rlgl.Color4ub(v.color.R8, v.color.G8, v.color.B8, v.color.A8);
        Rlgl.TexCoord2f(v.uv.X, YFlip.TexCoordV(v.uv.Y));
        Rlgl.Vertex2f(v.position.X, screenHeight - v.position.Y);
    }
}
