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
    public Vector3 barEye;
    public Quaternion barLook = Quaternion.Identity;

    private Vector3 wellEye;
    private Quaternion wellLook = Quaternion.Identity;
    private bool kept;

    public bool onBike { get; private set; }

    protected override void OnEnable()
    {
        if (shotCamera is not null && !kept)
        {
            (wellEye, wellLook, kept) = (shotCamera.localPosition, shotCamera.localRotation, true);
        }
        var vehicle = GameManager.instance?.playerVehicle is { } v && v ? v : null;
        onBike = vehicle?.isBike == true;
        footwell?.SetActive(!onBike);
        handlebar?.SetActive(onBike);
        shotCamera?.SetLocalPositionAndRotation(onBike ? barEye : wellEye, onBike ? barLook : wellLook);
        if (onBike && vehicle?.myDriver?.rightHand is { } worn)
        {
            Copy(hand, worn.GetComponent<MeshFilter>());
            Copy(forearm, worn.parent?.GetComponent<MeshFilter>());
        }
    }

    private static void Copy(MeshFilter? to, MeshFilter? from)
    {
        if (to is not null && from is not null && from.sharedMesh is not null) to.sharedMesh = from.sharedMesh;
    }
}
