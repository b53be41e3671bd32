/*
 * Turns reflected members into delegates that take their arguments from the Lua stack and push
 * their results. The For methods each assemble an expression tree from the same pieces (Self,
 * Read, Push) and hand it to Compile. The tree's last expression is a constant, the number of
 * results pushed. The generated code checks neither argument count nor fit, so Callable.Fits or
 * Score has to accept the values first.
 */
using System.Linq.Expressions;
using System.Reflection;
using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>
/// Builds one <see cref="HostInvoker"/> per member with expression trees: arguments are read with typed
/// readers and the member is called directly, so calls neither box numbers nor go through reflection.
/// </summary>
internal static class InvokerCompiler
{
    /// <summary>
    /// These handles are looked up by name and closed over a concrete type for each use. Renaming
    /// is covered by nameof, but a second overload of the same name would make GetMethod throw as
    /// ambiguous.
    /// </summary>
    private static readonly MethodInfo ReadMethod = typeof(LuaValues).GetMethod(nameof(LuaValues.Read))!;
    private static readonly MethodInfo PushMethod = typeof(LuaValues).GetMethod(nameof(LuaValues.Push))!;
    private static readonly MethodInfo SelfMethod = typeof(InvokerCompiler).GetMethod(nameof(SelfAt), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo ParamsMethod = typeof(InvokerCompiler).GetMethod(nameof(ReadParams), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Expression trees match parameters by reference, not by name, so bodies and the lambda in
    /// Compile must use these same instances.
    /// </summary>
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "l");
    private static readonly ParameterExpression S = Expression.Parameter(typeof(LuaState), "state");
    private static readonly ParameterExpression Argc = Expression.Parameter(typeof(int), "argumentCount");

    /// <summary>A method or constructor: parameters from the stack, then the return value and the out/ref values.</summary>
    public static HostInvoker ForMethod(MethodBase method)
    {
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        var instance = method.IsStatic || method is ConstructorInfo ? null : Self(method.DeclaringType!);
        // The stack index of the next script argument, which must stay in step with
        // Callable.First: 2 after a self, else 1.
        var index = instance is null ? 1 : 2;
        var args = new List<Expression>();
        var byRefs = new List<ParameterExpression>();
        foreach (var p in method.GetParameters())
        {
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            // An out parameter takes no stack slot, so index stays put. For bool TryFind(string
            // key, out int value) on an instance, key is read from 2, then the bool and value are
            // pushed, giving a count of 2.
            if (p.IsOut)
            {
                var v = Expression.Variable(type, p.Name);
                variables.Add(v);
                args.Add(v);
                byRefs.Add(v);
                continue;
            }
            var spec = ParamSpec.From(p);
            Expression read = spec.IsParamsArray
                ? Expression.Call(ParamsMethod.MakeGenericMethod(type.GetElementType()!), L, Expression.Constant(index), Argc, S)
                : Read(type, index);
            // The stack is read only if the argument was passed: an optional parameter at index 3
            // uses its default when argumentCount is 2. A nil passed explicitly still goes through
            // the reader.
            if (spec.Optional)
                read = Expression.Condition(Expression.GreaterThanOrEqual(Argc, Expression.Constant(index)), read, Constant(spec.DefaultValue, type));
            if (p.ParameterType.IsByRef)
            {
                // A ref argument needs a variable that the call can write to; it is filled before
                // the call and its final value is pushed afterwards.
                var v = Expression.Variable(type, p.Name);
                variables.Add(v);
                body.Add(Expression.Assign(v, read));
                args.Add(v);
                byRefs.Add(v);
            }
            else
            {
                args.Add(read);
            }
            index++;
        }

        var count = 0;
        if (method is ConstructorInfo ctor)
        {
            body.Add(Push(Expression.New(ctor, args)));
            count = 1;
        }
        else
        {
            var info = (MethodInfo)method;
            var call = Expression.Call(instance, info, args);
            if (info.ReturnType == typeof(void))
            {
                body.Add(call);
            }
            else
            {
                // Held in a variable so that the call has finished, and its out and ref values are
                // set, before anything is pushed.
                var result = Expression.Variable(info.ReturnType, "result");
                variables.Add(result);
                body.Add(Expression.Assign(result, call));
                body.Add(Push(result));
                count = 1;
            }
        }
        // Pushed after the return value in declaration order, which is the order in which the
        // script receives them.
        foreach (var v in byRefs)
            body.Add(Push(v));
        count += byRefs.Count;
        body.Add(Expression.Constant(count));
        return Compile(Expression.Block(typeof(int), variables, body));
    }

    /// <summary>A value type made with its zero value (value types without a parameterless constructor).</summary>
    public static HostInvoker ForDefaultValue(Type valueType) =>
        Compile(Expression.Block(Push(Expression.New(valueType)), Expression.Constant(1)));

    public static HostInvoker ForGetter(MemberInfo member)
    {
        var instance = IsStatic(member) ? null : Self(member.DeclaringType!);
        var access = member is PropertyInfo p ? Expression.Property(instance, p) : Expression.Field(instance, (FieldInfo)member);
        return Compile(Expression.Block(Push(access), Expression.Constant(1)));
    }

    public static HostInvoker ForSetter(MemberInfo member)
    {
        var isStatic = IsStatic(member);
        var instance = isStatic ? null : Self(member.DeclaringType!);
        var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        var access = member is PropertyInfo property ? Expression.Property(instance, property) : Expression.Field(instance, (FieldInfo)member);
        // The value follows self when there is one, hence index 2 for instance members and 1 for
        // static ones. A setter pushes nothing.
        return Compile(Expression.Block(Expression.Assign(access, Read(type, isStatic ? 1 : 2)), Expression.Constant(0)));
    }

    /// <summary>
    /// Reads the flag from either accessor of a property, so one that can only be written is
    /// handled too.
    /// </summary>
    public static bool IsStatic(MemberInfo member) => member switch
    {
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        FieldInfo f => f.IsStatic,
        MethodBase m => m.IsStatic,
        _ => false,
    };

    /// <summary>
    /// The parameter order has to match the HostInvoker signature.
    /// </summary>
    private static HostInvoker Compile(Expression body) =>
        Expression.Lambda<HostInvoker>(body, L, S, Argc).Compile();

    private static Expression Self(Type declaring)
    {
        var self = Expression.Call(SelfMethod, L, S);
        // Unbox yields a reference into the boxed struct, so setters and mutating methods change
        // the object the script holds. Convert would work on a copy and lose the change.
        return declaring.IsValueType ? Expression.Unbox(self, declaring) : Expression.Convert(self, declaring);
    }

    private static Expression Read(Type type, int index) =>
        Expression.Call(ReadMethod.MakeGenericMethod(type), L, Expression.Constant(index), S);

    private static Expression Push(Expression value) =>
        Expression.Call(PushMethod.MakeGenericMethod(value.Type), L, S, value);

    private static Expression Constant(object? value, Type type)
    {
        // Default also covers value types, for which a null constant is not allowed.
        if (value is null)
            return Expression.Default(type);
        // A default often has a different type from its parameter: for int? x = 5 the value is a
        // boxed int, which has to be converted to int?.
        return value.GetType() == type ? Expression.Constant(value, type) : Expression.Convert(Expression.Constant(value), type);
    }

    /// <summary>
    /// Only makes sure that a host object is there; the cast or unbox added by Self enforces its
    /// type.
    /// </summary>
    private static object SelfAt(IntPtr l, LuaState state) =>
        state.Objects.TryGet(l, 1, out var self) ? self : throw new LuaBindingException("bad self");

    /// <summary>
    /// Gathers the trailing arguments into an array, empty rather than null when there are none.
    /// With from 3 and argumentCount 5 it reads indices 3, 4 and 5.
    /// </summary>
    private static T[] ReadParams<T>(IntPtr l, int from, int argumentCount, LuaState state)
    {
        if (argumentCount < from)
            return [];
        var shape = TypeShape.Of(typeof(T[]));
        // The same threshold as in Callable.ParamsScore, so an argument accepted as a whole array
        // is also passed as one and not wrapped as a single element.
        if (argumentCount == from && ValueConverter.Score(l, from, shape, state) > 1)
            return (T[])ValueConverter.ToHost(l, from, shape, state)!;
        var values = new T[argumentCount - from + 1];
        for (var i = 0; i < values.Length; i++)
            values[i] = LuaValues.Read<T>(l, from + i, state);
        return values;
    }
}
