namespace Vessa.UI;

/// <summary>
/// A mesh modifier component. The graphic beside it rebuilds when the effect is switched on or off, and
/// when <see cref="ParametersChanged"/> says its settings differ from the last rebuild.
/// </summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    public void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        Modify(mesh);
        RememberParameters();
    }

    protected abstract void Modify(UIMesh mesh);

    /// <summary>True when a setting differs from the one the last rebuild used.</summary>
    protected internal virtual bool ParametersChanged() => false;

    protected virtual void RememberParameters() { }
}
