/*
 * Builds one template object for each pickup kind and fits a pool with them. All caches the whole
 * set and rebuilds it when it is missing or when one of its templates is no longer valid. Each
 * kind has a builder that starts from Root, which adds the trigger, the pickup component and the
 * layers that may collect it, and then adds coloured meshes through Part. AddPool hands the set to
 * a new pool object, and a registered reset drops the cache.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Kind = Velkin.Game.Run.Pickups.PickupManager.PickupType;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Pickups;

/// <summary>
/// The pickup templates, one a kind in kind order: a gold coin, the crash-effect box with its effects on display,
/// an armour plate, a shield bubble, a pair of machine guns, a missile and an hourglass. Each floats over the road
/// in a trigger sphere that the vehicle, the thrown driver and the hamster ball collect.
/// </summary>
internal static class PickupTemplates
{
    /// <summary>
    /// The height of the trigger's centre and the point the models are laid out around, so changing
    /// it moves both together.
    /// </summary>
    public const float FloatHeight = 1.1f;
    /// <summary>
    /// Larger than the float height, so the sphere runs from 0.3 below the pickup's origin to 2.5
    /// above it and leaves no gap at road level.
    /// </summary>
    public const float TriggerRadius = 1.4f;

    /// <summary>
    /// Null until the first call to All and again after a reset. The set is replaced as a whole, so
    /// one lost template renews all of them.
    /// </summary>
    private static GameObject[]? made;

    private static readonly Color Gold = new(1f, 0.8f, 0.15f);
    private static readonly Color GoldRim = new(0.85f, 0.6f, 0.05f);
    private static readonly Color Steel = new(0.62f, 0.65f, 0.7f);
    private static readonly Color Dark = new(0.18f, 0.19f, 0.21f);
    private static readonly Color Red = new(0.85f, 0.15f, 0.1f);
    private static readonly Color Blue = new(0.35f, 0.7f, 1f);
    private static readonly Color Wood = new(0.72f, 0.5f, 0.25f);

    /// <summary>One template a kind, in kind order.</summary>
    public static GameObject[] All() => made is { } m && m.All(static t => t) ? m : made = Templates();

    // A plain loop: the query over the kinds compiled about ten methods of its own at the title's build.
    private static GameObject[] Templates()
    {
        // The order of this list fixes the order of the result: the template at index i belongs to
        // the kind at index i.
        var kinds = PickupManager.Kinds;
        var templates = new GameObject[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) templates[i] = Template(kinds[i]);
        return templates;
    }

#pragma warning disable CS8524 // every named kind has its template; a value no kind has is not asked for
    /// <summary>
    /// A kind without an arm throws when the set is built, so a new kind needs its builder added
    /// here.
    /// </summary>
    private static GameObject Template(Kind kind) => kind switch
    {
        Kind.CoinPickup => Coin(),
        Kind.CrashEffectPickup => CrashEffectBox(),
        Kind.ArmorPickup => Armour(),
        Kind.ShieldPickup => Shield(),
        Kind.LMGPickup => Guns(),
        Kind.LauncherPickup => Missile(),
        Kind.HourglassPickup => Hourglass(),
    };
#pragma warning restore CS8524

    /// <summary>Adds the chooser and the pool, holding a template a kind, under <paramref name="parent"/>.</summary>
    public static PickupPool AddPool(Transform parent)
    {
        var go = new GameObject("PickupManager", parent);
        // Inactive until the pool has its templates, so the three components go live together with
        // the list already filled.
        go.SetActive(false);
        go.AddComponent<PickupManager>();
        go.AddComponent<Velkin.Game.Core.ObjectPool>();
        var pool = go.AddComponent<PickupPool>();
        pool.objects = All();
        go.SetActive(true);
        return pool;
    }

    /// <summary>
    /// T is plain Pickup where the ability alone tells the kind apart; the coin and the
    /// crash-effect box use their own component and pass Ability.None.
    /// </summary>
    private static GameObject Root<T>(Kind kind, Vehicle.Ability ability, AudioManager.SoundType sound) where T : Pickup, new()
    {
        var root = GameObject.CreateTemplate(kind.ToString());
        var trigger = root.AddComponent<SphereCollider>();
        // A trigger reports contact without pushing back, so a vehicle drives through the pickup
        // instead of hitting it.
        trigger.isTrigger = true;
        trigger.radius = TriggerRadius;
        trigger.center = new Vector3(0f, FloatHeight, 0f);
        var pickup = root.AddComponent<T>();
        pickup.abilityType = ability;
        pickup.soundEffect = sound;
        // Other layers, such as traffic, are not in this mask.
        pickup.collectLayers = LayerMask.GetMask("Vehicle", "Driver", "HamsterBall");
        return root;
    }

    /// <summary>
    /// Without a look of its own a part gets the shared lit one; glowing and see-through parts must
    /// pass theirs.
    /// </summary>
    private static void Part(Transform parent, string name, Mesh mesh, Vector3 at, Vector3? euler = null, Material? look = null) =>
        SceneParts.Mesh(parent, name, mesh, at, euler, look ?? Looks.lit);

    private static GameObject Coin()
    {
        var root = Root<CoinPickup>(Kind.CoinPickup, Vehicle.Ability.None, AudioManager.SoundType.CoinPickup);
        var up = new Vector3(0f, FloatHeight, 0f);
        // Face on to the oncoming vehicle: the disc's axis along the road.
        Part(root.transform, "Coin", Meshes.Cylinder(0.55f, 0.1f, Gold, 24), up, new Vector3(90f, 0f, 0f), Looks.unlit);
        // Wider but thinner than the coin, 0.08 against 0.1, so the coin's faces stand 0.01 clear
        // of the rim and the two do not flicker against each other.
        Part(root.transform, "Rim", Meshes.Cylinder(0.62f, 0.08f, GoldRim, 24), up, new Vector3(90f, 0f, 0f));
        // Its 0.14 depth, set back by 0.05, spans z -0.12 to 0.02, so the mark shows only on the
        // coin's -z face.
        Part(root.transform, "Mark", Meshes.Box(new Vector3(0.14f, 0.5f, 0.14f), GoldRim), up + new Vector3(0f, 0f, -0.05f));
        return root;
    }

    private static GameObject CrashEffectBox()
    {
        var root = Root<CrashEffectPickup>(Kind.CrashEffectPickup, Vehicle.Ability.None, AudioManager.SoundType.ShieldPickup);
        var pickup = root.GetComponent<CrashEffectPickup>()!;
        pickup.effectPulse = AnimationCurve.EaseInOut(0f, 0.85f, 1f, 1.15f);
        var stand = new Vector3(0f, FloatHeight - 0.6f, 0f);
        Part(root.transform, "Plinth", Meshes.Cylinder(0.6f, 0.15f, new Color(0.5f, 0.2f, 0.7f)), stand);
        // Takes its name from the pickup class, so the name is kept in one place. The four
        // displays share this point and overlap, which is why they must be shown one at a time.
        var podBase = new GameObject(CrashEffectPickup.BaseName, root.transform).transform;
        podBase.localPosition = new Vector3(0f, FloatHeight, 0f);
        var ball = Effect(podBase, CrashEffect.Effect.HamsterBall);
        // The colour's 0.45 alpha needs the transparent look, which lets the runner inside be
        // seen.
        Part(ball, "Ball", Meshes.Sphere(0.6f, new Color(0.75f, 0.9f, 1f, 0.45f)), Vector3.Zero, null, Looks.Get(Shader.TransparentName, Color.white));
        Part(ball, "Runner", Meshes.Capsule(0.14f, 0.5f, new Color(1f, 0.75f, 0.55f)), Vector3.Zero);
        var low = Effect(podBase, CrashEffect.Effect.LowGravity);
        Part(low, "Moon", Meshes.Sphere(0.45f, new Color(0.8f, 0.8f, 0.85f)), Vector3.Zero);
        Part(low, "Ring", Meshes.Cylinder(0.75f, 0.04f, new Color(0.7f, 0.5f, 1f), 24), Vector3.Zero, new Vector3(20f, 0f, 0f), Looks.unlit);
        var rocket = Effect(podBase, CrashEffect.Effect.RocketPack);
        // Each tube is 0.7 long and ends at 0.35 above and below its centre. The nose and the
        // flame, both 0.3 long and centred 0.5 away, start right there; the flame is turned over
        // to point down.
        foreach (float x in new[] { -0.2f, 0.2f })
        {
            Part(rocket, "Tube", Meshes.Cylinder(0.16f, 0.7f, Steel), new Vector3(x, 0f, 0f));
            Part(rocket, "Nose", Meshes.Cone(0.16f, 0.3f, Red), new Vector3(x, 0.5f, 0f));
            Part(rocket, "Flame", Meshes.Cone(0.12f, 0.3f, new Color(1f, 0.6f, 0.1f)), new Vector3(x, -0.5f, 0f), new Vector3(180f, 0f, 0f), Looks.unlit);
        }
        var bomb = Effect(podBase, CrashEffect.Effect.BombBoost);
        Part(bomb, "Bomb", Meshes.Sphere(0.45f, Dark), Vector3.Zero);
        // The fuse runs from 0.4 to 0.7, so its foot is sunk in the ball of radius 0.45 and the
        // spark at 0.72 sits on its tip.
        Part(bomb, "Fuse", Meshes.Cylinder(0.05f, 0.3f, Wood), new Vector3(0f, 0.55f, 0f));
        Part(bomb, "Spark", Meshes.Sphere(0.08f, new Color(1f, 0.9f, 0.3f)), new Vector3(0f, 0.72f, 0f), null, Looks.unlit);
        return root;
    }

    /// <summary>One effect on display; the first is shown until the display starts cycling.</summary>
    private static Transform Effect(Transform parent, CrashEffect.Effect effect)
    {
        // Named after the enum value, for example "LowGravity", so a display can be told by its
        // effect's name.
        var go = new GameObject(effect.ToString(), parent);
        go.SetActive(effect == CrashEffect.Effect.HamsterBall);
        return go.transform;
    }

    private static GameObject Armour()
    {
        var root = Root<Pickup>(Kind.ArmorPickup, Vehicle.Ability.Armor, AudioManager.SoundType.ShieldPickup);
        var at = new Vector3(0f, FloatHeight, 0f);
        Part(root.transform, "Plate", Meshes.Box(new Vector3(1f, 1.1f, 0.18f), Steel), at);
        // The bands are 0.22 deep against the plate's 0.18, so they stand 0.02 proud on both
        // faces.
        Part(root.transform, "Band", Meshes.Box(new Vector3(1.05f, 0.16f, 0.22f), Dark), at + new Vector3(0f, 0.3f, 0f));
        Part(root.transform, "Band", Meshes.Box(new Vector3(1.05f, 0.16f, 0.22f), Dark), at - new Vector3(0f, 0.3f, 0f));
        // The two loops pair each x with each y and give four rivets, one near each corner, on the
        // plate's -z face.
        foreach (float x in new[] { -0.4f, 0.4f })
        foreach (float y in new[] { -0.45f, 0.45f })
            Part(root.transform, "Rivet", Meshes.Sphere(0.06f, Dark, 8, 6), at + new Vector3(x, y, -0.1f));
        return root;
    }

    private static GameObject Shield()
    {
        var root = Root<Pickup>(Kind.ShieldPickup, Vehicle.Ability.Shield, AudioManager.SoundType.ShieldPickup);
        var at = new Vector3(0f, FloatHeight, 0f);
        Part(root.transform, "Core", Meshes.Sphere(0.3f, Blue), at, null, Looks.unlit);
        // Drawn with the transparent look so the bright core shows through the bubble.
        Part(root.transform, "Bubble", Meshes.Sphere(0.75f, new Color(0.5f, 0.8f, 1f, 0.35f)), at, null, Looks.Get(Shader.TransparentName, Color.white));
        return root;
    }

    private static GameObject Guns()
    {
        var root = Root<Pickup>(Kind.LMGPickup, Vehicle.Ability.LMG, AudioManager.SoundType.MissilePickup);
        var at = new Vector3(0f, FloatHeight, 0f);
        // Everything in the loop is shifted by x, which gives two equal guns side by side.
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            Part(root.transform, "Body", Meshes.Box(new Vector3(0.22f, 0.26f, 0.7f), Dark), at + new Vector3(x, 0f, -0.1f));
            // Pitched by 90 degrees to lie along z. It reaches from 0.2 to 0.9, while the body
            // ends at 0.25, so the barrel is seated 0.05 deep.
            Part(root.transform, "Barrel", Meshes.Cylinder(0.06f, 0.7f, Steel, 10), at + new Vector3(x, 0.03f, 0.55f), new Vector3(90f, 0f, 0f));
            Part(root.transform, "Belt", Meshes.Box(new Vector3(0.12f, 0.3f, 0.1f), Gold), at + new Vector3(x, -0.25f, -0.1f));
        }
        return root;
    }

    private static GameObject Missile()
    {
        var root = Root<Pickup>(Kind.LauncherPickup, Vehicle.Ability.Missiles, AudioManager.SoundType.MissilePickup);
        var at = new Vector3(0f, FloatHeight, 0f);
        Part(root.transform, "Crate", Meshes.Box(new Vector3(1.1f, 0.45f, 0.6f), new Color(0.3f, 0.42f, 0.22f)), at - new Vector3(0f, 0.35f, 0f));
        // Rolled by 90 degrees to lie across the road, with its ends at x -0.55 and 0.55.
        Part(root.transform, "Body", Meshes.Cylinder(0.16f, 1.1f, new Color(0.92f, 0.92f, 0.9f)), at + new Vector3(0f, 0.15f, 0f), new Vector3(0f, 0f, 90f));
        // Rolled the other way so the tip points to +x. The cone is 0.35 long about 0.72 and
        // starts at 0.545, just inside the body's end.
        Part(root.transform, "Nose", Meshes.Cone(0.16f, 0.35f, Red), at + new Vector3(0.72f, 0.15f, 0f), new Vector3(0f, 0f, -90f));
        Part(root.transform, "Fin", Meshes.Box(new Vector3(0.3f, 0.5f, 0.04f), Red), at + new Vector3(-0.5f, 0.15f, 0f));
        return root;
    }

    private static GameObject Hourglass()
    {
        var root = Root<Pickup>(Kind.HourglassPickup, Vehicle.Ability.Hourglass, AudioManager.SoundType.TimePickupOn);
        var at = new Vector3(0f, FloatHeight, 0f);
        // Turned over so its point faces down. Both cones are 0.5 tall and sit 0.25 from the
        // middle, so their points meet at the float height as the glass's neck.
        Part(root.transform, "Top", Meshes.Cone(0.4f, 0.5f, new Color(0.95f, 0.85f, 0.55f)), at + new Vector3(0f, 0.25f, 0f), new Vector3(180f, 0f, 0f));
        Part(root.transform, "Bottom", Meshes.Cone(0.4f, 0.5f, new Color(0.95f, 0.85f, 0.55f)), at - new Vector3(0f, 0.25f, 0f));
        // The cap spans 0.48 to 0.56 above the middle and so covers the cone's wide end at 0.5;
        // the lower cap mirrors it.
        Part(root.transform, "Cap", Meshes.Cylinder(0.48f, 0.08f, Wood), at + new Vector3(0f, 0.52f, 0f));
        Part(root.transform, "Cap", Meshes.Cylinder(0.48f, 0.08f, Wood), at - new Vector3(0f, 0.52f, 0f));
        return root;
    }

    /// <summary>
    /// Runs once, before the class is first used, so the reset is registered before any template
    /// can be cached.
    /// </summary>
    static PickupTemplates() => ProcessState.Register(typeof(PickupTemplates), ResetStatics);

    private static void ResetStatics()
    {
        // Only the reference is dropped, the objects are not destroyed here; the next call to All
        // builds a new set.
        made = null;
    }
}
