using System.Collections.Concurrent;
using System.Reflection;

namespace Vessa;

/// <summary>The document values of a fresh instance's fields, per type, so that writing can leave defaults out.</summary>
internal static class DefaultValues
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<FieldInfo, FieldValue>> s_cache = new();

    public static IReadOnlyDictionary<FieldInfo, FieldValue> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static IReadOnlyDictionary<FieldInfo, FieldValue> Collect(Type type)
    {
        var defaults = new Dictionary<FieldInfo, FieldValue>();
        object? instance;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception)
        {
            return defaults; // no fresh instance to compare with: every field is written
        }
        if (instance is null)
            return defaults;
        var capture = DocumentCapture.Detached();
        var site = new DocumentSite(DocumentException.MemorySource, "", "");
        foreach (var field in PersistedFields.Of(type))
        {
            if (FieldTypes.KindOf(field.FieldType) == ValueKind.Unsupported)
                continue;
            try
            {
                defaults[field] = capture.CaptureValue(field.GetValue(instance), field.FieldType, site, ValuePath.Of(field), null, 0);
            }
            catch (DocumentException)
            {
                // A default that can't be written (an object made in the constructor): the field is always written.
            }
        }
        return defaults;
    }
}
