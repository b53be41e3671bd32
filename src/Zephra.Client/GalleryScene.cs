using System.Numerics;
using Vessa;
using Vessa.UI;

namespace Zephra.Client;

/// <summary>
/// The scene that <c>--gallery</c> opens: a camera over a little world of sprites (ground and sun, sorted by
/// order rather than by tree), an event system, and a UI root canvas that holds the "WidgetGallery" window
/// built from its template. The template is the content file copied beside the program at build time.
/// </summary>
internal static class GalleryScene
{
    public const string SceneName = "Gallery";
    public const string WindowName = "WidgetGallery";

    /// <summary>The canvas size the window is laid out for; the scaler fits it to the screen by width or height (see the controller).</summary>
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    public static readonly Color Sky = new(0.13f, 0.17f, 0.27f);
    public static readonly Color GroundTint = new(0.31f, 0.54f, 0.24f);
    public static readonly Color SunTint = new(0.95f, 0.76f, 0.19f);

    /// <summary>World units from the view's centre to its top: 100 screen pixels per unit on a 960-pixel-high screen.</summary>
    public const float ViewHalfHeight = 4.8f;
    public static readonly Vector3 GroundPosition = new(0f, -4.4f, 0f);
    public static readonly Vector3 SunPosition = new(1.6f, -3.9f, 0f);

    /// <summary>The template beside the program.</summary>
    public static string TemplatePath => Path.Combine(AppContext.BaseDirectory, "content", "windows", WindowName + ObjectDocument.Extension);

    /// <summary>
    /// Reads the window's template (throws <see cref="DocumentException"/> or an IO error when it is missing or
    /// broken), then builds the scene around it.
    /// </summary>
    public static Scene Build(string? templatePath = null)
    {
        var template = ObjectDocument.ReadFile(templatePath ?? TemplatePath);
        var art = new GalleryArt();
        return SceneManager.LoadScene(SceneName, LoadSceneMode.Single, _ =>
        {
            BuildWorld(art);
            new SceneObject("EventSystem", typeof(EventSystem));
            var root = BuildUIRoot();
            var window = template.Build(root.Transform, art).Root;
            window.AddComponent<GalleryController>();
        });
    }

    private static void BuildWorld(GalleryArt art)
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Sky;
        camera.orthographic = true;
        camera.orthographicSize = ViewHalfHeight;
        camera.cullingMask = ~Layers.GetMask("UI");

        // The sun comes later in the tree, but the ground's higher order puts the ground in front of it.
        AddSprite("Ground", art.SpriteOf(GalleryArt.Ground)!, GroundTint, GroundPosition, order: 1);
        AddSprite("Sun", art.SpriteOf(GalleryArt.Disc)!, SunTint, SunPosition, order: 0);
    }

    private static void AddSprite(string name, Sprite sprite, Color tint, Vector3 position, int order)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = tint;
        renderer.sortingOrder = order;
    }

    private static SceneObject BuildUIRoot()
    {
        var root = new SceneObject("UIRoot", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster))
        {
            Layer = Layers.NameToLayer("UI"),
        };
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        return root;
    }
}
