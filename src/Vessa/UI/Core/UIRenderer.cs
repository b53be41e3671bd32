namespace Vessa.UI;

/// <summary>
/// Builds the frame's UI draw list: canvases by sorting layer, sorting order, camera depth and tree order,
/// graphics in tree order within each. Graphic meshes are rebuilt only when they changed; mapping them to
/// the screen is redone every time. A host draws the list after its cameras; tests read it.
/// </summary>
public static class UIRenderer
{
    public static void BuildDrawList(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        UIFrame.Update();
        list.Clear();
        var units = UIFrame.Units;
        for (var u = 0; u < units.Count; u++)
        {
            var unit = units[u];
            var entries = unit.Entries;
            for (var e = 0; e < entries.Count; e++)
            {
                var entry = entries[e];
                if (entry.Hidden)
                    continue;
                var g = entry.Graphic;
                UIMesh mesh;
                try
                {
                    mesh = g.GetMesh();
                }
                catch (Exception ex)
                {
                    EngineConsole.Error($"{g.GetType().Name} on '{g.Name}' failed to build its mesh: {ex}");
                    continue;
                }
                if (mesh.IndexCount == 0)
                    continue;
                var tint = g.tintColor;
                if (tint.A <= 0f)
                    continue;
                list.AddMesh(mesh, entry.LocalToScreen, tint, g.mainTexture, g.material, entry.Clip, unit.Canvas);
            }
        }
    }
}
