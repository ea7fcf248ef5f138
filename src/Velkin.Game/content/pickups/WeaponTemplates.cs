using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using static Velkin.Game.Content.Vehicles.VehiclePart;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Pickups;

/// <summary>
/// The weapons the run controller fits to the player's vehicle: a roof launcher with its missile, a pair of machine
/// guns on a bar with their cartridge cases, and the armour plates around the body. Each model is one mesh.
/// </summary>
internal static class WeaponTemplates
{
    public const float OpenSeconds = 0.3f;
    public const float CloseSeconds = 0.35f;
    public const float LaunchPitch = 20f;

    private static GameObject? launcher, missile, guns, gun, casing, armour;

    /// <summary>Gives the run controller its three weapon templates.</summary>
    public static void Configure(GameManager manager)
    {
        manager.missileLauncherPrefab = Launcher();
        manager.LMGPrefab = Guns();
        manager.armorEffectsPrefab = Armour();
    }

    private static int Mask(params string[] layers) => LayerMask.GetMask(layers);

    /// <summary>Everything a blast or a bullet can reach: the ground, traffic, destructible props and the vehicles.</summary>
    public static int hitMask => Mask("Default", "Ground", "Vehicle", "Vehicle_Traffic", "Destructible", "DestructibleSmall", "DestructibleTrigger");

    public static GameObject Launcher()
    {
        if (launcher is { } made && made) return made;
        var root = GameObject.CreateTemplate("MissileLauncher");
        var podBase = new GameObject(MissileLauncher.BaseName, root.transform).transform;
        WeaponKit.Model(podBase, "Pod", Vector3.Zero,
            Box(0.9f, 0.12f, 1.1f, 0f, 0.06f, 0f, WeaponKit.Gunmetal),
            Box(0.16f, 0.35f, 0.5f, 0f, 0.25f, -0.2f, WeaponKit.Gunmetal),
            Tube(0.38f, 1.2f, 0f, 0.52f, 0.05f, WeaponKit.Olive, pitch: 90f),
            Tube(0.42f, 0.1f, 0f, 0.52f, 0.65f, WeaponKit.Gunmetal, pitch: 90f),
            Box(0.5f, 0.06f, 0.9f, 0f, 0.74f, 0.05f, WeaponKit.Olive));
        var mount = new GameObject("MissileMount", podBase).transform;
        mount.localPosition = new Vector3(0f, 0.52f, 0.35f);
        // Nose up: a missile leaves at 30 m/s, barely faster than the car, and arcs some 50 m down the road before it lands.
        mount.localEulerAngles = new Vector3(-LaunchPitch, 0f, 0f);
        var component = root.AddComponent<MissileLauncher>();
        component.missilePrefab = Missile();
        component.missileRef = mount;
        // Risen, the pod locks in place with a clank and a puff of dust from the roof.
        var locked = root.AddComponent<AE_PlayFX>();
        locked.sound = AudioManager.SoundType.ArmorHit;
        locked.fx = FXManager.FXType.SmallDustImpact;
        locked.xForm = podBase;
        var animator = root.AddComponent<Animator>();
        string path = MissileLauncher.BaseName;
        // The pod rises out of the roof to open and sinks back to close.
        var down = new Vector3(0f, -0.6f, 0f);
        animator.runtimeAnimatorController = WeaponKit.OpenFireClose("Launcher",
            WeaponKit.PoseClip("LauncherClosed", path, "localPosition", down, down, 0.05f),
            WeaponKit.PoseClip("LauncherOpening", path, "localPosition", down, Vector3.Zero, OpenSeconds, nameof(AE_PlayFX.PlayEffect)),
            WeaponKit.PoseClip("LauncherOpen", path, "localPosition", Vector3.Zero, Vector3.Zero, 0.05f),
            WeaponKit.RecoilClip("LauncherFire", path, Vector3.Zero, 0.12f, 0.25f),
            WeaponKit.PoseClip("LauncherClosing", path, "localPosition", Vector3.Zero, down, CloseSeconds, nameof(MissileLauncher.DisableBase)));
        return launcher = root;
    }

    public static GameObject Missile()
    {
        if (missile is { } made && made) return made;
        var root = GameObject.CreateTemplate("Missile");
        root.layer = GameLayers.Projectile;
        WeaponKit.Model(root.transform, "Body", Vector3.Zero,
            Barrel(0.2f, 1.1f, 0f, 0f, 0f, new Color(0.93f, 0.93f, 0.9f)),
            Spike(0.2f, 0.3f, 0f, 0f, 0.7f, WeaponKit.Red, pitch: 90f),
            Box(0.5f, 0.03f, 0.22f, 0f, 0f, -0.45f, WeaponKit.Red),
            Box(0.03f, 0.5f, 0.22f, 0f, 0f, -0.45f, WeaponKit.Red),
            Barrel(0.21f, 0.08f, 0f, 0f, 0.3f, WeaponKit.Red));
        var exhaust = new GameObject("Exhaust", root.transform);
        exhaust.transform.localPosition = new Vector3(0f, 0f, -0.6f);
        WeaponKit.Glow(exhaust.transform, "Flame", Vector3.Zero, Spike(0.17f, 0.5f, 0f, 0f, -0.2f, WeaponKit.Flame, pitch: -90f));
        WeaponKit.Particles(exhaust.transform, "Smoke", Vector3.Zero, new Color(1f, 0.7f, 0.3f, 0.8f), new Color(0.7f, 0.7f, 0.7f, 0.5f),
            rate: 40f, burst: 0, life: 0.5f, speed: 1f, size: 0.35f, loop: true, play: true, glow: false);
        exhaust.SetActive(false);
        var trailObject = new GameObject("Trail", root.transform);
        trailObject.transform.localPosition = new Vector3(0f, 0f, -0.6f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = 0.3f;
        trail.endWidth = 0.05f;
        trail.startColor = new Color(1f, 1f, 1f, 0.8f);
        trail.endColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        trail.sharedMaterial = Looks.Get(Shader.TransparentName, Color.white);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 5f;
        body.isKinematic = true;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.isTrigger = true;
        collider.radius = 0.15f;
        collider.height = 1.3f;
        collider.direction = 2;
        root.AddComponent<Missile>().explosionMask = hitMask;
        return missile = root;
    }

    public static GameObject Guns()
    {
        if (guns is { } made && made) return made;
        var root = GameObject.CreateTemplate("LightMachineGuns");
        var podBase = new GameObject(LightMachineGuns.BaseName, root.transform).transform;
        WeaponKit.Model(podBase, "Bar", Vector3.Zero,
            Box(1.3f, 0.06f, 0.12f, 0f, 0f, 0f, WeaponKit.Gunmetal),
            Box(0.1f, 0.2f, 0.1f, -0.3f, -0.1f, 0f, WeaponKit.Gunmetal),
            Box(0.1f, 0.2f, 0.1f, 0.3f, -0.1f, 0f, WeaponKit.Gunmetal));
        podBase.gameObject.SetActive(false);
        var tracer = root.AddComponent<LineRenderer>();
        tracer.useWorldSpace = true;
        tracer.startWidth = 0.06f;
        tracer.endWidth = 0.02f;
        tracer.startColor = new Color(1f, 0.95f, 0.6f, 1f);
        tracer.endColor = new Color(1f, 0.7f, 0.2f, 0.6f);
        tracer.sharedMaterial = Looks.Get(Shader.AdditiveName, Color.white);
        tracer.positionCount = 2;
        tracer.enabled = false;
        var pool = root.AddComponent<ObjectPool>();
        pool.objects = [Casing()];
        var set = root.AddComponent<LightMachineGuns>();
        set.gunPrefab = Gun();
        // Not the player's vehicle, and not the default layer of the coins and pickups: their triggers stopped the
        // shots short of the car ahead.
        set.bulletTravelMask = hitMask & ~Mask("Vehicle", "Default");
        return guns = root;
    }

    public static GameObject Gun()
    {
        if (gun is { } made && made) return made;
        var root = GameObject.CreateTemplate("MachineGun");
        WeaponKit.Model(root.transform, "Body", Vector3.Zero,
            Box(0.2f, 0.22f, 0.55f, 0f, 0.08f, -0.05f, WeaponKit.Gunmetal),
            Box(0.08f, 0.18f, 0.12f, 0f, -0.08f, -0.2f, WeaponKit.Gunmetal),
            Box(0.12f, 0.16f, 0.14f, 0.13f, 0.06f, -0.05f, WeaponKit.Brass));
        var barrel = new GameObject("Barrel", root.transform).transform;
        barrel.localPosition = new Vector3(0f, 0.1f, 0.2f);
        WeaponKit.Model(barrel, "Tube", Vector3.Zero,
            Barrel(0.07f, 0.7f, 0f, 0f, 0.35f, WeaponKit.Steel),
            Barrel(0.11f, 0.12f, 0f, 0f, 0.66f, WeaponKit.Gunmetal));
        var firePoint = new GameObject("Fire_Point", barrel).transform;
        firePoint.localPosition = new Vector3(0f, 0f, 0.75f);
        WeaponKit.Glow(firePoint, "Flash", Vector3.Zero,
            Spike(0.09f, 0.12f, 0f, 0f, 0.06f, new Color(1f, 0.85f, 0.35f), pitch: 90f),
            Box(0.16f, 0.02f, 0.02f, 0f, 0f, 0.02f, new Color(1f, 0.95f, 0.6f)),
            Box(0.02f, 0.16f, 0.02f, 0f, 0f, 0.02f, new Color(1f, 0.95f, 0.6f)));
        firePoint.gameObject.SetActive(false);
        var source = root.AddComponent<AudioSource>();
        source.clip = SoundBank.Clips(AudioManager.SoundType.LMG).FirstOrDefault();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        root.AddComponent<AE_DisableObject>();
        root.AddComponent<MachineGun>();
        var animator = root.AddComponent<Animator>();
        // The guns swing up from pointing at the road to open and back down to close.
        var lowered = new Vector3(75f, 0f, 0f);
        animator.runtimeAnimatorController = WeaponKit.OpenFireClose("MachineGun",
            WeaponKit.PoseClip("GunClosed", "", "localEulerAngles", lowered, lowered, 0.05f),
            WeaponKit.PoseClip("GunOpening", "", "localEulerAngles", lowered, Vector3.Zero, OpenSeconds),
            WeaponKit.PoseClip("GunOpen", "", "localEulerAngles", Vector3.Zero, Vector3.Zero, 0.05f),
            WeaponKit.RecoilClip("GunFire", "Barrel", barrel.localPosition, 0.06f, 0.1f),
            WeaponKit.PoseClip("GunClosing", "", "localEulerAngles", Vector3.Zero, lowered, CloseSeconds, nameof(AE_DisableObject.DisableObject)));
        return gun = root;
    }

    public static GameObject Casing()
    {
        if (casing is { } made && made) return made;
        var root = GameObject.CreateTemplate("Casing");
        root.layer = GameLayers.Projectile;
        WeaponKit.Model(root.transform, "Case", Vector3.Zero, Tube(0.04f, 0.12f, 0f, 0f, 0f, WeaponKit.Brass, roll: 90f));
        var body = root.AddComponent<Rigidbody>();
        // A force over one 60 Hz step then changes the case's velocity by the force's own size.
        body.mass = 1f / 60f;
        body.maxAngularVelocity = 60f;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(0.12f, 0.04f, 0.04f);
        root.AddComponent<TimedDisableOnEnable>().delay = 2f;
        return casing = root;
    }

    /// <summary>Three steel bands around a unit box; the controller scales the whole to the vehicle's body.</summary>
    public static GameObject Armour()
    {
        if (armour is { } made && made) return made;
        var root = GameObject.CreateTemplate("ArmorEffects");
        var rings = new List<GameObject>();
        foreach (float z in new[] { 0f, 0.38f, -0.38f })
        {
            var ring = WeaponKit.Model(root.transform, "ArmorRing", new Vector3(0f, 0f, z),
                Box(1f, 0.08f, 0.12f, 0f, 0.5f, 0f, WeaponKit.Steel),
                Box(1f, 0.08f, 0.12f, 0f, -0.5f, 0f, WeaponKit.Steel),
                Box(0.08f, 1f, 0.12f, 0.5f, 0f, 0f, WeaponKit.Steel),
                Box(0.08f, 1f, 0.12f, -0.5f, 0f, 0f, WeaponKit.Steel),
                Box(0.1f, 0.1f, 0.14f, 0.5f, 0.5f, 0f, WeaponKit.Gunmetal),
                Box(0.1f, 0.1f, 0.14f, -0.5f, 0.5f, 0f, WeaponKit.Gunmetal));
            ring.layer = GameLayers.CockpitHidden;
            ring.SetActive(false);
            rings.Add(ring);
        }
        root.AddComponent<ArmorEffectsController>().armorRings = [.. rings];
        return armour = root;
    }

    /// <summary>The shield bubble under the vehicle's "FX", sized to its body mesh: "ShieldFX" with "ShieldMesh" and "Particle System".</summary>
    public static void ShieldBubble(Transform fx, Transform body)
    {
        var bounds = body.Find("Mesh/Body")?.GetComponent<MeshFilter>()?.sharedMesh?.bounds ?? new Bounds(new Vector3(0f, 0.8f, 0f), new Vector3(2f, 1.6f, 4f));
        var shield = new GameObject("ShieldFX", fx).transform;
        var centre = fx.InverseTransformPoint(body.Find("Mesh/Body")?.TransformPoint(bounds.center) ?? bounds.center);
        shield.localPosition = centre;
        // A clear shell with three glowing hoops, so the bubble reads against any background.
        var mesh = new GameObject("ShieldMesh", shield);
        SceneParts.Mesh(mesh.transform, "Shell", Meshes.Sphere(0.5f, new Color(0.45f, 0.78f, 1f, 0.28f), 20, 14), Vector3.Zero, null,
            Looks.Get(Shader.TransparentName, Color.white));
        WeaponKit.Glow(mesh.transform, "Hoops", Vector3.Zero, Hoops(new Color(0.55f, 0.85f, 1f)));
        mesh.transform.localScale = bounds.size * 1.2f + new Vector3(0.4f, 0.6f, 0.4f);
        mesh.SetActive(false);
        var particles = WeaponKit.Particles(shield, "Particle System", Vector3.Zero, new Color(0.5f, 0.85f, 1f, 0.9f), new Color(1f, 1f, 1f, 0.6f),
            rate: 30f, burst: 0, life: 0.6f, speed: 1.5f, size: 0.15f, loop: true, play: false);
        // Seen from the driver's seat the shell, its hoops and its sparks would wrap the whole view: the cockpit
        // camera leaves them out, every other camera shows the bubble around the vehicle.
        foreach (var r in shield.GetComponentsInChildren<Renderer>(true)) r.gameObject.layer = GameLayers.CockpitHidden;
        var controller = shield.gameObject.AddComponent<ShieldFXController>();
        controller.fx = particles;
        controller.mesh = mesh;
    }

    /// <summary>Three rings of short bars on a sphere of diameter 1: around the middle, over the top lengthwise and across.</summary>
    // Filled as an array: an iterator spread into the parts compiled the array builder's methods over the part type
    // at the title's build.
    private static VehiclePart[] Hoops(Color color)
    {
        const int segments = 28;
        float bar = MathF.PI / segments * 1.05f;
        var parts = new VehiclePart[3 * segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments, deg = a * 180f / MathF.PI;
            float c = 0.5f * MathF.Cos(a), s = 0.5f * MathF.Sin(a);
            parts[3 * i] = Box(bar, 0.025f, 0.025f, c, 0f, s, color, yaw: -deg + 90f);
            parts[3 * i + 1] = Box(0.025f, bar, 0.025f, 0f, s, c, color, pitch: -deg);
            parts[3 * i + 2] = Box(bar, 0.025f, 0.025f, c, s, 0f, color, roll: deg + 90f);
        }
        return parts;
    }

    static WeaponTemplates() => ProcessState.Register(typeof(WeaponTemplates), ResetStatics);

    private static void ResetStatics()
    {
        armour = null;
        casing = null;
        gun = null;
        guns = null;
        launcher = null;
        missile = null;
    }
}
