/*
 * Document tests fill these fields from JSON or in code, then compare the values or the JSON
 * written back. Field names double as document keys, so renaming one breaks the fixtures. Initial
 * values count too: the writer omits a field that still equals its default.
 */
using System.Numerics;

namespace Vessa.Tests.Documents;

/// <summary>A behaviour with a field of every kind a document can hold, and two it can't.</summary>
public sealed class KitchenSink : Behaviour
{
    public bool flag;
    public int count;
    public long big;
    public byte small;
    public uint unsigned;
    public float speed;
    public float limit;
    public double precise;
    public string title = "";
    public string? note;
    public Mood mood;
    public Chord chord;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Rect area;
    public int[] numbers = [];
    public List<string> names = [];
    public List<Mood> moods = [];
    public List<List<int>> grid = [];
    public Stats stats = new();
    public Slot slot;
    public List<Slot> slots = [];
    public SceneObject? target;
    public Transform? targetTransform;
    public RectTransform? targetRect;
    public Camera? cam;
    public Component? anyComponent;
    public Behaviour? behaviour;
    public List<SceneObject?> targets = [];
    public Camera[] cams = [];
    public TestAsset? icon;
    public List<TestAsset?> gallery = [];
    /// <summary>
    /// Declared as the base class, so it takes assets of differing types; its pending binding
    /// reports EngineObject as the asset type.
    /// </summary>
    public EngineObject? anything;
    public EngineObject? anyRef;
    /// <summary>
    /// A build leaves this empty, and the writer leaves it out.
    /// </summary>
    public Dictionary<string, int> lookup = [];
    public Action? callback;

    // Set only through documents.
    [Persist]
    private int _hidden = 0;

    /// <summary>
    /// Lets tests read the private field, which a document sets by its own name.
    /// </summary>
    public int Hidden => _hidden;
}
