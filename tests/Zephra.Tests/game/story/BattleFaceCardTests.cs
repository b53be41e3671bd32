/*
 * Checks that BattleFaceCard's alpha fades the face, border and skill type of its own card and
 * leaves others alone. The Card helper builds the Mesh child with the three named parts, and a
 * frame is stepped before the alpha is set so that the component can pick them up.
 */
using AVG;
using Vessa;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Game.Story;

public sealed class BattleFaceCardTests : EngineTest
{
    [Fact]
    public void The_fade_reads_the_face_and_writes_all_three_parts_of_this_card_only()
    {
        // Both cards and all their parts start with this one material, so a fade written straight
        // into it would show on the other card; the checks below demand separate materials.
        var shared = new Material("card");
        BattleFaceCard Card(string name)
        {
            var card = new SceneObject(name);
            var mesh = new SceneObject("Mesh");
            mesh.Transform.SetParent(card.Transform, worldPositionStays: false);
            foreach (var part in new[] { "BattleFaceCard", "Border", "SkillType" })
            {
                var o = new SceneObject(part);
                o.Transform.SetParent(mesh.Transform, worldPositionStays: false);
                o.AddComponent<MeshRenderer>().sharedMaterial = shared;
            }
            return card.AddComponent<BattleFaceCard>();
        }
        var faded = Card("faded");
        var other = Card("other");
        Host.Step();

        faded.alpha = 0.25f;

        Assert.Equal(0.25f, faded.alpha);
        Assert.All(new[] { faded.face, faded.border, faded.skillType }, r => Assert.Equal(0.25f, r!.sharedMaterial!.GetFloat("_Alpha")));
        Assert.False(shared.Properties.Has("_Alpha"));
        Assert.Equal(0f, other.alpha);
    }

    [Fact]
    public void A_card_without_its_meshes_fades_nothing()
    {
        var card = new SceneObject("bare").AddComponent<BattleFaceCard>();
        Host.Step();

        card.alpha = 0.5f;

        // The getter reads from the face, so without one the 0.5 is not kept and it answers 0.
        Assert.Equal(0f, card.alpha);
    }
}
