namespace Vessa;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene first; the new scene becomes the active one.</summary>
    Single = 0,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive = 1,
}
