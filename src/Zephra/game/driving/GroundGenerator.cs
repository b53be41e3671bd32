using System.Numerics;
using Vessa;

namespace CarGame;

/// <summary>
/// Lays out a level's road on a grid of square cells (straight runs forward and to the right, with jump
/// ramps and humps on forward runs), places the finish cell beyond its end and builds one mesh for it.
/// Made, configured and run once per level.
/// </summary>
public sealed partial class GroundGenerator
{
    public const int GridRoad = 1;
    public const int StyleNormal = 1;
    public const int StyleSlope = 2;
    public const int StyleArch = 3;
    public const int GridSize = 1024;
    public const int StartCells = 5;

    public static readonly Quaternion zero = Rotations.Euler(0f, 0f, 0f);

    private static readonly GroundMesh.ArchOption HumpOption = new() { subdivision = 64 };

    public int maxLen = 30;
    public StepsRange stepsRange = new(3, 3);
    public float thickness = 0.2f;
    public Vector2 mGridScale = new(2f, 2f);
    public readonly Grid mGrid = new(GridSize);
    public readonly Grid mStyle = new(GridSize);
    public SceneObject? endGridOrlet;
    public Transform? container;

    /// <summary>Uniform draws in [0, 1]; the engine's random source unless a level or a test seeds its own.</summary>
    public Func<float> random = () => EngineRandom.Value;

    private SceneObject? mGround;
    private MeshFilter? mMeshFilter;
    private MeshCollider? mMeshCollider;
    private readonly List<Vector3> mVertices = [];
    private readonly List<int> mTriangles = [];
    private readonly List<Vector2> mUv = [];

    public Vector2 gridScale
    {
        get => mGridScale;
        set => mGridScale = value;
    }

    public SceneObject? ground
    {
        get => mGround;
        set
        {
            mGround = value;
            mMeshFilter = value?.GetComponent<MeshFilter>();
            mMeshCollider = value?.GetComponent<MeshCollider>();
        }
    }

    /// <summary>The road's corners, triangles and texture coordinates, as the last <see cref="ApplyMesh"/> built them.</summary>
    public IReadOnlyList<Vector3> Vertices => mVertices;
    public IReadOnlyList<int> Triangles => mTriangles;
    public IReadOnlyList<Vector2> Uv => mUv;

    /// <summary>The cell just beyond the last road cell, where the finish cell stands.</summary>
    public GridPos EndPos { get; private set; }

    /// <summary>The finish cell placed by <see cref="GenerateEndGridAt"/>, when there was a template.</summary>
    public SceneObject? EndGrid { get; private set; }

    /// <summary>Draws from <paramref name="seed"/>'s own sequence, so that the same seed lays out the same road.</summary>
    public void UseSeed(int seed)
    {
        var source = new System.Random(seed);
        random = () => (float)source.NextDouble();
    }

    /// <summary>
    /// Lays out the path, places the finish cell and builds the mesh. A <see cref="maxLen"/> whose road could
    /// run past the grid's rows is refused with an error line: cells would share keys and the road come out
    /// wrong.
    /// </summary>
    public bool GenerateGround()
    {
        // The furthest row looked at is the one just beyond a road that ran forward all the way.
        if (maxLen > mGrid.size - 1 - StartCells)
        {
            EngineConsole.Error($"[GroundGenerator][GenerateGround] maxLen {maxLen} could reach row {StartCells + maxLen}, past the grid's last row {mGrid.size - 1}: no road is made.");
            return false;
        }
        var pos = new GridPos(0, 0);
        for (var k = 0; k < StartCells; k++)
        {
            GenerateRoadAt(pos);
            pos = MoveByDir(pos, Dir.forward);
        }
        var dir = Dir.forward;
        var i = 0;
        var range = stepsRange.start;
        var slopeDone = false;
        for (var n = 0; n < maxLen; n++)
        {
            GenerateRoadAt(pos);
            i++;
            if (i > range)
            {
                var next = random() > 0.5f ? Dir.forward : Dir.right;
                if (next != dir)
                {
                    i = 0;
                    slopeDone = false;
                }
                dir = next;
                range = stepsRange.start + (int)(random() * stepsRange.length);
            }
            else if (!slopeDone && i >= 3 && i < range - 1)
            {
                var r = random();
                if (r > 0.5f)
                {
                    GenerateSlopeAt(pos);
                    slopeDone = true;
                }
                else if (r > 0.1f)
                {
                    GenerateArchAt(pos);
                }
            }
            pos = MoveByDir(pos, dir);
        }
        GenerateEndGridAt(pos);
        ApplyMesh();
        return true;
    }

    public void GenerateRoadAt(GridPos pos) => mGrid.Set(pos.x, pos.y, GridRoad);

    public void GenerateSlopeAt(GridPos pos)
    {
        GenerateRoadAt(pos);
        mStyle.Set(pos.x, pos.y, StyleSlope);
    }

    public void GenerateArchAt(GridPos pos)
    {
        GenerateRoadAt(pos);
        mStyle.Set(pos.x, pos.y, StyleArch);
    }

    public static GridPos MoveByDir(GridPos current, Dir dir) =>
        dir == Dir.forward ? current + new GridPos(0, 1) : current + new GridPos(1, 0);

    public bool isRoad(GridPos pos) => mGrid.Get(pos.x, pos.y) == GridRoad;

    public bool isStyleSlope(GridPos pos) => mStyle.Get(pos.x, pos.y) == StyleSlope;

    public bool isStyleArch(GridPos pos) => mStyle.Get(pos.x, pos.y) == StyleArch;

    /// <summary>The piece a cell gets from its neighbours and style; the first rule that applies wins.</summary>
    public MeshType MeshTypeAt(GridPos pos)
    {
        if (pos == new GridPos(0, 0))
            return MeshType.start;
        var up = isRoad(pos + new GridPos(0, 1));
        var down = isRoad(pos + new GridPos(0, -1));
        var left = isRoad(pos + new GridPos(-1, 0));
        var right = isRoad(pos + new GridPos(1, 0));
        if (up && down)
        {
            if (isStyleSlope(pos))
                return MeshType.slopeForward;
            if (isStyleSlope(pos + new GridPos(0, -1)))
                return MeshType.None; // the gap the car jumps after a ramp
            return isStyleArch(pos) ? MeshType.archForward : MeshType.forwardRoad;
        }
        if (left && right)
            return MeshType.rightRoad;
        if (up && left)
            return MeshType.turnForward;
        if (right && down)
            return MeshType.turnRight;
        if (!up && down)
            return MeshType.endForward;
        if (right || !left)
            return MeshType.forwardRoad;
        return MeshType.endRight;
    }

    /// <summary>Appends the piece of the cell at <paramref name="pos"/> to the three lists.</summary>
    public void GenerateMeshAt(GridPos pos, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        var x = pos.x * mGridScale.X;
        var z = pos.y * mGridScale.Y;
        var size = new Vector3(mGridScale.X, thickness, mGridScale.Y);
        switch (MeshTypeAt(pos))
        {
            case MeshType.start:
                GroundMesh.StartMesh(x, z, size, vertices, triangles, uv);
                break;
            case MeshType.forwardRoad:
                GroundMesh.ForwardRoadMesh(x, z, size, vertices, triangles, uv);
                break;
            case MeshType.archForward:
                GroundMesh.ForwardArchMesh(x, z, size, vertices, triangles, uv, HumpOption);
                break;
            case MeshType.rightRoad:
                GroundMesh.RightRoadMesh(x, z, size, vertices, triangles, uv);
                break;
            case MeshType.turnRight:
                GroundMesh.TurnRightMesh(x, z, size, vertices, triangles, uv);
                break;
            case MeshType.turnForward:
                GroundMesh.TurnForwardMesh(x, z, size, vertices, triangles, uv);
                break;
            case MeshType.endRight:
                GroundMesh.EndRightMesh(x, z, size, vertices, triangles, uv);
                break;
            case MeshType.endForward:
                GroundMesh.EndForwardMesh(x, z, size, vertices, triangles, uv);
                break;
            case MeshType.slopeForward:
                GroundMesh.SlopeForwardMesh(x, z, size, vertices, triangles, uv);
                break;
        }
    }

    /// <summary>
    /// Places a copy of the finish-cell template at <paramref name="pos"/> under <see cref="container"/>,
    /// scaled to a cell, whose check point wins the level.
    /// </summary>
    public void GenerateEndGridAt(GridPos pos)
    {
        EndPos = pos;
        if (endGridOrlet is null)
        {
            EngineConsole.Warning("[GroundGenerator][GenerateEndGridAt] no finish cell template: the road has no finish.");
            return;
        }
        var world = new Vector3(pos.x * mGridScale.X, 0f, pos.y * mGridScale.Y);
        var end = EngineObject.Instantiate(endGridOrlet, world, zero, container);
        end.Transform.LocalScale = new Vector3(mGridScale.X, 1f, mGridScale.Y);
        // The template may be a hidden pattern in the scene; the finish cell itself is live.
        end.SetActive(true);
        EndGrid = end;
        var level = SceneManager.FindObject("Level")?.GetComponent<LevelManager>();
        var checkPoint = end.GetComponentInChildren<CarCheckPoint>(includeInactive: true);
        if (level is null || checkPoint is null)
        {
            EngineConsole.Warning("[GroundGenerator][GenerateEndGridAt] no level or no check point: the finish cell wins nothing.");
            return;
        }
        checkPoint.onEnterCheckPoint = level.OnWin;
    }

    /// <summary>Walks the path from the start, appending each cell's piece, and gives the result to the ground.</summary>
    public void ApplyMesh()
    {
        mVertices.Clear();
        mTriangles.Clear();
        mUv.Clear();
        var pos = new GridPos(0, 0);
        while (true)
        {
            GenerateMeshAt(pos, mVertices, mTriangles, mUv);
            var up = pos + new GridPos(0, 1);
            var right = pos + new GridPos(1, 0);
            if (isRoad(up))
                pos = up;
            else if (isRoad(right))
                pos = right;
            else
                break;
        }
        if (mMeshFilter is null)
            return;
        var mesh = mMeshFilter.mesh ??= new Mesh("Ground");
        mesh.Clear();
        mesh.SetVertices(mVertices);
        mesh.SetTriangles(mTriangles);
        mesh.SetUVs(mUv);
        mesh.RecalculateNormals();
        if (mMeshCollider is not null)
            mMeshCollider.sharedMesh = mesh;
    }
}
