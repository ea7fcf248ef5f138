using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Pickups;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Vehicles;

/// <summary>
/// What every vehicle template shares, whatever it looks like: the root with its <see cref="Vehicle"/>, the
/// body with its rigid body and impact judge, and the named children the vehicle, the run and the driver look up.
/// </summary>
internal static class VehicleFrame
{
    public const string WheelsName = "Wheels";
    public const float CockpitEyeHeight = 0.9f;
    private const float RoofClearance = 0.12f;

    public static (GameObject root, Transform body, Vehicle vehicle) Create(string name, float mass, Vector3 com, bool ghost)
    {
        var root = GameObject.CreateTemplate(name);
        root.tag = "Player";
        var vehicle = root.AddComponent<Vehicle>();
        vehicle.idleClip = SoundBank.EngineIdle();
        vehicle.runningClip = SoundBank.EngineRunning();
        root.AddComponent<VehicleAbilityManager>();
        var body = new GameObject("Body", root.transform) { layer = GameLayers.Vehicle, tag = "Player" };
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 0.5f;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        if (ghost) rb.isKinematic = true;
        else
        {
            // Shown between physics steps so the chase camera sees smooth motion at any frame rate.
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            body.AddComponent<CollisionManager>();
            // The body's knocks: a hard landing, and the wreck tumbling down the road after the crash.
            VehicleKit.ImpactSound(body, SoundBank.BodyKnock(), FXManager.FXType.Spark, 10f, 0.06f);
        }
        VehicleKit.Anchor(body.transform, "COM", com);
        new GameObject("Mesh", body.transform);
        new GameObject("Collision", body.transform);
        return (root, body.transform, vehicle);
    }

    /// <summary>A box collider on the vehicle layer under "Collision", turned by <paramref name="pitch"/> degrees.</summary>
    public static void Collider(Transform body, string name, Vector3 size, Vector3 at, float pitch = 0f)
    {
        var go = Collider(body, name, at);
        if (pitch != 0f) go.transform.localEulerAngles = new Vector3(pitch, 0f, 0f);
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>The object of one of the body's colliders, under "Collision", for the collider to be added to.</summary>
    public static GameObject Collider(Transform body, string name, Vector3 at)
    {
        // Tagged as the body is, so the road's triggers for the player know its colliders.
        var go = new GameObject(name, body.Find("Collision")!) { layer = GameLayers.Vehicle, tag = PlayerColliders.Tag };
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>A trigger over the roof that crashes the vehicle when it meets the ground.</summary>
    public static void CrashTrigger(Transform body, Vector3 size, Vector3 at)
    {
        var go = new GameObject("CrashTrigger", body) { layer = GameLayers.Vehicle };
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        go.AddComponent<CrashTrigger>();
    }

    /// <summary>The point the title screen's camera follows, at <see cref="TitleCameraOffset"/>.</summary>
    public const string TitleCamTargetName = "TitleCamTarget";

    /// <summary>The title camera's offset from its point, fitted to a vehicle of about a car's length and height.</summary>
    public static readonly Vector3 TitleCameraOffset = new(0f, 3f, -9f);

    private const float TitleFrameLength = 4f, TitleFrameHeight = 1.5f;

    /// <summary>
    /// How many times a car's size the title camera stands off from a vehicle (1 for a car or smaller), read back from
    /// the two camera points of its template; 1 when it has none.
    /// </summary>
    public static float TitleFrameSize(Transform vehicle)
    {
        if (vehicle.Find("Body/CamTarget") is not { } cam || vehicle.Find("Body/" + TitleCamTargetName) is not { } title) return 1f;
        return 1f + (title.localPosition.Z - cam.localPosition.Z) / TitleCameraOffset.Z;
    }

    /// <summary>The seat (with the steering wheel or bars and their hand anchors), cameras and weapon mounts.</summary>
    /// <remarks>An open vehicle (<paramref name="roofed"/> false) has no roof over the driver: its eyes are not held under <paramref name="roofY"/>.</remarks>
    /// <remarks>
    /// The machine guns go on the front at <paramref name="gunMount"/> (by default at 0.6 of the roof's height), a gun
    /// <paramref name="gunHalfSpan"/> to either side: low and wide enough that the cockpit looks over them.
    /// </remarks>
    public static void Anchors(Transform body, Vector3 seat, Vector3 steeringWheel, float roofY, float frontZ, float rearZ, float gripHalfWidth = 0.18f, bool roofed = true,
        Vector3? gunMount = null, float gunHalfSpan = 0.6f)
    {
        var driver = VehicleKit.Anchor(body, "DriverPosition", seat);
        var wheel = VehicleKit.Anchor(driver, "SteeringWheelRoot", steeringWheel - seat);
        VehicleKit.Anchor(wheel, Vehicle.LeftHandAnchorName, new Vector3(-gripHalfWidth, 0f, 0f));
        VehicleKit.Anchor(wheel, Vehicle.RightHandAnchorName, new Vector3(gripHalfWidth, 0f, 0f));
        var camTarget = new Vector3(0f, roofY * 0.6f, 0f);
        VehicleKit.Anchor(body, "CamTarget", camTarget);
        // The title camera keeps one offset from this point: a vehicle larger than a car moves it back and up by as much
        // as it is larger, so that the camera stands off as far and frames it as it frames a car.
        float size = MathF.Max(1f, MathF.Max((frontZ - rearZ) / TitleFrameLength, roofY / TitleFrameHeight));
        VehicleKit.Anchor(body, TitleCamTargetName, camTarget + (size - 1f) * TitleCameraOffset);
        // At the seated driver's eyes (about 0.9 m over the seat), under the roof: lower, the hood and sills hide the road.
        float eye = roofed ? MathF.Min(CockpitEyeHeight, roofY - RoofClearance - seat.Y) : CockpitEyeHeight;
        VehicleKit.Anchor(body, "CockpitCameraPosition", seat + new Vector3(0f, eye, 0.1f));
        var weapons = VehicleKit.Anchor(body, "Weapons", Vector3.Zero);
        // On a roof the launcher stands behind the eye; with no roof over the driver, at the very back, clear of the view.
        VehicleKit.Anchor(weapons, "Launcher_Ref", new Vector3(0f, roofY + 0.1f, rearZ * (roofed ? 0.4f : 0.9f)));
        var lmg = VehicleKit.Anchor(weapons, "LMG_Ref", gunMount ?? new Vector3(0f, roofY * 0.6f, frontZ));
        VehicleKit.Anchor(lmg, "MachineGun_ref_L", new Vector3(-gunHalfSpan, 0f, 0f));
        VehicleKit.Anchor(lmg, "MachineGun_ref_R", new Vector3(gunHalfSpan, 0f, 0f));
    }

    /// <summary>A wheel collider whose tyre rests on the ground at y = 0, with its model under "Mesh".</summary>
    public static Wheel Wheel(Transform body, string name, float x, float z, float radius, float suspension, float sprungMass,
        Mesh? model, Material material, bool steer, bool drive)
    {
        var wheels = body.Find(WheelsName) ?? VehicleKit.Anchor(body, WheelsName, Vector3.Zero);
        var go = new GameObject(name, wheels) { layer = GameLayers.Vehicle };
        go.transform.localPosition = new Vector3(x, radius + suspension * 0.5f, z);
        var collider = go.AddComponent<WheelCollider>();
        collider.radius = radius;
        collider.suspensionDistance = suspension;
        collider.mass = MathF.Max(5f, sprungMass * 0.05f);
        // Bearing drag grows with spin, so small wheels get less of it to roll as freely at the same speed.
        collider.wheelDampingRate = 2.2f * radius * radius;
        collider.suspensionSpring = new JointSpring(sprungMass * 40f, sprungMass * 4f, 0.5f);
        collider.forwardFriction = new WheelFrictionCurve(0.4f, 1.2f, 0.8f, 0.8f, 1f);
        collider.sidewaysFriction = new WheelFrictionCurve(0.2f, 1.3f, 0.5f, 1f, 1f);
        if (model is not null)
        {
            var mesh = VehicleKit.Model(Velkin.Game.Run.Vehicles.Wheel.MeshName, go.transform, model, material);
            mesh.transform.localPosition = new Vector3(0f, -suspension * 0.5f, 0f);
        }
        new GameObject(Velkin.Game.Run.Vehicles.Wheel.GroundFXName, go.transform);
        new GameObject(Velkin.Game.Run.Vehicles.Wheel.WaterFXName, go.transform);
        var wheel = go.AddComponent<Wheel>();
        wheel.steeringWheel = steer;
        wheel.driveWheel = drive;
        wheel.createTrails = model is not null;
        wheel.trailMaterial = VehicleKit.tyreMark;
        wheel.groundFXTemplate = VehicleEffects.groundSpray;
        wheel.waterFXTemplate = VehicleEffects.waterSpray;
        return wheel;
    }

    /// <summary>A tyre (across x) with a hub and a spoke bar, so its spin shows.</summary>
    public static Mesh WheelMesh(float radius, float width, Color tyre, Color hub) => VehicleKit.Combine("Wheel",
    [
        VehiclePart.Axle(radius * 2f, width, 0f, 0f, 0f, tyre),
        VehiclePart.Axle(radius * 1.2f, width + 0.02f, 0f, 0f, 0f, hub),
        VehiclePart.Box(width + 0.04f, radius * 1.5f, radius * 0.25f, 0f, 0f, 0f, hub),
    ]);

    /// <summary>The effects and sound sources under "FX" and "Sound".</summary>
    public static void EffectsAndSound(Transform body, Vector3 exhaust, Vector3 engine, Color paint)
    {
        var fx = VehicleKit.Anchor(body, "FX", Vector3.Zero);
        VehicleEffects.Exhaust(fx, exhaust);
        VehicleEffects.EngineSmoke(fx, engine).SetActive(false);
        VehicleEffects.Debris(fx, engine, paint);
        VehicleEffects.Explosion(fx, engine).SetActive(false);
        VehicleEffects.ExplosionSmoke(fx, engine).SetActive(false);
        VehicleEffects.ExplosionLight(fx, engine).SetActive(false);
        WeaponTemplates.ShieldBubble(fx, body);
        var sound = VehicleKit.Anchor(body, "Sound", engine);
        Source(sound, "EngineSoundSource", null);
        Source(sound, "RoadNoiseSoundSource", SoundBank.RoadNoise());
    }

    private static void Source(Transform parent, string name, AudioClip? clip)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = false;
        source.loop = true;
        source.spatialBlend = 1f;
    }

    /// <summary>Driving values scaled to the vehicle's mass, so every vehicle handles alike.</summary>
    public static void Tune(Vehicle v, float mass)
    {
        v.motorTorque = v.currentTorque = v.currentBreakTorque = mass * 0.4f;
        v.steerTorque = mass * 1.2f;
        v.afterTouchForce = mass * 0.04f;
        v.downForce = mass * 2f;
        v.airborneDownForce = mass * 1f;
        v.pitchTorque = mass * 0.3f;
        v.angularInertiaResistence = 5f;
        v.flipTorquesPerAxis = Vector3.One * mass;
    }
}
