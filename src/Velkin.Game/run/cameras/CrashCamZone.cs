/*
 * Makes the crash camera film from a fixed point while something is inside the trigger. Entering
 * raises a static flag and publishes this zone's camera position and field of view limits to
 * statics, which CrashCam reads in its LateUpdate; leaving lowers the flag. The statics are shared
 * by the zones, so they hold whatever was published last.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Cameras;

/// <summary>A volume in a road section from whose fixed point the crash camera films while something is inside.</summary>
public class CrashCamZone : ContactBehaviour
{
    public const string CamXFormName = "CamXForm";

    public static bool inCrashCamZone;
    public static Vector3 crashCamPos;
    public static float sMinFOV = 20f, sMaxFOV = 65f;

    public float minFOV = 20f, maxFOV = 65f;
    public Transform? camXForm;
    public bool iAmActive;

    protected override void OnEnable()
    {
        camXForm = transform.Find(CamXFormName);
        inCrashCamZone = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.transform.root;
        // A ghost vehicle or driver does not switch the camera over.
        if (root.GetComponent<Vehicle>() is { bGhost: true } || root.GetComponent<Driver>() is { bGhost: true }) return;
        inCrashCamZone = true;
        iAmActive = true;
        Publish();
    }

    protected override void Update()
    {
        // Repeated while active, so the published point follows camXForm if it moves.
        if (iAmActive) Publish();
    }

    protected override void OnTriggerExit(Collider other)
    {
        inCrashCamZone = false;
        iAmActive = false;
    }

    private void Publish()
    {
        if (camXForm is not null) crashCamPos = camXForm.position;
        sMinFOV = minFOV;
        sMaxFOV = maxFOV;
    }

    static CrashCamZone() => ProcessState.Register(typeof(CrashCamZone), ResetStatics);

    private static void ResetStatics()
    {
        crashCamPos = default;
        inCrashCamZone = false;
        sMaxFOV = 65f;
        sMinFOV = 20f;
    }
}
