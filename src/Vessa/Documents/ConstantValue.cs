namespace Vessa;

/// <summary>A value that building copies as it is: null, a number, bool, string, enum, vector, colour or rectangle.</summary>
public sealed class ConstantValue : FieldValue
{
    public static readonly ConstantValue Null = new(null);

    internal ConstantValue(object? value) => Value = value;

    public object? Value { get; }

    public override bool Equals(object? obj) => obj is ConstantValue other && Equals(Value, other.Value);

    public override int GetHashCode() => Value?.GetHashCode() ?? 0;

    public override string ToString() => Value?.ToString() ?? "null";
}
