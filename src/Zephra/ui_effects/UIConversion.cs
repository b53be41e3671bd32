using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// Warps a single UI quad: each corner moves by its own offset, and the quad is redrawn as the perspective
/// projection of the unmoved rectangle onto the moved corners, as a grid of <see cref="Sampling"/> ×
/// <see cref="Sampling"/> vertices so that the texture follows the warp. A grid too coarse to step, or
/// corners that no perspective can reach (three in a line, a fold), leave the quad as it was.
/// </summary>
public sealed class UIConversion : BaseMeshEffect
{
    public int Sampling = 10;
    public float Scale = 1f;
    public float ScaleY = 1f;
    public float Speed1 = 1f;
    public float Speed2 = 1f;
    public float Speed3 = 1f;
    public float Speed4 = 1f;

    // The ninth coefficient stays 1: it fixes the scale of the solution.
    public readonly float[] M = [0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f];

    [Persist] private Vector3 _point1;
    [Persist] private Vector3 _point2;
    [Persist] private Vector3 _point3;
    [Persist] private Vector3 _point4;
    private Vector2 _rect;

    private readonly List<UIVertex> _stream = [];
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _source = new Vector2[4];
    private readonly Vector2[] _destination = new Vector2[4];
    private bool _faultReported;

    /// <summary>Offset of the bottom-left corner; x at most the width, y at most the height.</summary>
    public Vector3 Point1
    {
        get => _point1;
        set => _point1 = new Vector3(MathF.Min(value.X, _rect.X), MathF.Min(value.Y, _rect.Y), value.Z);
    }

    /// <summary>Offset of the top-left corner; x at most the width, y at least minus the height.</summary>
    public Vector3 Point2
    {
        get => _point2;
        set => _point2 = new Vector3(MathF.Min(value.X, _rect.X), MathF.Max(value.Y, -_rect.Y), value.Z);
    }

    /// <summary>Offset of the top-right corner; x at least minus the width, y at least minus the height.</summary>
    public Vector3 Point3
    {
        get => _point3;
        set => _point3 = new Vector3(MathF.Max(value.X, -_rect.X), MathF.Max(value.Y, -_rect.Y), value.Z);
    }

    /// <summary>Offset of the bottom-right corner; x at least minus the width, y at most the height.</summary>
    public Vector3 Point4
    {
        get => _point4;
        set => _point4 = new Vector3(MathF.Max(value.X, -_rect.X), MathF.Min(value.Y, _rect.Y), value.Z);
    }

    /// <summary>The bounds of the offsets: the element's size now.</summary>
    public void InitRect() => _rect = SceneObject.RectTransform?.Size ?? Vector2.Zero;

    /// <summary>Works out the speeds from the corner offsets and has the graphic redrawn with them.</summary>
    public void UpdateVertices()
    {
        var w = _rect.X;
        var h = _rect.Y;
        Speed1 = Speed3 = MathF.Max(0.1f, (_point1.X - _point2.X + _point3.X - _point4.X) * Scale / w + 1f);
        Speed2 = Speed4 = MathF.Max(0.1f, (_point1.Y - _point4.Y + _point3.Y - _point2.Y) * ScaleY / h + 1f);
        graphic?.SetVerticesDirty();
    }

    /// <summary>
    /// Solves the perspective transform that takes the four <paramref name="src"/> points onto the four
    /// <paramref name="dst"/> points into the first eight values of <see cref="M"/>; false, leaving them, when
    /// the equations have no single solution.
    /// </summary>
    public bool getPerspectiveTransform(Vector2[] src, Vector2[] dst)
    {
        var a = new Matrix(8, 8);
        var b = new Matrix(8, 1);
        var A = a.Detail;
        var B = b.Detail;
        for (var k = 0; k < 4; k++)
        {
            double x = src[k].X, y = src[k].Y, u = dst[k].X, v = dst[k].Y;
            var r = 2 * k;
            A[r, 0] = x;
            A[r, 1] = y;
            A[r, 2] = 1;
            A[r, 6] = -x * u;
            A[r, 7] = -y * u;
            B[r, 0] = u;
            A[r + 1, 3] = x;
            A[r + 1, 4] = y;
            A[r + 1, 5] = 1;
            A[r + 1, 6] = -x * v;
            A[r + 1, 7] = -y * v;
            B[r + 1, 0] = v;
        }
        var inverse = MatrixOperator.matrix_inv(a);
        if (inverse is null)
            return false;
        var solution = MatrixOperator.MatrixMulti(inverse, b).Detail;
        for (var i = 0; i < 8; i++)
        {
            if (!double.IsFinite(solution[i, 0]))
                return false;
        }
        for (var i = 0; i < 8; i++)
            M[i] = (float)solution[i, 0];
        M[8] = 1f;
        return true;
    }

    public Vector3 GetModified(Vector3 p)
    {
        var w = M[6] * p.X + M[7] * p.Y + M[8];
        return new Vector3((M[0] * p.X + M[1] * p.Y + M[2]) / w, (M[3] * p.X + M[4] * p.Y + M[5]) / w, p.Z);
    }

    /// <summary>Which of the four corners plays the role <paramref name="index"/>: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    public static int GetOffsetIndex(IReadOnlyList<Vector3> corners, int index)
    {
        var best = 0;
        for (var k = 0; k < 4; k++)
        {
            var c = corners[k];
            var b = corners[best];
            var further = index switch
            {
                0 => c.X < b.X || c.Y < b.Y,
                1 => c.X < b.X || c.Y > b.Y,
                2 => c.X > b.X || c.Y > b.Y,
                _ => c.X > b.X || c.Y < b.Y,
            };
            if (further)
                best = k;
        }
        return best;
    }

    protected override void OnCreate() => InitRect();

    protected override void Modify(UIMesh mesh)
    {
        if (mesh.VertexCount == 0)
            return;
        mesh.GetTriangleStream(_stream);
        if (_stream.Count != 6)
            return;
        var bl = _stream[0];
        var tl = _stream[1];
        var tr = _stream[2];
        var br = _stream[4];
        if (Sampling < 2)
        {
            ReportFault("Sampling is " + Sampling + ", a grid needs at least 2");
            return;
        }

        _corners[0] = bl.position;
        _corners[1] = tl.position;
        _corners[2] = tr.position;
        _corners[3] = br.position;
        Span<Vector3> offsets = stackalloc Vector3[4];
        offsets[GetOffsetIndex(_corners, 0)] = _point1;
        offsets[GetOffsetIndex(_corners, 1)] = _point2;
        offsets[GetOffsetIndex(_corners, 2)] = _point3;
        offsets[GetOffsetIndex(_corners, 3)] = _point4;
        for (var k = 0; k < 4; k++)
        {
            _source[k] = new Vector2(_corners[k].X, _corners[k].Y);
            _destination[k] = _source[k] + new Vector2(offsets[k].X, offsets[k].Y);
        }
        if (!IsConvexQuad(_source) || !IsConvexQuad(_destination))
        {
            ReportFault("the corners can't be reached by a perspective (three in a line, or folded)");
            return;
        }
        if (!getPerspectiveTransform(_source, _destination) || !KeepsSide(_source))
        {
            ReportFault("the corners give no perspective transform");
            return;
        }
        _faultReported = false;
        BuildGrid(mesh, bl, tl, tr, br);
    }

    private void BuildGrid(UIMesh mesh, UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        var s = Sampling;
        var last = (float)(s - 1);
        mesh.Clear();
        for (var i = 0; i < s; i++)
        {
            var left = Vector3.Lerp(bl.position, tl.position, i / last);
            var right = Vector3.Lerp(br.position, tr.position, i / last);
            for (var j = 0; j < s; j++)
            {
                var position = GetModified(Vector3.Lerp(left, right, j / last));
                var uv = new Vector2(bl.uv.X + (br.uv.X - bl.uv.X) * j / last, bl.uv.Y + (tl.uv.Y - bl.uv.Y) * i / last);
                mesh.AddVertex(position, bl.color, uv);
            }
        }
        for (var k = 0; k < s * (s - 1); k++)
        {
            if (k % s == s - 1)
                continue;
            mesh.AddTriangle(k, k + s, k + s + 1);
            mesh.AddTriangle(k + s + 1, k + 1, k);
        }
    }

    // The projection's denominator has one sign over the whole rectangle (it is affine, so the corners tell),
    // and stays away from zero: no grid point goes to infinity.
    private bool KeepsSide(Vector2[] corners)
    {
        var sign = 0;
        foreach (var c in corners)
        {
            var w = M[6] * c.X + M[7] * c.Y + M[8];
            if (!float.IsFinite(w) || MathF.Abs(w) < 1e-6f)
                return false;
            var s = MathF.Sign(w);
            if (sign != 0 && s != sign)
                return false;
            sign = s;
        }
        return true;
    }

    // Corners in order round the quad (bottom-left, top-left, top-right, bottom-right): every turn the same way, none
    // straight. A mirrored quad is fine; a perspective reaches it.
    private static bool IsConvexQuad(Vector2[] q)
    {
        var scale = 0f;
        for (var k = 0; k < 4; k++)
            scale = MathF.Max(scale, (q[(k + 2) % 4] - q[k]).LengthSquared());
        var epsilon = 1e-6f * scale;
        if (scale <= 0f)
            return false;
        var sign = 0;
        for (var k = 0; k < 4; k++)
        {
            var turn = Cross(q[(k + 1) % 4] - q[k], q[(k + 2) % 4] - q[(k + 1) % 4]);
            if (MathF.Abs(turn) <= epsilon)
                return false;
            var s = MathF.Sign(turn);
            if (sign != 0 && s != sign)
                return false;
            sign = s;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void ReportFault(string why)
    {
        if (_faultReported)
            return;
        _faultReported = true;
        LogWrapper.LogError("[UIConversion] '" + Name + "' is drawn unwarped: " + why);
    }
}
