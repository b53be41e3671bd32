using Vessa;

namespace AVG;

/// <summary>Shows and hides the main scene's role object, for screens that cover it.</summary>
public sealed class RoleManager : Behaviour
{
    public SceneObject? role;
    public Transform? root;

    public void HideMainSceneRole()
    {
        if (Alive(role))
            role!.SetActive(false);
    }

    public void ShowMainSceneRole()
    {
        if (Alive(role))
            role!.SetActive(true);
    }
}
