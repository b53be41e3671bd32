using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Draws what the cameras see, camera by camera in depth order: each clears as its flags say, then draws its
/// meshes and trails with depth, then its sprites in world space through its own view and projection (both
/// sides of a sprite show).
/// </summary>
public sealed class WorldPainter(GpuTextureCache textures)
{
    private readonly MeshPainter _meshes = new(textures);

    public SceneDrawList List { get; } = new();

    public void Draw(int screenWidth, int screenHeight)
    {
        List.Build(screenWidth, screenHeight);
        var cameras = List.Cameras;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (camera.Camera.clearFlags == CameraClearFlags.SolidColor)
            {
                // A clear happens at once, so whatever is still batched must reach the screen first.
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.ClearBackground(RaylibColors.From(camera.Camera.backgroundColor));
            }
            var meshes = List.MeshesOf(camera);
            var trails = List.TrailsOf(camera);
            if (meshes.Length > 0 || trails.Length > 0)
                _meshes.Draw(meshes, trails, List.Light, camera.ViewProjection);
            var sprites = List.SpritesOf(camera);
            if (sprites.Length > 0)
                DrawSprites(sprites, camera.ViewProjection);
        }
    }

    private void DrawSprites(ReadOnlySpan<SpriteQuad> sprites, Matrix4x4 viewProjection)
    {
        using var world = WorldSpace.Begin(viewProjection);
        foreach (var s in sprites)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(textures.IdOf(s.Texture));
            Rlgl.Begin(DrawMode.Quads);
            var color = RaylibColors.From(s.Color);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(s.LowerLeft, s.UV.X, s.UV.Y);
            Vertex(s.LowerRight, s.UV.Z, s.UV.Y);
            Vertex(s.UpperRight, s.UV.Z, s.UV.W);
            Vertex(s.UpperLeft, s.UV.X, s.UV.W);
            Rlgl.End();
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, YFlip.TexCoordV(v));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
