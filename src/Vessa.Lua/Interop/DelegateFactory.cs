/*
 * Creates host delegates that call a Lua function when invoked. Create looks up a maker for the
 * delegate type, building it on first use, and applies it to the function. Build prefers a
 * delegate bound directly to a generic method of LuaFunction and falls back to a compiled
 * expression when the signature is too long or no method fits. In the fallback, FirstResult
 * converts the script's first result to the delegate's return type.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vessa.Lua.Interop;

/// <summary>
/// Turns a Lua function into a host delegate of any type, from the delegate's Invoke signature. Up to six
/// parameters the delegate is bound straight to one of <see cref="LuaFunction"/>'s generic calls (no boxing);
/// longer signatures go through an array of values.
/// </summary>
internal static class DelegateFactory
{
    /// <summary>
    /// A maker takes the function as its argument and holds none itself, so one per delegate type
    /// serves all functions and states.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Makers = new();
    private static readonly MethodInfo CallArray = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call), [typeof(object[])])!;
    private static readonly MethodInfo ConvertResult = typeof(DelegateFactory).GetMethod(nameof(FirstResult), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Delegate Create(Type delegateType, LuaFunction function) =>
        Makers.GetOrAdd(delegateType, Build)(function);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new LuaBindingException($"{delegateType} is not a delegate type");
        var parameters = invoke.GetParameters();
        // Refused up front, since neither path below writes values back to the caller's variables.
        if (parameters.Any(p => p.ParameterType.IsByRef) || invoke.ReturnType.IsByRef)
            throw new LuaBindingException($"a Lua function can't serve as {TypeShape.NameOf(delegateType)}: it has ref or out parameters");
        var types = parameters.Select(p => p.ParameterType).ToArray();
        var returns = invoke.ReturnType != typeof(void);
        // The result type uses up one of six generic arguments: an Action with six parameters can
        // be direct, a Func with six goes to Boxed.
        if (types.Length <= (returns ? 5 : 6))
        {
            var method = Direct(types, returns ? invoke.ReturnType : null);
            if (method is not null)
                return f => Delegate.CreateDelegate(delegateType, f, method);
        }
        return Boxed(delegateType, invoke, types);
    }

    private static MethodInfo? Direct(Type[] parameters, Type? result)
    {
        var name = result is null ? nameof(LuaFunction.Call) : nameof(LuaFunction.Invoke);
        var arity = parameters.Length + (result is null ? 0 : 1);
        // Arity counts type arguments. Func<int, string> has arity 2 and looks for an Invoke with
        // one parameter; a plain Action has arity 0 and needs the non-generic Call(). The generic
        // test also keeps Call(object[]) from matching a one-parameter delegate.
        var definition = typeof(LuaFunction).GetMethods()
            .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == parameters.Length
                                 && (arity == 0 ? !m.IsGenericMethodDefinition : m.IsGenericMethodDefinition && m.GetGenericArguments().Length == arity));
        if (definition is null)
            return null;
        if (arity == 0)
            return definition;
        try
        {
            return definition.MakeGenericMethod(result is null ? parameters : [.. parameters, result]);
        }
        catch (ArgumentException)
        {
            // Types the generic method can't accept aren't an error; null sends Build on to Boxed.
            return null;
        }
    }

    private static Func<LuaFunction, Delegate> Boxed(Type delegateType, MethodInfo invoke, Type[] types)
    {
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var parameters = types.Select((t, i) => Expression.Parameter(t, "a" + i)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        Expression body = Expression.Call(function, CallArray, args);
        if (invoke.ReturnType != typeof(void))
            body = Expression.Call(ConvertResult.MakeGenericMethod(invoke.ReturnType), body);
        // The inner lambda captures the outer one's function parameter, so the expression is
        // compiled once per delegate type and each call merely creates a closure.
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }

    private static T FirstResult<T>(object?[] results)
    {
        // No result or nil becomes the default, such as 0 for int; results after the first are
        // ignored.
        if (results.Length == 0 || results[0] is null)
            return default!;
        if (results[0] is T value)
            return value;
        try
        {
            // ChangeType can't target Nullable types, so a long 7 meant for int? is converted to
            // int first and the cast then wraps it.
            return (T)Convert.ChangeType(results[0], Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture)!;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new LuaScriptException($"script function returned {results[0]!.GetType().Name} where {TypeShape.NameOf(typeof(T))} was expected", inner: e);
        }
    }
}
