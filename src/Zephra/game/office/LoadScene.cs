using System.Numerics;
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>Lays the floors of the building out from their templates and installs their lightmaps together.</summary>
public sealed class LoadScene : Behaviour
{
    private const float FloorHeight = 5.27f;

    /// <summary>The fourth floor sits lower than the others' spacing would put it.</summary>
    private const float FourthFloorHeight = 9.7f;

    public List<SceneObject?> objList = [];

    [NotPersisted] public List<SceneObject> Floors = [];

    protected override void OnStart()
    {
        var saves = new List<LightmapSave?>();
        for (var i = 0; i < objList.Count; i++)
        {
            if (objList[i] is not { IsAlive: true } template)
                continue;
            var copy = Instantiate(template);
            copy.Transform.Position = new Vector3(0f, i == 3 ? FourthFloorHeight : i * FloorHeight, 0f);
            Floors.Add(copy);
            saves.Add(copy.GetComponent<LightmapSave>());
        }
        LightmapLoad.LoadLightmap(saves);
    }
}
