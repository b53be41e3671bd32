using System.Numerics;

namespace Vessa;

/// <summary>
/// What the cameras draw this frame: every enabled camera on an active object, by depth (tree order among
/// equal depths), each with the meshes and trails on the layers its culling mask sees (tree order; drawn with
/// depth, before the sprites), and the sprites and flat cards (mesh renderers without a mesh) on those layers,
/// ordered by sorting layer, sorting order, distance from the camera (farther first) and tree order; and the
/// directional light the meshes are lit by. A host
/// clears and draws camera by camera, then the UI on top. The lists are kept and reused, so building the frame again allocates nothing.
/// </summary>
public sealed class SceneDrawList
{
    private readonly List<Camera> _foundCameras = [];
    private readonly List<SpriteRenderer> _foundSprites = [];
    private readonly List<MeshRenderer> _foundMeshes = [];
    private readonly List<Light> _foundLights = [];
    private readonly List<TrailRenderer> _foundTrails = [];
    private readonly List<(Camera Camera, int TreeIndex)> _orderedCameras = [];
    private readonly List<Keyed> _keyed = [];
    private readonly List<CameraDraw> _cameras = [];
    private SpriteQuad[] _sprites = new SpriteQuad[64];
    private int _spriteCount;
    private MeshDraw[] _meshes = new MeshDraw[16];
    private int _meshCount;
    private TrailRenderer[] _trails = new TrailRenderer[8];
    private int _trailCount;

    private static readonly Comparison<(Camera Camera, int TreeIndex)> s_byDepth = static (a, b) =>
    {
        var c = a.Camera.depth.CompareTo(b.Camera.depth);
        return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
    };

    private static readonly Comparison<Keyed> s_bySorting = static (a, b) =>
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
            return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0)
            return c;
        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
    };

    /// <summary>The cameras in drawing order.</summary>
    public IReadOnlyList<CameraDraw> Cameras => _cameras;

    /// <summary>The sprites of one camera, in drawing order.</summary>
    public ReadOnlySpan<SpriteQuad> SpritesOf(in CameraDraw camera) => _sprites.AsSpan(camera.SpriteStart, camera.SpriteCount);

    /// <summary>The meshes of one camera, in tree order.</summary>
    public ReadOnlySpan<MeshDraw> MeshesOf(in CameraDraw camera) => _meshes.AsSpan(camera.MeshStart, camera.MeshCount);

    /// <summary>The trails of one camera with at least two points, in tree order.</summary>
    public ReadOnlySpan<TrailRenderer> TrailsOf(in CameraDraw camera) => _trails.AsSpan(camera.TrailStart, camera.TrailCount);

    /// <summary>The first enabled directional light of the scenes, or <see cref="SceneLight.Default"/>.</summary>
    public SceneLight Light { get; private set; } = SceneLight.Default;

    /// <summary>Collects the frame for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public void Build(float screenWidth, float screenHeight)
    {
        _cameras.Clear();
        _spriteCount = 0;
        _meshCount = 0;
        _trailCount = 0;
        Collect();
        Light = FindLight();
        var aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;

        _orderedCameras.Clear();
        for (var i = 0; i < _foundCameras.Count; i++)
        {
            if (_foundCameras[i].IsActiveAndEnabled)
                _orderedCameras.Add((_foundCameras[i], i));
        }
        _orderedCameras.Sort(s_byDepth);

        foreach (var (camera, _) in _orderedCameras)
        {
            var view = CameraProjection.View(camera);
            var start = _spriteCount;
            AddSpritesSeenBy(camera, view);
            var meshStart = _meshCount;
            AddMeshesSeenBy(camera);
            var trailStart = _trailCount;
            AddTrailsSeenBy(camera);
            _cameras.Add(new CameraDraw(camera, view, CameraProjection.Projection(camera, aspect), start, _spriteCount - start, meshStart, _meshCount - meshStart)
            {
                TrailStart = trailStart,
                TrailCount = _trailCount - trailStart,
            });
        }
    }

    private void Collect()
    {
        _foundCameras.Clear();
        _foundSprites.Clear();
        _foundMeshes.Clear();
        _foundLights.Clear();
        _foundTrails.Clear();
        for (var s = 0; s < SceneManager.SceneCount; s++)
        {
            var roots = SceneManager.SceneAt(s).Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(false, _foundCameras);
                roots[r].GetComponentsInChildren(false, _foundSprites);
                roots[r].GetComponentsInChildren(false, _foundMeshes);
                roots[r].GetComponentsInChildren(false, _foundLights);
                roots[r].GetComponentsInChildren(false, _foundTrails);
            }
        }
    }

    private void AddSpritesSeenBy(Camera camera, in Matrix4x4 view)
    {
        _keyed.Clear();
        for (var i = 0; i < _foundSprites.Count; i++)
        {
            var renderer = _foundSprites[i];
            if (!renderer.IsActiveAndEnabled || !camera.Sees(renderer.SceneObject.Layer) || !renderer.TryGetQuad(out var quad))
                continue;
            var distance = Vector3.Transform(renderer.Transform.Position, view).Z;
            _keyed.Add(new Keyed(renderer.sortingLayerID, renderer.sortingOrder, distance, i, quad));
        }
        for (var i = 0; i < _foundMeshes.Count; i++)
        {
            var renderer = _foundMeshes[i];
            if (!renderer.IsActiveAndEnabled || !camera.Sees(renderer.SceneObject.Layer) || !renderer.TryGetQuad(out var quad))
                continue;
            var distance = Vector3.Transform(renderer.Transform.Position, view).Z;
            // After every sprite in the tree order key: meshes and sprites of one tree index never meet.
            _keyed.Add(new Keyed(renderer.sortingLayerID, renderer.sortingOrder, distance, _foundSprites.Count + i, quad));
        }
        // The tree index makes every key unique, so the unstable sort still gives one order.
        _keyed.Sort(s_bySorting);
        EnsureRoom(_spriteCount + _keyed.Count);
        for (var k = 0; k < _keyed.Count; k++)
            _sprites[_spriteCount++] = _keyed[k].Quad;
    }

    private SceneLight FindLight()
    {
        foreach (var light in _foundLights)
        {
            if (light.IsActiveAndEnabled && light.type == LightType.Directional)
                return new SceneLight(light.Direction, light.color, light.intensity, SceneLight.Default.Ambient);
        }
        return SceneLight.Default;
    }

    private void AddMeshesSeenBy(Camera camera)
    {
        for (var i = 0; i < _foundMeshes.Count; i++)
        {
            var renderer = _foundMeshes[i];
            if (!renderer.IsActiveAndEnabled || !camera.Sees(renderer.SceneObject.Layer) || !renderer.TryGetDraw(out var draw))
                continue;
            if (_meshCount == _meshes.Length)
                Array.Resize(ref _meshes, _meshes.Length * 2);
            _meshes[_meshCount++] = draw;
        }
    }

    private void AddTrailsSeenBy(Camera camera)
    {
        for (var i = 0; i < _foundTrails.Count; i++)
        {
            var trail = _foundTrails[i];
            if (!trail.IsActiveAndEnabled || !camera.Sees(trail.SceneObject.Layer) || trail.PointCount < 2 || trail.color.A <= 0f)
                continue;
            if (_trailCount == _trails.Length)
                Array.Resize(ref _trails, _trails.Length * 2);
            _trails[_trailCount++] = trail;
        }
    }

    private void EnsureRoom(int count)
    {
        if (count > _sprites.Length)
        {
            var size = Math.Max(_sprites.Length * 2, count);
            Array.Resize(ref _sprites, size);
        }
    }

    private readonly record struct Keyed(int Layer, int Order, float Distance, int TreeIndex, SpriteQuad Quad);
}
