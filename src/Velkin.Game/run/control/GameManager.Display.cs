/*
 * Builds a menu stand from a prefab and mounts the chosen vehicle's template on it as a still
 * model, keeping both in fields so the stand can later be hidden; the ghost is a plain copy placed
 * at the run controller's spawn point, or at the world origin without one.
 */
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Control;

/// <summary>The display vehicle of the menus and the ghost vehicle of a race.</summary>
public partial class GameManager
{
    private const float DisplayScale = 1.25f;

    public void CreatUIVehicle(int carIndex, bool showCrate)
    {
        if (UIVehiclePrefab is null) return;
        currentUIVehicleRoot = Instantiate(UIVehiclePrefab, transform.position, transform.rotation);
        var stand = currentUIVehicleRoot.transform.Find("VehicleRoot");
        // Failing here leaves the new root in the scene without a car, and currentUICar unchanged.
        if (stand is null || VehicleInfoSet.Get(carIndex) is not { } info || Resources.Load<GameObject>(info.GetPrefabPath()) is not { } template) return;
        currentUICar = Instantiate(template, stand.position, stand.rotation, stand);
        int uiLayer = LayerMask.NameToLayer("UI");
        // Inactive meshes are included; the crate hangs from the stand, not the car, so it keeps
        // its own layer.
        foreach (var mesh in currentUICar.GetComponentsInChildren<MeshRenderer>(true)) mesh.gameObject.layer = uiLayer;
        if (currentUICar.GetComponentInChildren<Rigidbody>(true) is { } body) body.isKinematic = true;
        if (showCrate && stand.Find("CarCrate") is { } crate) crate.gameObject.SetActive(true);
        currentUICar.transform.localScale = new Vector3(DisplayScale, DisplayScale, DisplayScale);
    }

    public void HideUIVehicle()
    {
        // Only deactivated: the field still refers to the root.
        if (currentUIVehicleRoot is not null && currentUIVehicleRoot) currentUIVehicleRoot.SetActive(false);
    }

    /// <summary>Creates the ghost vehicle at the spawn point of the current run controller.</summary>
    public static GameObject CreateGhost(GameObject template) =>
        Instantiate(template, instance is { } gm && gm ? gm.spawnPos : Vector3.Zero, Quaternion.Identity);
}
