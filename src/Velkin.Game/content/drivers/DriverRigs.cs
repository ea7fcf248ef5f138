/*
 * Builds the node trees for the two drivers, their costumes, the ghost and the dizzy stars, and
 * lists them as content entries. Drivers, costumes and ghost alike pass through Figure, which
 * walks one table of limbs and asks MeshOf for each mesh. Only the two rigs ask it for physics,
 * which brings in AddBody, Landing and Faces; Rig then puts the driver's own components on the
 * finished tree. Nodes are found again by path, here through Driver's constants and in
 * RidingAnimation's clips, so names and nesting must agree in all three places.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Drivers;

/// <summary>
/// The two drivers' ragdoll rigs, every costume's mesh template, the ghost's and the dizzy stars. A rig is
/// built seated (thighs forward, shins down, arms reaching forward): limbs are capsules and boxes on their
/// own bodies, held by cone-and-twist joints whose rest is that pose.
/// </summary>
public static class DriverRigs
{
    /// <summary>
    /// The stars' entry is registered under this path and Rig loads them by the same constant
    /// beneath the resource root's name, so a change here reaches both.
    /// </summary>
    public const string DizzyStarsPath = "DizzyStars";

    /// <summary>
    /// Paths below a rig's root, handed to its entry beside the builder. They are plain strings not
    /// read from the built tree, so a node renamed or moved in Figure or Faces must be matched in
    /// the constants used here.
    /// </summary>
    private static readonly string[] RigChildren =
    [
        Driver.PelvisPath, Driver.TorsoPath, Driver.HeadPath, Driver.HeadShadowPath, Driver.UpperArmLeftPath, Driver.UpperArmRightPath,
        Driver.HandLeftPath, Driver.HandRightPath, .. Driver.LegPaths,
        Driver.HeadPath + "/" + Driver.DizzyStarsPosName, .. Driver.FaceNames.Select(f => Driver.HeadPath + "/" + f),
    ];

    /// <summary>
    /// Static initialisers run in textual order, so RigChildren must stay declared above this list
    /// or the rigs would be given null. The costume entries are made while this list is filled, but
    /// their figures are built only when an entry's lambda is called.
    /// </summary>
    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        ContentEntry.RootTemplate(ContentPaths.DriversFolder + "/Brob", () => Rig("Brob", 0, DriverFigure.Brob, CostumeLooks.Default(0)), RigChildren),
        ContentEntry.RootTemplate(ContentPaths.DriversFolder + "/Zeela", () => Rig("Zeela", 1, DriverFigure.Zeela, CostumeLooks.Default(1)), RigChildren),
        ContentEntry.RootTemplate(Driver.GhostMeshPath, () => Figure("GhostBlue_M", DriverFigure.Brob, CostumeLooks.ghost, false)),
        ContentEntry.RootTemplate(DizzyStarsPath, Stars),
        .. RidingAnimation.entries,
        .. Costumes(),
    ];

    /// <summary>
    /// Yields one entry per costume name. The loop variables are fresh on each turn, so every
    /// lambda keeps its own name, build and look although it runs later.
    /// </summary>
    private static IEnumerable<ContentEntry> Costumes()
    {
        foreach (var (driver, first, build) in new[] { (0, "Brob", DriverFigure.Brob), (1, "Zeela", DriverFigure.Zeela) })
            foreach (var name in CostumeNames(driver))
            {
                // Cuts the driver's name and the underscore: "Brob_Racer" with "Brob" drops five
                // characters and leaves "Racer". Every name in CostumeNames therefore has to start
                // with its driver's name and one separator.
                string look = name[(first.Length + 1)..];
                yield return ContentEntry.RootTemplate(ContentPaths.CostumesFolder + "/" + first + "/" + name,
                    () => Figure(name, build, CostumeLooks.For(driver, look), false));
            }
    }

    /// <summary>The mesh template names of a driver's costumes, as the costume catalogue file lists them.</summary>
    public static IEnumerable<string> CostumeNames(int driver) => driver == 0
        ? ["Brob_Default", "Brob_Racer", "Brob_Chef", "Brob_Pirate", "Brob_Astronaut", "Brob_Knight", "Brob_Cowboy", "Brob_Diver", "Brob_Mummy",
           "Brob_Ninja", "Brob_Viking", "Brob_Robot", "Brob_Clown", "Brob_Surfer", "Brob_Wizard", "Brob_Zombie", "Brob_Frank", "Brob_Snow1",
           "Brob_Xmaself1", "Brob_Farmer", "Brob_Quib", "Brob_Punk", "Brob_Mime", "Brob_Lumberjack", "Brob_Detective", "Brob_Bee", "Brob_Dino",
           "Brob_Elf", "Brob_Pharaoh", "Brob_Samurai", "Brob_Referee", "Brob_Tourist", "Brob_Santa"]
        : ["Zeela_Default", "Zeela_Racer", "Zeela_Chef", "Zeela_Pirate", "Zeela_Astronaut", "Zeela_Knight", "Zeela_Cowboy", "Zeela_Diver",
           "Zeela_Mummy", "Zeela_Ninja", "Zeela_Viking", "Zeela_Robot", "Zeela_Clown", "Zeela_Surfer", "Zeela_Wizard", "Zeela_Zombie", "Zeela_Frank",
           "Zeela_Snow1", "Zeela_Xmaself1", "Zeela_Farmer", "Zeela_Punk", "Zeela_Mime", "Zeela_Lumberjack", "Zeela_Detective", "Zeela_Bee",
           "Zeela_Dino", "Zeela_Elf", "Zeela_Pharaoh", "Zeela_Samurai", "Zeela_Santa", "Zeela_Referee"];

    /// <summary>
    /// Turns a physics figure into a playable driver; the index picks the driver's info and the
    /// build and look shape the body.
    /// </summary>
    private static GameObject Rig(string name, int index, DriverFigure.Build build, DriverLook look)
    {
        var root = Figure(name, build, look, true);
        // Off until the rider sits on a two-wheeler, which gives it the riding animation and its fit.
        root.AddComponent<Animator>().enabled = false;
        root.AddComponent<RidingController>().enabled = false;
        var driver = root.AddComponent<Driver>();
        // Stays null when no info set is loaded, and takes the default when the set is too short
        // for the index.
        driver.myInfo = DriverInfoSet.instance?.data.ElementAtOrDefault(index);
        driver.ejectVector = new Vector3(0f, 4f, 0f);
        driver.dizzyStars = Resources.Load<GameObject>((ResourceRoot.name ?? "") + "/" + DizzyStarsPath);
        var head = root.transform.Find(Driver.HeadPath)!;
        // On the title the driver gazes at the theme's house on the hills ahead, until the intro or the run starts.
        head.gameObject.AddComponent<DriverHeadLook>().targetName = IntroTemplates.LandmarkName;
        // The head's shadow twin takes the head's pose, so the shadow turns, lolls and swells with the head.
        var shadow = head.gameObject.AddComponent<SetObjectTransform>();
        // The shadow twin exists only because Figure was called with physics on; without it this
        // lookup would find nothing.
        shadow.otherObject = root.transform.Find(Driver.HeadShadowPath)!.gameObject;
        shadow.setPosition = shadow.setRotation = shadow.setScale = true;
        return root;
    }

    /// <summary>
    /// One row of the figure. The parent is a path from the root, empty for the root itself, and
    /// the position and rotation are local to that parent. The size depends on the collider: full
    /// extents for a box, radius in X and height in Y for a capsule, radius in X for a sphere.
    /// Twist and swings are joint limits in degrees to either side of the rest pose.
    /// </summary>
    private sealed record Limb(string name, string parent, Vector3 at, Quaternion rotation, float mass, ColliderKind kind, Vector3 size,
        float twist, float swing1, float swing2);

    /// <summary>
    /// None leaves a limb without collider, body or joint, so it simply rides on its parent, as
    /// hands, feet and the head's shadow do.
    /// </summary>
    private enum ColliderKind { None, Box, Capsule, Sphere }

    /// <summary>
    /// Turns about the X axis in degrees. A limb hangs along -Y, so a negative pitch swings it
    /// forward: the thigh at -85 is almost level, and the shin's 80 on top of it leaves -5, almost
    /// straight down.
    /// </summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>The figure's tree; with <paramref name="physics"/> its bodies, colliders, joints, faces and arm solvers.</summary>
    public static GameObject Figure(string name, DriverFigure.Build b, DriverLook l, bool physics)
    {
        const float t = DriverFigure.TorsoHeight;
        float sw = b.shoulderWidth;
        // The pelvis position and the arm and leg pitches are repeated in RidingAnimation as its
        // hips and limb rest, so changing them here alone would make the rider jump when the
        // animation takes over.
        Limb[] limbs =
        [
            new("Pelvis", "", new(0f, 0.1f, -0.05f), Quaternion.Identity, 12f, ColliderKind.Box, new(b.hipWidth, 0.18f, 0.23f), 0f, 0f, 0f),
            new("MiddleSpine", "Pelvis", new(0f, 0.1f, 0f), Quaternion.Identity, 14f, ColliderKind.Box, new(b.chestWidth, t, 0.24f), 25f, 35f, 25f),
            new("Head", "Pelvis/MiddleSpine", new(0f, DriverFigure.NeckY, 0f), Quaternion.Identity, 5f, ColliderKind.Sphere, new(0.16f, 0f, 0f), 45f, 40f, 35f),
            new("HeadShadow", "Pelvis/MiddleSpine", new(0f, DriverFigure.NeckY, 0f), Quaternion.Identity, 0f, ColliderKind.None, default, 0f, 0f, 0f),
            new("UpperArmLeft", "Pelvis/MiddleSpine", new(-sw, t - 0.06f, 0f), Pitch(-55f), 2.5f, ColliderKind.Capsule, new(0.055f, DriverFigure.UpperArm, 0f), 50f, 80f, 70f),
            new("LowerArmLeft", "Pelvis/MiddleSpine/UpperArmLeft", new(0f, -DriverFigure.UpperArm, 0f), Pitch(-30f), 1.8f, ColliderKind.Capsule, new(0.05f, DriverFigure.LowerArm + 0.08f, 0f), 40f, 70f, 15f),
            new("HandLeft", "Pelvis/MiddleSpine/UpperArmLeft/LowerArmLeft", new(0f, -DriverFigure.LowerArm, 0f), Quaternion.Identity, 0f, ColliderKind.None, default, 0f, 0f, 0f),
            new("UpperArmRight", "Pelvis/MiddleSpine", new(sw, t - 0.06f, 0f), Pitch(-55f), 2.5f, ColliderKind.Capsule, new(0.055f, DriverFigure.UpperArm, 0f), 50f, 80f, 70f),
            new("LowerArmRight", "Pelvis/MiddleSpine/UpperArmRight", new(0f, -DriverFigure.UpperArm, 0f), Pitch(-30f), 1.8f, ColliderKind.Capsule, new(0.05f, DriverFigure.LowerArm + 0.08f, 0f), 40f, 70f, 15f),
            new("HandRight", "Pelvis/MiddleSpine/UpperArmRight/LowerArmRight", new(0f, -DriverFigure.LowerArm, 0f), Quaternion.Identity, 0f, ColliderKind.None, default, 0f, 0f, 0f),
            new("UpperLegLeft", "Pelvis", new(-b.hipWidth / 2f + 0.07f, -0.02f, 0f), Pitch(-85f), 7f, ColliderKind.Capsule, new(0.075f, DriverFigure.UpperLeg, 0f), 25f, 60f, 30f),
            new("LowerLegLeft", "Pelvis/UpperLegLeft", new(0f, -DriverFigure.UpperLeg, 0f), Pitch(80f), 4f, ColliderKind.Capsule, new(0.06f, DriverFigure.LowerLeg + 0.06f, 0f), 10f, 65f, 8f),
            new("FootLeft", "Pelvis/UpperLegLeft/LowerLegLeft", new(0f, -DriverFigure.LowerLeg, 0f), Quaternion.Identity, 0f, ColliderKind.None, default, 0f, 0f, 0f),
            new("UpperLegRight", "Pelvis", new(b.hipWidth / 2f - 0.07f, -0.02f, 0f), Pitch(-85f), 7f, ColliderKind.Capsule, new(0.075f, DriverFigure.UpperLeg, 0f), 25f, 60f, 30f),
            new("LowerLegRight", "Pelvis/UpperLegRight", new(0f, -DriverFigure.UpperLeg, 0f), Pitch(80f), 4f, ColliderKind.Capsule, new(0.06f, DriverFigure.LowerLeg + 0.06f, 0f), 10f, 65f, 8f),
            new("FootRight", "Pelvis/UpperLegRight/LowerLegRight", new(0f, -DriverFigure.LowerLeg, 0f), Quaternion.Identity, 0f, ColliderKind.None, default, 0f, 0f, 0f),
        ];

        var root = GameObject.CreateTemplate(name);
        // Parents must come before their children in the table: the parent is looked up in the
        // tree built so far, and a joint needs the parent's body to exist already.
        foreach (var limb in limbs)
        {
            if (!physics && limb.name == "HeadShadow") continue;
            var parent = limb.parent.Length == 0 ? root.transform : root.transform.Find(limb.parent)!;
            var go = new GameObject(limb.name, parent);
            go.transform.SetLocalPositionAndRotation(limb.at, limb.rotation);
            // Every limb gets a filter, even the shadow twin, for which MeshOf returns null and
            // which has to wait for the head's mesh.
            var filter = go.AddComponent<MeshFilter>();
            if (MeshOf(limb.name, b, l) is { } mesh)
            {
                filter.sharedMesh = mesh;
                var look = go.AddComponent<MeshRenderer>();
                look.sharedMaterial = VehicleKit.solid;
                // The head casts through its shadow twin, which the driver gives the head's mesh.
                if (limb.name == "Head" && physics) look.shadowCastingMode = ShadowCastingMode.Off;
            }
            else if (limb.name == "HeadShadow")
            {
                var shadow = go.AddComponent<MeshRenderer>();
                shadow.sharedMaterial = VehicleKit.solid;
                shadow.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
            }
            // Costumes and the ghost stop here as bare meshes, with no layer, body, landing effect
            // or face.
            if (!physics) continue;
            go.layer = GameLayers.Driver;
            if (limb.kind != ColliderKind.None) AddBody(go, limb, parent);
            Landing(go, limb.name);
            if (limb.name == "Head") Faces(go.transform);
        }
        // Runs after the loop because each solver needs the whole arm in place, down to the hand.
        // The elbow angles mirror each other, and the solvers start disabled.
        if (physics)
        {
            foreach (var side in new[] { "Left", "Right" })
            {
                var upper = root.transform.Find("Pelvis/MiddleSpine/UpperArm" + side)!;
                var ik = upper.gameObject.AddComponent<ArmIK>();
                ik.forearm = upper.Find("LowerArm" + side);
                ik.hand = ik.forearm!.Find("Hand" + side);
                ik.elbowAngle = side == "Left" ? -60f : 60f;
                ik.enabled = false;
            }
            // The loop sets the layer on the limbs only, so the root needs its own.
            root.layer = GameLayers.Driver;
        }
        return root;
    }

    /// <summary>
    /// Picks a limb's mesh and colours. A look without a second shirt colour has bare forearms,
    /// while a striped one has sleeves to the wrist. Thickness scales with the build, but the
    /// collider radii in the limb table do not.
    /// </summary>
    private static Mesh? MeshOf(string limb, DriverFigure.Build b, DriverLook l) => limb switch
    {
        "Pelvis" => DriverFigure.Pelvis(b, l),
        "MiddleSpine" => DriverFigure.Torso(b, l),
        "Head" => DriverFigure.Head(b, l),
        "UpperArmLeft" or "UpperArmRight" => DriverFigure.Limb(limb, DriverFigure.UpperArm, 0.1f * b.limbs, l.shirt),
        "LowerArmLeft" or "LowerArmRight" => DriverFigure.Limb(limb, DriverFigure.LowerArm, 0.085f * b.limbs, l.shirt2 is null ? l.skin : l.shirt, l.gloves),
        "HandLeft" or "HandRight" => DriverFigure.Hand(l),
        "UpperLegLeft" or "UpperLegRight" => DriverFigure.Limb(limb, DriverFigure.UpperLeg, 0.14f * b.limbs, l.legs ?? l.trousers),
        "LowerLegLeft" or "LowerLegRight" => DriverFigure.Limb(limb, DriverFigure.LowerLeg, 0.11f * b.limbs, l.legs ?? l.trousers, l.shoes),
        "FootLeft" or "FootRight" => DriverFigure.Foot(l),
        _ => null,
    };

    /// <summary>
    /// Gives a limb its collider and body, then joins it to its parent's body. The collider is
    /// placed relative to the limb's pivot, which sits at the joint and not at the middle.
    /// </summary>
    private static void AddBody(GameObject go, Limb limb, Transform parent)
    {
        switch (limb.kind)
        {
            case ColliderKind.Box:
                var box = go.AddComponent<BoxCollider>();
                box.size = limb.size;
                // The torso's pivot is at its base, so the box is raised by half its height to
                // stand on it; the pelvis box is centred on its pivot.
                box.center = limb.name == "MiddleSpine" ? new Vector3(0f, limb.size.Y / 2f, 0f) : Vector3.Zero;
                break;
            case ColliderKind.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = limb.size.X;
                capsule.height = limb.size.Y;
                capsule.direction = 1;
                // Puts the capsule's upper end one radius above the joint and lets the rest hang
                // down. For the shin, radius 0.06 and height LowerLeg + 0.06 make the lower end
                // fall exactly at -LowerLeg, where the foot is attached.
                capsule.center = new Vector3(0f, -limb.size.Y / 2f + limb.size.X, 0f);
                break;
            case ColliderKind.Sphere:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = limb.size.X;
                // With a radius of 0.16 the sphere spans from -0.01 to 0.31 above the neck pivot.
                sphere.center = new Vector3(0f, 0.15f, 0f);
                break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = limb.mass;
        // Kinematic bodies follow their transforms, so the limbs hold the seated pose until this
        // is switched off.
        rb.isKinematic = true;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.drag = 0.1f;
        rb.angularDrag = 0.5f;
        // The pelvis hangs from the root, which has no body, so it gets no joint and is the free
        // start of the chain.
        if (parent.GetComponent<Rigidbody>() is not { } parentBody) return;
        var joint = go.AddComponent<CharacterJoint>();
        joint.connectedBody = parentBody;
        // Twist runs along the limb and the first swing is the forward and backward bend. Limits
        // count from the pose at creation: a shin resting at 80 with a swing of 65 bends between
        // 15 and 145 degrees, while its second swing of 8 keeps the knee close to a hinge.
        joint.axis = Vector3.UnitY;
        joint.swingAxis = Vector3.UnitX;
        joint.lowTwistLimit = new SoftJointLimit(-limb.twist);
        joint.highTwistLimit = new SoftJointLimit(limb.twist);
        joint.swing1Limit = new SoftJointLimit(limb.swing1);
        joint.swing2Limit = new SoftJointLimit(limb.swing2);
    }

    /// <summary>
    /// The thrown driver's landings: the trunk raises dust with a thud, and a hard knock of the head draws the
    /// driver's own groan; each makes the driver wince.
    /// </summary>
    private static void Landing(GameObject limb, string name)
    {
        // Arms and legs get no effect, so a tumble sounds from the trunk and head only.
        if (name is not ("Pelvis" or "MiddleSpine" or "Head")) return;
        var impact = limb.AddComponent<ImpactEffect>();
        if (name == "Head")
        {
            impact.fxType = FXManager.FXType.None;
            impact.soundType = AudioManager.SoundType.PlayerHurt;
            // Only the head sets its own threshold and rate; the pelvis and torso keep the
            // component's defaults.
            impact.impactMagnitude = HeadKnockSpeed;
            impact.maxRate = 0.6f;
            return;
        }
        impact.fxType = FXManager.FXType.SmallDustImpact;
        impact.soundType = AudioManager.SoundType.SmallDustImpact;
    }

    /// <summary>Least speed of a knock of the head that draws a groan.</summary>
    public const float HeadKnockSpeed = 4f;

    /// <summary>
    /// Hangs the stars' anchor and all the faces on the head. The anchor at 0.36 lies 0.05 above
    /// the top of the head's collider.
    /// </summary>
    private static void Faces(Transform head)
    {
        VehicleKit.Anchor(head, Driver.DizzyStarsPosName, new Vector3(0f, 0.36f, 0f));
        foreach (var face in Driver.FaceNames)
        {
            var go = VehicleKit.Model(face, head, DriverFigure.Face(face), VehicleKit.solid);
            go.layer = GameLayers.Driver;
            // On the head's skin, so wholly inside the head's own shadow: casting would only add triangles to the map.
            go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
            // All faces are built at once and just this one starts active; if the name were
            // missing from FaceNames, the head would start without a face.
            go.SetActive(face == "Face_Happy");
        }
    }

    /// <summary>
    /// Builds the ring of stars as a single mesh with its looping sound.
    /// </summary>
    private static GameObject Stars()
    {
        var root = GameObject.CreateTemplate("DizzyStars");
        var parts = new List<VehiclePart>();
        for (int i = 0; i < 5; i++)
        {
            // Spaces five stars 72 degrees apart on a circle of radius 0.28; the second, for
            // example, lands near x 0.087, z 0.266.
            float a = i * MathF.Tau / 5f;
            float x = MathF.Cos(a) * 0.28f, z = MathF.Sin(a) * 0.28f;
            parts.Add(VehiclePart.Spike(0.08f, 0.09f, x, 0.04f, z, new Color(1f, 0.85f, 0.1f)));
            // The same spike turned over and set 0.08 lower, so each star points both up and down.
            parts.Add(VehiclePart.Spike(0.08f, 0.09f, x, -0.04f, z, new Color(1f, 0.85f, 0.1f), 180f));
        }
        VehicleKit.Model("Stars", root.transform, VehicleKit.Combine("DizzyStars", parts), VehicleKit.solid);
        var source = root.AddComponent<AudioSource>();
        source.clip = SoundBank.DizzyStars();
        source.loop = true;
        // The sound needs no call to start: it plays as soon as an instance becomes active and
        // loops until that instance is switched off or destroyed.
        source.playOnAwake = true;
        root.AddComponent<DizzyStars>().sound = source;
        return root;
    }
}
