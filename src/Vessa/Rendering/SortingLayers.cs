namespace Vessa;

/// <summary>
/// The named sorting layers, drawn in list order (a later layer draws over an earlier one). An unknown name
/// sorts as the first layer, "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string TopMost = "TopMost";

    private static readonly List<string> s_names = [Default, TopMost];

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>The drawing position of the layer; 0 for "Default" and for unknown names.</summary>
    public static int IndexOf(string? name)
    {
        if (name is null)
            return 0;
        for (var i = 0; i < s_names.Count; i++)
        {
            if (s_names[i] == name)
                return i;
        }
        return 0;
    }

    public static bool Exists(string name) => s_names.Contains(name);

    /// <summary>Adds a layer on top of the others; an existing name is left where it is.</summary>
    public static void Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!s_names.Contains(name))
            s_names.Add(name);
    }

    /// <summary>Back to "Default" and "TopMost".</summary>
    public static void ResetToDefaults()
    {
        s_names.Clear();
        s_names.Add(Default);
        s_names.Add(TopMost);
    }
}
