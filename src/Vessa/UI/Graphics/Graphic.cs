using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// Base of everything a canvas draws: a mesh over the object's rectangle, a colour, and whether the
/// pointer can hit it. The mesh is rebuilt only when something it depends on changed: derived graphics
/// compare their own fields (documents set fields directly), and <see cref="SetVerticesDirty"/> forces it.
/// A separate tint (colour transitions, fades) multiplies the colour when drawn without a rebuild.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    public Material? material;

    private readonly UIMesh _mesh = new();
    private bool _dirty = true;
    private Rect _builtRect;
    private Color _builtColor;
    private int _builtModifiers;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private double _tintStart;
    private float _tintDuration;
    private bool _tintUnscaled;

    public RectTransform rectTransform => SceneObject.RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas => Canvas.NearestOf(SceneObject);

    /// <summary>The texture the mesh samples; null draws plain white (tinted by the vertex colours).</summary>
    public virtual Texture2D? mainTexture => material?.mainTexture;

    /// <summary>Position among everything drawn in the last UI pass (later is on top); -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>The current tint (white when none), following any running cross-fade.</summary>
    public Color tintColor
    {
        get
        {
            if (_tintDuration <= 0f)
                return _tintTo;
            var now = _tintUnscaled ? Time.UnscaledTime : Time.GameTime;
            var t = (float)((now - _tintStart) / _tintDuration);
            return t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        var current = tintColor;
        if (!useAlpha)
            target = target with { A = current.A };
        _tintFrom = current;
        _tintTo = target;
        _tintUnscaled = ignoreTimeScale;
        _tintStart = ignoreTimeScale ? Time.UnscaledTime : Time.GameTime;
        _tintDuration = MathF.Max(0f, duration);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(tintColor with { A = alpha }, duration, ignoreTimeScale);

    /// <summary>Makes the next draw rebuild the mesh.</summary>
    public void SetVerticesDirty() => _dirty = true;

    public void SetAllDirty() => _dirty = true;

    /// <summary>Sizes the rectangle to the graphic's natural size, where it has one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>The mesh in the rectangle's space, rebuilt first if anything it depends on changed.</summary>
    public UIMesh GetMesh()
    {
        var rect = rectTransform.Rect;
        var modifiers = ModifierStamp();
        if (_dirty || rect != _builtRect || color != _builtColor || modifiers != _builtModifiers || InputsChanged())
        {
            _dirty = false;
            _builtRect = rect;
            _builtColor = color;
            _builtModifiers = modifiers;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            RememberInputs();
            ApplyModifiers();
        }
        return _mesh;
    }

    /// <summary>Whether a pointer at a point in the rectangle's space hits the graphic (inside its rectangle already).</summary>
    public virtual bool Raycast(Vector2 localPoint) => true;

    /// <summary>Fills the mesh in the rectangle's space.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh);

    /// <summary>True when a field the mesh depends on differs from the last build.</summary>
    protected virtual bool InputsChanged() => false;

    /// <summary>Stores what <see cref="InputsChanged"/> compares against, after a build.</summary>
    protected virtual void RememberInputs() { }

    protected internal override void OnEnable() => _dirty = true;

    /// <summary>The rectangle's corners in its own space.</summary>
    protected Rect PixelAdjustedRect => rectTransform.Rect;

    private void ApplyModifiers()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier m && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                try
                {
                    m.ModifyMesh(_mesh);
                }
                catch (Exception e)
                {
                    EngineConsole.Error($"{components[i].GetType().Name} on '{Name}' failed to modify its mesh: {e}");
                }
            }
        }
    }

    // Modifiers added, removed, switched on or off, or changed.
    private int ModifierStamp()
    {
        var stamp = 17;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IMeshModifier)
                continue;
            var on = components[i] is not Behaviour b || b.IsActiveAndEnabled;
            stamp = HashCode.Combine(stamp, components[i].InstanceId, on);
            if (on && components[i] is BaseMeshEffect effect && effect.ParametersChanged())
                _dirty = true;
        }
        return stamp;
    }
}
