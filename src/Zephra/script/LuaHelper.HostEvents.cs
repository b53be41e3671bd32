/*
 * Forwards each call straight to EventDispatcher and adds no checks or state of its own, so the
 * overloads differ only in how many values they pass and in the static type those values carry,
 * object or float.
 */
namespace ZephraEngine;

/// <summary>The scripts' relays into the host's event router: the same event name and values.</summary>
public static partial class LuaHelper
{
    public static void TriggerEventToHostCode(string eventType) => EventDispatcher.TriggerEvent(eventType);

    /// <summary>
    /// The argument's static type is object, so a number passed here is boxed: 1.5f travels as an
    /// object, whereas TriggerEventToHostCodeFloat hands it on as a float.
    /// </summary>
    public static void TriggerEventToHostCode(string eventType, object? obj) => EventDispatcher.TriggerEvent(eventType, obj);

    /// <summary>
    /// The type arguments are spelled out as object, whatever the values' runtime types are; null
    /// is accepted for either value.
    /// </summary>
    public static void TriggerEventToHostCode(string eventType, object? obj, object? obj1) =>
        EventDispatcher.TriggerEvent<object?, object?>(eventType, obj, obj1);

    public static void TriggerEventToHostCode(string eventType, object? obj, object? obj1, object? obj2) =>
        EventDispatcher.TriggerEvent<object?, object?, object?>(eventType, obj, obj1, obj2);

    public static void TriggerEventToHostCode(string eventType, object? obj, object? obj1, object? obj2, object? obj3) =>
        EventDispatcher.TriggerEvent<object?, object?, object?, object?>(eventType, obj, obj1, obj2, obj3);

    /// <summary>For listeners registered with float arguments ("SHAKE_CAMERA": duration and strength).</summary>
    public static void TriggerEventToHostCodeFloat(string eventType, float obj) => EventDispatcher.TriggerEvent<float>(eventType, obj);

    public static void TriggerEventToHostCodeFloat(string eventType, float obj, float obj1) => EventDispatcher.TriggerEvent<float, float>(eventType, obj, obj1);
}
