namespace Vessa;

/// <summary>Maps keys to resource locations; the catalogue is one.</summary>
public interface IResourceLocator
{
    string LocatorId { get; }

    IEnumerable<object> Keys { get; }

    /// <summary>The locations of <paramref name="key"/> whose type fits <paramref name="type"/> (any type when null); false when there are none.</summary>
    bool Locate(object key, Type? type, out IList<IResourceLocation> locations);
}
