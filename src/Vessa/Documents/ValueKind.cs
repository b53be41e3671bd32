namespace Vessa;

/// <summary>How a field's declared type is written in a document.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Rect,

    /// <summary>An array or List&lt;T&gt; of a supported element type.</summary>
    List,

    /// <summary>A [Serializable] plain class or struct of the game's own, written as a JSON object of its fields.</summary>
    Record,

    /// <summary>A scene object, transform or component of the same document, written as {"ref": path}.</summary>
    SceneReference,

    /// <summary>Any other engine object (an asset), written as {"asset": key}.</summary>
    Asset,

    /// <summary>A field of type EngineObject itself: either a reference or an asset.</summary>
    AnyObject,
}
