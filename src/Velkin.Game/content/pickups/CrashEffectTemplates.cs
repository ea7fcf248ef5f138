/*
 * Describes the crash effects as content rows and builds each one's template object on request. A
 * row pairs an effect's content path with a builder method and, for some, the child paths the
 * template contains. Each builder creates a root, adds models, particles, sound or physics, and
 * calls Setup to attach the effect component with its duration, message key and icon. Builders
 * keep no cache of their own, so each call makes a new object.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;
using static Velkin.Game.Content.Vehicles.VehiclePart;
using Effect = Velkin.Game.Run.Pickups.CrashEffect.Effect;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Content.Pickups;

/// <summary>
/// The driver crash effects: a clear hamster ball with a rolling cage, a round bomb with a burning fuse, a
/// twin-tube rocket pack with flames, and a low-gravity aura of rising sparkles.
/// </summary>
internal static class CrashEffectTemplates
{
    /// <summary>
    /// Shared by the collider, the shell and the cage, which uses twice this as its diameter, so
    /// what is seen and what collides stay the same size.
    /// </summary>
    public const float BallRadius = 1.15f;

    /// <summary>
    /// The rows hold builder methods, not built objects. The bomb's child paths repeat the names
    /// given in BombBoost, so renaming an object there means changing its row too.
    /// </summary>
    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        Row(Effect.HamsterBall, HamsterBall),
        Row(Effect.LowGravity, LowGravity),
        Row(Effect.RocketPack, RocketPack, Velkin.Game.Run.Pickups.RocketPack.JetpackPath),
        Row(Effect.BombBoost, BombBoost, "Bomb", "Bomb/Fuse", "Bomb/Fuse/FX", "Bomb/Debris", "Bomb/Sound"),
    ];

    /// <summary>
    /// The enum name ends the content path, so renaming an effect also changes the path it is
    /// registered under.
    /// </summary>
    private static ContentEntry Row(Effect effect, Func<GameObject> build, params string[] children) =>
        ContentEntry.Template(ContentPaths.CostumeEffectsFolder + "/" + effect, build, children);

    private static T Setup<T>(GameObject root, Effect effect, float duration, DistanceFieldShape icon) where T : CrashEffect, new()
    {
        var c = root.AddComponent<T>();
        c.duration = duration;
        // The invariant lower case keeps the key the same in every system language: HamsterBall
        // gives "game.pickup.hamsterball".
        c.pickupMessage = "game.pickup." + effect.ToString().ToLowerInvariant();
        c.icon = DistanceFieldSprites.Get(icon);
        return c;
    }

    /// <summary>
    /// Takes the first clip of the type, or none when the bank has no clips for it. The source
    /// stays silent on awake unless the caller changes the returned source, as RocketPack does.
    /// </summary>
    private static AudioSource Sound(GameObject go, AudioManager.SoundType type, bool loop)
    {
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Clips(type).FirstOrDefault();
        source.loop = loop;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        return source;
    }

    private static GameObject HamsterBall()
    {
        var root = GameObject.CreateTemplate(nameof(Effect.HamsterBall));
        root.layer = GameLayers.HamsterBall;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 40f;
        body.angularDrag = 0.2f;
        root.AddComponent<SphereCollider>().radius = BallRadius;
        // A cage of three hoops shows the roll; the shell is clear so the driver shows inside.
        float d = BallRadius * 2f;
        // The same hoop three times, once untilted, once pitched and once rolled by 90 degrees, so
        // their axes stand at right angles and any direction of roll shows.
        var cage = WeaponKit.Model(root.transform, "Cage", Vector3.Zero,
            Tube(d, 0.06f, 0f, 0f, 0f, new Color(1f, 0.55f, 0.1f)),
            Tube(d, 0.06f, 0f, 0f, 0f, new Color(1f, 0.55f, 0.1f), pitch: 90f),
            Tube(d, 0.06f, 0f, 0f, 0f, new Color(1f, 0.55f, 0.1f), roll: 90f));
        // The layer is set on each object by itself, so the cage and the shell need it as well as
        // the root.
        cage.layer = GameLayers.HamsterBall;
        var shell = SceneParts.Mesh(root.transform, "Ball", Meshes.Sphere(BallRadius, new Color(0.75f, 0.92f, 1f, 0.3f), 20, 14), Vector3.Zero, null,
            Looks.Get(Shader.TransparentName, Color.white));
        shell.layer = GameLayers.HamsterBall;
        Setup<Velkin.Game.Run.Pickups.HamsterBall>(root, Effect.HamsterBall, 6f, DistanceFieldShape.Circle);
        return root;
    }

    private static GameObject LowGravity()
    {
        var root = GameObject.CreateTemplate(nameof(Effect.LowGravity));
        // Negative gravity makes the sparkles drift upwards.
        WeaponKit.Particles(root.transform, "Aura", Vector3.Zero, new Color(0.7f, 0.5f, 1f, 0.9f), new Color(0.5f, 0.9f, 1f, 0.7f),
            rate: 35f, burst: 0, life: 1.2f, speed: 0.8f, size: 0.25f, loop: true, play: true, gravity: -0.3f);
        WeaponKit.Glow(root.transform, "Halo", new Vector3(0f, 0.6f, 0f), Tube(0.9f, 0.04f, 0f, 0f, 0f, new Color(0.75f, 0.6f, 1f)));
        // The lift curve's keys run from 0 to 1, not over the 5 seconds of the duration.
        var effect = Setup<Velkin.Game.Run.Pickups.LowGravity>(root, Effect.LowGravity, 5f, DistanceFieldShape.Ring);
        // Floats up at once, eases to a hover and fades at the end.
        effect.liftCurve = new AnimationCurve(new Keyframe(0f, 1.6f), new Keyframe(0.3f, 1.05f), new Keyframe(0.85f, 0.95f), new Keyframe(1f, 0.4f));
        effect.liftForce = 9f;
        effect.forwardForce = 3f;
        Sound(root, AudioManager.SoundType.TimePickupOn, false);
        return root;
    }

    private static GameObject RocketPack()
    {
        var root = GameObject.CreateTemplate(nameof(Effect.RocketPack));
        var jetRoot = new GameObject("JetpackRoot", root.transform).transform;
        var jet = new GameObject("Jetpack", jetRoot).transform;
        jet.localPosition = new Vector3(0f, 0f, -0.22f);
        // Each tube is 0.62 long about the centre and ends at 0.31, just where its 0.18 nose,
        // centred at 0.4, begins.
        WeaponKit.Model(jet, "Pack", Vector3.Zero,
            Box(0.42f, 0.5f, 0.12f, 0f, 0f, 0.02f, WeaponKit.Gunmetal),
            Tube(0.18f, 0.62f, -0.13f, 0f, -0.1f, new Color(0.85f, 0.85f, 0.88f)),
            Tube(0.18f, 0.62f, 0.13f, 0f, -0.1f, new Color(0.85f, 0.85f, 0.88f)),
            Spike(0.18f, 0.18f, -0.13f, 0.4f, -0.1f, WeaponKit.Red),
            Spike(0.18f, 0.18f, 0.13f, 0.4f, -0.1f, WeaponKit.Red));
        // The same x offsets as the two tubes, so each tube gets its own flame and smoke; move
        // them together.
        foreach (float x in new[] { -0.13f, 0.13f })
        {
            // Rolled by 180 degrees so the flame's point faces down, away from the pack.
            WeaponKit.Glow(jet, "Flame", new Vector3(x, -0.45f, -0.1f), Spike(0.15f, 0.4f, 0f, 0f, 0f, WeaponKit.Flame, roll: 180f));
            WeaponKit.Particles(jet, "Smoke", new Vector3(x, -0.5f, -0.1f), new Color(1f, 0.75f, 0.3f, 0.9f), new Color(0.6f, 0.6f, 0.6f, 0.5f),
                rate: 45f, burst: 0, life: 0.6f, speed: 2f, size: 0.3f, loop: true, play: true, glow: false);
        }
        var effect = Setup<Velkin.Game.Run.Pickups.RocketPack>(root, Effect.RocketPack, 5f, DistanceFieldShape.Arrow);
        effect.rocketForce = 60f;
        effect.ascendInfluence = 1.2f;
        effect.centerOnTrackInfluence = 0.4f;
        effect.progressForwardInfluence = 1.5f;
        effect.thrustCurve = new AnimationCurve(new Keyframe(0f, 1.3f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.2f));
        // Overrides the silent default from Sound: the looping launch noise starts as soon as the
        // pack wakes.
        Sound(root, AudioManager.SoundType.MissileLaunch, true).playOnAwake = true;
        return root;
    }

    private static GameObject BombBoost()
    {
        var root = GameObject.CreateTemplate(nameof(Effect.BombBoost));
        // The body, collider, fuse, debris and sound all sit on or under this child, while the
        // effect component goes on the root, so the bomb can be switched on and move apart from
        // the effect.
        var bomb = new GameObject("Bomb", root.transform);
        WeaponKit.Model(bomb.transform, "Shell", Vector3.Zero,
            Ball(0.7f, 0.7f, 0.7f, 0f, 0f, 0f, new Color(0.12f, 0.12f, 0.14f)),
            Tube(0.24f, 0.12f, 0f, 0.36f, 0f, new Color(0.45f, 0.45f, 0.48f)));
        var fuse = new GameObject("Fuse", bomb.transform).transform;
        fuse.localPosition = new Vector3(0f, 0.3f, 0f);
        // The cord is 0.18 long about 0.12 and so ends at 0.21; the sparks start at 0.22, just
        // over its tip.
        WeaponKit.Model(fuse, "Cord", new Vector3(0f, 0.12f, 0f), Tube(0.04f, 0.18f, 0f, 0f, 0f, new Color(0.7f, 0.5f, 0.25f)));
        var sparkle = WeaponKit.Particles(fuse, "FX", new Vector3(0f, 0.22f, 0f), new Color(1f, 0.9f, 0.4f, 1f), new Color(1f, 0.5f, 0.1f, 1f),
            rate: 40f, burst: 0, life: 0.35f, speed: 1.5f, size: 0.08f, loop: true, play: true);
        // The sparks are set to play but their object is off, so they need both the bomb and this
        // object switched on.
        sparkle.gameObject.SetActive(false);
        // With no rate and no looping this is a single burst of 40 chips, and with play off it
        // waits to be started.
        var debris = WeaponKit.Particles(bomb.transform, "Debris", Vector3.Zero, new Color(0.35f, 0.3f, 0.25f, 1f), new Color(0.6f, 0.5f, 0.35f, 1f),
            rate: 0f, burst: 40, life: 1.4f, speed: 9f, size: 0.2f, loop: false, play: false, glow: false, gravity: 1f, soft: false);
        var shape = debris.shape;
        shape.enabled = true;
        shape.shapeType = ParticleSystemShapeType.Cone;
        var sound = new GameObject("Sound", bomb.transform);
        Sound(sound, AudioManager.SoundType.SmallDustImpact, true);
        var body = bomb.AddComponent<Rigidbody>();
        body.mass = 10f;
        // Half the shell's 0.7 diameter, so the collider fits the visible ball.
        bomb.AddComponent<SphereCollider>().radius = 0.35f;
        // Off to begin with, which also keeps its body and collider out of the physics until the
        // bomb is activated.
        bomb.SetActive(false);
        var effect = Setup<Velkin.Game.Run.Pickups.BombBoost>(root, Effect.BombBoost, 3f, DistanceFieldShape.Star);
        effect.force = 32f;
        effect.radius = 8f;
        // Only the three destructible layers are named, so vehicles and the ground are not in this
        // mask.
        effect.forceMask = LayerMask.GetMask("Destructible", "DestructibleSmall", "DestructibleTrigger");
        return root;
    }
}
