/*
 * Looks up the card's three renderers by child path on start, then drives one opacity across
 * whichever of them are alive.
 */
using Vessa;

namespace AVG;

/// <summary>A face-up battle card: its face, border and skill-type meshes fade together through "_Alpha".</summary>
public class BattleFaceCard : Behaviour
{
    private const string AlphaName = "_Alpha";

    public MeshRenderer? face;
    public MeshRenderer? border;
    public MeshRenderer? skillType;

    public float alpha
    {
        // Read from the face alone, so a border or skill type faded separately doesn't show here;
        // a missing or destroyed face reads as 0.
        get => face is { IsAlive: true } f ? f.material.GetFloat(AlphaName) : 0f;
        set
        {
            SetAlpha(face, value);
            SetAlpha(border, value);
            SetAlpha(skillType, value);
        }
    }

    protected override void OnStart()
    {
        face = Find("Mesh/BattleFaceCard");
        border = Find("Mesh/Border");
        skillType = Find("Mesh/SkillType");
    }

    private MeshRenderer? Find(string path) => Transform.Find(path)?.SceneObject.GetComponent<MeshRenderer>();

    private static void SetAlpha(MeshRenderer? renderer, float value)
    {
        if (renderer is { IsAlive: true })
            renderer.material.SetFloat(AlphaName, value);
    }
}
