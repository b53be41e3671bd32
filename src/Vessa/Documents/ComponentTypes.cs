using System.Collections.Concurrent;

namespace Vessa;

/// <summary>
/// Finds component types by the names documents use: the full type name ("Vessa.Camera", nested types with
/// '+'), searched over the loaded assemblies, or a short alias registered by the game.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> s_found = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type> s_aliases = new(StringComparer.Ordinal);

    /// <summary>Lets documents name <paramref name="type"/> as <paramref name="alias"/>. Writing still uses the full name.</summary>
    public static void RegisterAlias(string alias, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(alias);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        s_aliases[alias] = type;
    }

    /// <summary>The type with this alias or full name, or null. Only hits are cached: an assembly loaded later is still found.</summary>
    public static Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_aliases.TryGetValue(name, out var aliased))
            return aliased;
        if (s_found.TryGetValue(name, out var cached))
            return cached;
        var type = Search(name);
        if (type is not null)
            s_found[name] = type;
        return type;
    }

    /// <summary>The name a document uses for the type.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    private static Type? Search(string name)
    {
        if (name.Length == 0)
            return null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(name, throwOnError: false);
            if (type is not null)
                return type;
        }
        // A component of an assembly the program references but hasn't touched yet isn't loaded: load the
        // references of what is loaded, once each, and look again.
        return LoadReferencedAssemblies() ? Search(name) : null;
    }

    private static readonly HashSet<string> s_triedReferences = new(StringComparer.Ordinal);

    private static bool LoadReferencedAssemblies()
    {
        var loadedAny = false;
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        var loadedNames = new HashSet<string>(loaded.Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        foreach (var assembly in loaded)
        {
            if (assembly.IsDynamic)
                continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                var refName = reference.Name ?? "";
                if (loadedNames.Contains(refName) || IsFrameworkName(refName) || !s_triedReferences.Add(refName))
                    continue;
                try
                {
                    System.Reflection.Assembly.Load(reference);
                    loadedAny = true;
                }
                catch (Exception e) when (e is IOException or BadImageFormatException)
                {
                }
            }
        }
        return loadedAny;
    }

    private static bool IsFrameworkName(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard";
}
