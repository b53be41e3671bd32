namespace Vessa.UI;

/// <summary>
/// A component beside a graphic that changes the graphic's mesh each time it is rebuilt, before it is drawn.
/// A modifier whose settings change calls <see cref="Graphic.SetVerticesDirty"/> (or derives from
/// <see cref="BaseMeshEffect"/>, which notices changes of its own fields).
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
