using AssetBundleManagement;
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>Makes staff members from their templates and finds them by UID.</summary>
public sealed class StaffManager : SceneSingleton<StaffManager>
{
    public const string TemplateFolder = "Assets/ArtAssets/SimulationOperation/Actor/Orlets/";

    [NotPersisted] public List<CharacterController> Staffs = [];

    /// <summary>UIDs whose template is still loading: a second hire of one of them must not make a twin.</summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes staff member <paramref name="uid"/> on <paramref name="floor"/> from the template
    /// <paramref name="ConfigId"/> and sets it wandering; an existing UID, or one still loading, changes nothing.
    /// </summary>
    public void AddStaff(string uid, string ConfigId, int floor, Action<CharacterController>? callBack)
    {
        if (GetStaff(uid) is not null || !_loading.Add(uid))
            return;
        AssetsManager.Get().InstantiateAsync(TemplateFolder + ConfigId + ".orlet", go =>
        {
            _loading.Remove(uid);
            if (!IsAlive)
            {
                Destroy(go);
                return;
            }
            var ctrl = go.GetComponent<CharacterController>() ?? go.AddComponent<CharacterController>();
            CharacterController.SetLayerDeep(go.Transform, Layers.NameToLayer(floor != 0 ? "character" : "character1"));
            ctrl.FloorNum = floor;
            ctrl.EnStaffType = StaffTypeEnum.Programmer;
            go.Name = uid;
            ctrl.Data.UID = uid;
            ctrl.Data.FloorNum = floor;
            ctrl.Data.ConfigId = uid;
            ctrl.GoState(StaffStateEnum.Run);
            Staffs.Add(ctrl);
            if (callBack is not null)
                Utilities.SafeInvoke(callBack, ctrl);
        }, AssetReleaseType.NoReference);
    }

    public CharacterController? GetStaff(string uid)
    {
        foreach (var staff in Staffs)
        {
            if (staff.Data.UID == uid)
                return staff;
        }
        return null;
    }

    /// <summary>Removes the staff member and frees every point it holds.</summary>
    public void RemoveStaff(string uid)
    {
        if (GetStaff(uid) is not { } staff)
            return;
        Staffs.Remove(staff);
        staff.ReleaseClaims(SimLineManager.Instance?.GetFloor(staff.FloorNum));
        Destroy(staff.SceneObject);
    }
}
