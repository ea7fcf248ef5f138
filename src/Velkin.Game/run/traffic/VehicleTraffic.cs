using System.Collections;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Traffic;

/// <summary>A pooled traffic car: driven by its wheels to a cruising speed, ended at its lane's end or its path's end.</summary>
public class VehicleTraffic : Behaviour
{
    public float motorTorque = 100f;
    public float brakeTorque = 100f;
    public float startVelocity = 25f;
    public AudioClip? engineSound, hornSound;
    public AudioSource? mySound;
    public WheelTraffic[] wheels = [];
    public GameObject? colliderRoot;
    public Rigidbody? rBody;
    public bool crashed;
    public TrafficSpawner? mySpawner;
    public Vector3 endPoint;
    public Transform? endPointXForm;
    public float steeringAngle;
    public bool usingPath;
    public Vector3 rBodyStartLocalPosition;
    public Quaternion rBodyStartLocalRotation = Quaternion.Identity;
    public GameObject? mesh;
    /// <summary>The car's explosion: shown when a hit sets it off.</summary>
    public GameObject? explosion;
    public Transform? xForm;
    public float hornDuration = 7f;
    public VehicleTrafficPathController? pathController;
    public bool spawnedLeftSide;
    private const float TitleRoadVelocity = 44f;
    [NotCloned] private Coroutine? horn;

    protected override void Awake()
    {
        rBody = GetComponentInChildren<Rigidbody>(true);
        xForm = rBody?.transform;
        colliderRoot = xForm?.Find("Collision")?.gameObject;
        mesh = transform.Find("Body/Mesh")?.gameObject;
        wheels = GetComponentsInChildren<WheelTraffic>(true);
        mySound ??= GetComponentInChildren<AudioSource>(true);
        pathController = GetComponent<VehicleTrafficPathController>();
        if (xForm is not null)
        {
            rBodyStartLocalPosition = xForm.localPosition;
            rBodyStartLocalRotation = xForm.localRotation;
        }
    }

    protected override void OnEnable()
    {
        Reset();
        // Which way the car crosses: its end lies to the left of where it starts (on a road shifted across by
        // bends both may lie on one side of x = 0).
        spawnedLeftSide = endPoint.X < transform.position.X;
    }

    /// <summary>Back to a fresh car; the brakes a crash set are released so a reused car can drive.</summary>
    public void Reset()
    {
        crashed = false;
        if (horn is not null) StopCoroutine(horn);
        horn = null;
        if (mySound is { } sound && sound)
        {
            sound.Stop();
            sound.clip = engineSound;
            sound.loop = true;
        }
        foreach (var w in wheels)
            if (w.wheel is { } collider) collider.brakeTorque = 0f;
        if (colliderRoot is not null) colliderRoot.SetActive(true);
        if (mesh is not null) mesh.SetActive(true);
        explosion?.SetActive(false);
        steeringAngle = 0f;
        if (rBody is not { } body || xForm is null) return;
        body.detectCollisions = true;
        body.isKinematic = false;
        xForm.localPosition = rBodyStartLocalPosition;
        xForm.localRotation = rBodyStartLocalRotation;
        body.angularVelocity = Vector3.Zero;
        body.velocity = xForm.forward * (GameManager.gameStarted ? startVelocity : TitleRoadVelocity);
    }

    protected override void Update()
    {
        if (usingPath)
        {
            if (pathController?.currentNode is { } node && rBody is { } body)
                motorTorque = body.velocity.Length() < node.targetVelocity ? node.motorTorque : 0f;
            return;
        }
        if (xForm is null || crashed) return;
        if (Ended()) EndLife();
    }

    private bool Ended()
    {
        var p = xForm!.position;
        if (GameManager.gameStarted || endPointXForm is null) return spawnedLeftSide ? p.X < endPoint.X : p.X > endPoint.X;
        var space = endPointXForm.parent;
        var local = space is null ? p : space.InverseTransformPoint(p);
        return local.Z >= endPointXForm.localPosition.Z;
    }

    /// <summary>Hit by the player: explodes, or honks its horn; either way it has crashed.</summary>
    public void Crash(bool explode)
    {
        if (explode)
        {
            // The explosive part also ends the wreck's collisions; a car without one only shows its blast.
            if (GetComponentInChildren<IExplosive>(true) is { } trigger) trigger.Explode();
            else
            {
                explosion?.SetActive(true);
                if (mesh is not null) mesh.SetActive(false);
            }
        }
        else if (isActiveAndEnabled) horn = StartCoroutine(Horn());
        crashed = true;
    }

    private IEnumerator Horn()
    {
        if (mySound is { } sound && sound)
        {
            sound.clip = hornSound;
            sound.loop = true;
            sound.Play();
        }
        yield return new WaitForSeconds(hornDuration);
        mySound?.Stop();
        horn = null;
    }

    public void EndLife()
    {
        if (mySpawner is { } spawner && spawner && xForm is not null) spawner.EndTriggerReached(xForm.gameObject);
    }
}
