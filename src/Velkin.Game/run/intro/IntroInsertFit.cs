using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Intro;

/// <summary>
/// Fits the intro's engine-rev insert to the vehicle driven as the shot starts: a car's footwell with the foot on the
/// accelerator, or a two-wheeler's handlebar with the rider's hand on the throttle grip, wearing the hand and forearm
/// of the costume the driver wears. The shot keeps one camera, moved to the set it films.
/// </summary>
public sealed class IntroInsertFit : Behaviour
{
    public GameObject? footwell, handlebar;
    public Transform? shotCamera;
    public MeshFilter? hand, forearm;
    // The camera's local pose for each set.
    public Vector3 wellEye, barEye;
    public Quaternion wellLook = Quaternion.Identity, barLook = Quaternion.Identity;

    public bool onBike { get; private set; }

    protected override void OnEnable()
    {
        var vehicle = GameManager.instance?.playerVehicle is { } v && v ? v : null;
        onBike = vehicle?.isBike == true;
        footwell?.SetActive(!onBike);
        handlebar?.SetActive(onBike);
        shotCamera?.SetLocalPositionAndRotation(onBike ? barEye : wellEye, onBike ? barLook : wellLook);
        if (onBike && vehicle?.myDriver?.rightHand is { } worn)
        {
            SetLegMeshes.Copy(hand, worn.GetComponent<MeshFilter>());
            SetLegMeshes.Copy(forearm, worn.parent?.GetComponent<MeshFilter>());
        }
    }
}
