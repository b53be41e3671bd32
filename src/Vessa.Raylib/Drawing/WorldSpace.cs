using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Draws through a camera's view and projection with both sides of each triangle showing, and then puts
/// back the screen's own matrices; what is still batched is drawn first on the way in and on the way out.
/// </summary>
internal readonly struct WorldSpace : IDisposable
{
    private readonly Matrix4x4 _projection;
    private readonly Matrix4x4 _modelView;

    private WorldSpace(Matrix4x4 projection, Matrix4x4 modelView)
    {
        _projection = projection;
        _modelView = modelView;
    }

    public static WorldSpace Begin(Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = new WorldSpace(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        // Raylib reads matrices the other way round from System.Numerics (column vectors): hence the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        return saved;
    }

    public void Dispose()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelView);
    }
}
