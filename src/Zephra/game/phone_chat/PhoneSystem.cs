using Vessa;

namespace PhoneEditor;

/// <summary>Holds every chat section of the phone.</summary>
public class PhoneSystem : Component
{
    public List<Section> SectionList { get; } = [];
}
