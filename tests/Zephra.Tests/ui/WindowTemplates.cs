using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine.Tests.UI;

/// <summary>
/// Stands in for the asset manager: makes window instances from templates built in code, and hands each
/// back only when the test says so, as a later frame would.
/// </summary>
internal sealed class WindowTemplates : IWindowLoader
{
    private readonly Dictionary<string, Func<SceneObject>> _templates = [];
    private readonly List<(string Key, Transform Parent, Action<SceneObject?> OnDone)> _pending = [];

    public List<string> Requested { get; } = [];

    public int PendingCount => _pending.Count;

    public static string KeyOf(string windowName) => "Assets/GUI/Windows/" + windowName + ".orlet";

    public void Add(string windowName, Func<SceneObject> build) => _templates[KeyOf(windowName)] = build;

    /// <summary>A template with a canvas of order 0 and a scaler; <paramref name="extra"/> adds children or components.</summary>
    public void AddCanvasWindow(string windowName, Action<SceneObject>? extra = null) => Add(windowName, () =>
    {
        var root = CanvasObject("Instance(Clone)");
        extra?.Invoke(root);
        return root;
    });

    public void Instantiate(string key, Transform parent, Action<SceneObject?> onDone)
    {
        Requested.Add(key);
        _pending.Add((key, parent, onDone));
    }

    /// <summary>Hands back every instance asked for so far (null for keys without a template).</summary>
    public void Arrive()
    {
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (key, parent, onDone) in pending)
        {
            SceneObject? instance = null;
            if (_templates.TryGetValue(key, out var build))
            {
                instance = build();
                instance.Transform.SetParent(parent, worldPositionStays: false);
            }
            onDone(instance);
        }
    }

    public static SceneObject CanvasObject(string name)
    {
        var root = new SceneObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        return root;
    }

    /// <summary>A stretched child rectangle under <paramref name="parent"/>.</summary>
    public static SceneObject Panel(SceneObject parent, string path)
    {
        var at = parent.Transform;
        SceneObject? made = null;
        foreach (var name in path.Split('/'))
        {
            var existing = at.Find(name);
            if (existing is null)
            {
                made = new SceneObject(name, typeof(RectTransform));
                made.Transform.SetParent(at, worldPositionStays: false);
                var rt = made.RectTransform!;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = Vector2.Zero;
                existing = made.Transform;
            }
            at = existing;
        }
        return at.SceneObject;
    }
}
