/*
 * Describes one script-visible parameter for matching, messages and compiled calls. From
 * translates reflection data, and DefaultOf brings the declared default into a form that
 * InvokerCompiler can embed as a constant.
 */
using System.Reflection;
using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>A parameter that a script passes a value for (out parameters are results, not parameters).</summary>
internal sealed class ParamSpec
{
    public ParamSpec(string name, Type type, bool optional, object? defaultValue, bool isParamsArray)
    {
        Name = name;
        Shape = TypeShape.Of(type);
        Optional = optional;
        DefaultValue = defaultValue;
        IsParamsArray = isParamsArray;
        // Set only for a params array, where trailing arguments are matched one by one against it;
        // otherwise it stays null.
        if (isParamsArray)
            ElementShape = TypeShape.Of(type.GetElementType()!);
    }

    public string Name { get; }
    public TypeShape Shape { get; }
    public bool Optional { get; }
    public object? DefaultValue { get; }
    public bool IsParamsArray { get; }
    public TypeShape? ElementShape { get; }

    public static ParamSpec From(ParameterInfo p)
    {
        // A ref parameter reports a by-reference type, but scripts pass a plain value, so the type
        // behind it is used.
        var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
        var isParams = p.GetCustomAttribute<ParamArrayAttribute>() is not null && type.IsArray;
        var optional = p.IsOptional || p.HasDefaultValue;
        // A params array is never marked optional: leaving it out yields an empty array, not a
        // default value.
        return new ParamSpec(p.Name ?? "arg" + p.Position, type, optional && !isParams, optional ? DefaultOf(p, type) : null, isParams);
    }

    public override string ToString() => IsParamsArray ? $"params {Shape.DisplayName} {Name}" : $"{Shape.DisplayName} {Name}";

    private static object? DefaultOf(ParameterInfo p, Type type)
    {
        object? value;
        try
        {
            value = p.HasDefaultValue ? p.DefaultValue : null;
        }
        catch (FormatException)
        {
            // Reflection can throw this while decoding some declared defaults; the parameter then
            // falls back to null or its zero value.
            value = null;
        }
        if (value is DBNull or Missing)
            value = null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        // An enum default may arrive as its underlying number, so a 2 becomes the enum member of
        // value 2, also behind a nullable.
        if (value is not null && target.IsEnum && value.GetType() != target)
            value = Enum.ToObject(target, value);
        // Reflection reports null for a struct default such as CancellationToken token = default,
        // so a real instance is made. Nullable types keep null.
        if (value is null && type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            value = Activator.CreateInstance(type);
        return value;
    }
}
