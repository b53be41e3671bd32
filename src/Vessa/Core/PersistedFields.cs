using System.Collections.Concurrent;
using System.Reflection;

namespace Vessa;

/// <summary>
/// The fields that make up a component's saved state: public instance fields and fields marked
/// <see cref="PersistAttribute"/>, of the type and its bases up to the engine's own base classes.
/// Documents and <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> both use this list.
/// </summary>
public static class PersistedFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name)
                return f;
        }
        return null;
    }

    private static IReadOnlyList<FieldInfo> Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            var own = new List<FieldInfo>();
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotPersistedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (f.Name.Contains('<'))
                    continue; // compiler-made backing fields
                if ((f.IsPublic || f.IsDefined(typeof(PersistAttribute))) && seen.Add(f.Name))
                    own.Add(f);
            }
            fields.InsertRange(0, own);
        }
        return fields;
    }
}
