/*
 * Maps each key to one or more locations and looks them up by key and wanted type. Add appends, so
 * results keep the order of adding, and a key exists only once it has a location. Locate filters
 * through Fits.
 */
namespace Vessa;

/// <summary>A locator filled by hand: keys to locations, in the order they were added.</summary>
public sealed class ResourceLocator(string locatorId) : IResourceLocator
{
    private readonly Dictionary<object, List<IResourceLocation>> _locations = [];

    public string LocatorId { get; } = locatorId;

    public IEnumerable<object> Keys => _locations.Keys;

    public int Count => _locations.Count;

    public bool ContainsKey(object key) => _locations.ContainsKey(key);

    public void Add(object key, IResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(location);
        if (!_locations.TryGetValue(key, out var list))
            _locations[key] = list = [];
        list.Add(location);
    }

    /// <summary>Adds all of <paramref name="locations"/> under <paramref name="key"/>.</summary>
    public void Add(object key, IEnumerable<IResourceLocation> locations)
    {
        foreach (var location in locations)
            Add(key, location);
    }

    /// <summary>
    /// A null type returns the stored list itself, so changes made to it reach the locator; with a
    /// type the result is a new list. A key whose locations all fail the type test gives false and
    /// an empty list, as an unknown key does.
    /// </summary>
    public bool Locate(object key, Type? type, out IList<IResourceLocation> locations)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_locations.TryGetValue(key, out var all))
        {
            var fits = type is null ? all : all.Where(l => Fits(l, type)).ToList();
            if (fits.Count > 0)
            {
                locations = fits;
                return true;
            }
        }
        locations = [];
        return false;
    }

    /// <summary>
    /// Tries the location's own type first, so asking for a base type finds derived ones; only then
    /// is the asset kind worked out from the key's path.
    /// </summary>
    private static bool Fits(IResourceLocation location, Type type)
    {
        if (type.IsAssignableFrom(location.ResourceType))
            return true;
        // A picture is also a sprite.
        return AssetKinds.FromPath(location.PrimaryKey) is { } kind && AssetKinds.ProductFor(kind, type) is not null;
    }
}
