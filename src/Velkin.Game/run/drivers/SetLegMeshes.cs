/*
 * Dresses this figure's legs in the meshes the player's driver is wearing. Awake finds the six
 * filters below this transform, and OnEnable fills them, so the copy is made once per enabling and
 * does not follow later costume changes by itself.
 */
using Velkin.Game.Run.Control;
namespace Velkin.Game.Run.Drivers;

/// <summary>Gives another figure the leg meshes of the player's driver's current costume.</summary>
public sealed class SetLegMeshes : Behaviour
{
    /// <summary>
    /// The order matters: Awake assigns the results to the fields by position, left leg first, each
    /// from the hip down.
    /// </summary>
    public static readonly string[] Paths =
    {
        "UpperLegLeft", "UpperLegLeft/LowerLegLeft", "UpperLegLeft/LowerLegLeft/FootLeft",
        "UpperLegRight", "UpperLegRight/LowerLegRight", "UpperLegRight/LowerLegRight/FootRight",
    };

    public MeshFilter? upperLegLeft, lowerLegLeft, footLeft, upperLegRight, lowerLegRight, footRight;

    protected override void Awake()
    {
        var f = Paths.Select(p => transform.Find(p)?.GetComponent<MeshFilter>()).ToArray();
        (upperLegLeft, lowerLegLeft, footLeft, upperLegRight, lowerLegRight, footRight) = (f[0], f[1], f[2], f[3], f[4], f[5]);
    }

    protected override void OnEnable()
    {
        if (GameManager.instance?.playerVehicle?.myDriver is not { } driver || !driver) return;
        Copy(upperLegLeft, driver.upperLegLeft);
        Copy(lowerLegLeft, driver.lowerLegLeft);
        Copy(footLeft, driver.footLeft);
        Copy(upperLegRight, driver.upperLegRight);
        Copy(lowerLegRight, driver.lowerLegRight);
        Copy(footRight, driver.footRight);
    }

    /// <summary>Puts the worn figure's mesh on another figure's part, where both are there.</summary>
    internal static void Copy(MeshFilter? to, MeshFilter? from)
    {
        // Both filters end up sharing one mesh, and a part with no source keeps the mesh it had.
        if (to is not null && from is not null && from.sharedMesh is not null) to.sharedMesh = from.sharedMesh;
    }
}
