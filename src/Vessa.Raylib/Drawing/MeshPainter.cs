using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Draws a camera's meshes and trails with depth: each mesh's corners taken to the world by its object's
/// matrix and lit per corner by the scene's directional light (an ambient share plus the part facing the
/// light), in its material's colour and texture; each trail as a flat ribbon facing up that fades with age.
/// Both sides show, as the road's walls are seen from either side.
/// </summary>
public sealed class MeshPainter(GpuTextureCache textures)
{
    // Triangles per batch, well inside the batch's room for corners.
    private const int TrianglesPerBatch = 1024;

    public void Draw(ReadOnlySpan<MeshDraw> meshes, ReadOnlySpan<TrailRenderer> trails, in SceneLight light, Matrix4x4 viewProjection)
    {
        using (WorldSpace.Begin(viewProjection))
        {
            Rlgl.EnableDepthTest();
            foreach (var m in meshes)
                DrawMesh(m, light);
            foreach (var t in trails)
                DrawTrail(t);
            // What is batched is drawn with depth before depth goes off.
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
        }
    }

    private void DrawMesh(in MeshDraw draw, in SceneLight light)
    {
        var mesh = draw.Mesh;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var triangles = mesh.Triangles;
        var toWorld = draw.LocalToWorld;
        var normalMatrix = Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : toWorld;
        var toLight = -Vector3.Normalize(light.Direction);
        var lit = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var tint = new Vector3(draw.Color.R, draw.Color.G, draw.Color.B);
        var alpha = draw.Color.A8;
        Rlgl.SetTexture(textures.IdOf(draw.Texture));
        for (var start = 0; start < triangles.Length; start += TrianglesPerBatch * 3)
        {
            var end = Math.Min(triangles.Length, start + TrianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = start; i < end; i++)
            {
                var v = triangles[i];
                var n = normals.Length > v ? Vector3.TransformNormal(normals[v], normalMatrix) : Vector3.UnitY;
                var facing = n.LengthSquared() > 1e-12f ? MathF.Max(0f, Vector3.Dot(Vector3.Normalize(n), toLight)) : 1f;
                var shade = tint * (new Vector3(light.Ambient) + (1f - light.Ambient) * facing * lit);
                Rlgl.Color4ub(ToByte(shade.X), ToByte(shade.Y), ToByte(shade.Z), alpha);
                var t = uv.Length > v ? uv[v] : Vector2.Zero;
                Rlgl.TexCoord2f(t.X, YFlip.TexCoordV(t.Y));
                var p = Vector3.Transform(vertices[v], toWorld);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void DrawTrail(TrailRenderer trail)
    {
        var half = trail.width * 0.5f;
        var color = trail.color;
        Rlgl.SetTexture(0);
        for (var i = 1; i < trail.PointCount; i++)
        {
            var b = trail.PointAt(i);
            if (!b.Joined)
                continue;
            var a = trail.PointAt(i - 1);
            var along = b.Position - a.Position;
            along.Y = 0f;
            if (along.LengthSquared() < 1e-10f)
                continue;
            // Lifted a little so that a mark on the road isn't lost in its surface.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * half;
            var lift = new Vector3(0f, 0.01f, 0f);
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            Corner(a.Position + lift - side, color, a.Age);
            Corner(a.Position + lift + side, color, a.Age);
            Corner(b.Position + lift + side, color, b.Age);
            Corner(a.Position + lift - side, color, a.Age);
            Corner(b.Position + lift + side, color, b.Age);
            Corner(b.Position + lift - side, color, b.Age);
            Rlgl.End();
        }
    }

    private static void Corner(Vector3 p, Color color, float age)
    {
        Rlgl.Color4ub(color.R8, color.G8, color.B8, ToByte(color.A * (1f - age)));
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
