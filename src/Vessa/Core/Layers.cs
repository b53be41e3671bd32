namespace Vessa;

/// <summary>
/// The 32 object layers and their names. Cameras and casts select layers by bit mask; documents and scripts
/// name them. A layer without a name can still be used by number.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] s_names = new string[Count];

    static Layers() => ResetToDefaults();

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
            return -1; // unnamed layers hold "", which is no name
        for (var i = 0; i < Count; i++)
        {
            if (s_names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The name of the layer, or "" when it has none or is out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";

    /// <summary>Names a layer. A name belongs to one layer only: if another layer had it, that one loses it.</summary>
    public static void Define(string name, int layer)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        var old = NameToLayer(name);
        if (old >= 0)
            s_names[old] = "";
        s_names[layer] = name;
    }

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void ResetToDefaults()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "character";
        s_names[9] = "character1";
    }
}
