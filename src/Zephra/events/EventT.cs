namespace ZephraEngine;

/// <summary>Base of an event type <typeparamref name="T"/>: the name is computed once, and <see cref="Default"/> is a shared instance.</summary>
public abstract class Event<T> : Event where T : Event<T>, new()
{
    private static readonly string s_name = typeof(T).Name;
    private static T? s_default;

    public override string Name => s_name;

    /// <summary>One instance of <typeparamref name="T"/>, made when first used.</summary>
    public static T Default => s_default ??= new T();
}
