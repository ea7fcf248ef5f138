/*
 * Assembles a driver's body from boxes, balls, tubes and spikes, one mesh per body part, coloured
 * by a DriverLook and, for the trunk and head, shaped by a Build. Pelvis, Torso and Head each
 * start a list of parts, add what look and build call for, and pass it to VehicleKit.Combine; Head
 * gets its hat from Headwear. Face is a mesh apart from Head but uses the same space, so the two
 * must keep matching positions. Nothing is kept between calls, so a new look means building its
 * meshes anew. Positions give a part's centre, and sizes are full widths, not radii.
 */
using static Velkin.Game.Content.Vehicles.VehiclePart;
using Velkin.Game.Content.Vehicles;

namespace Velkin.Game.Content.Drivers;

/// <summary>
/// The meshes of a driver figure, each in its limb's own space (origin at the joint, the bone along −y),
/// for a look and a build: Brob broad with a belly; Zeela a woman's figure, narrow shoulders and waist over
/// wider hips, slimmer limbs, long hair down her back under any hat that leaves it free, lashes and a bust.
/// </summary>
public static class DriverFigure
{
    /// <summary>A figure's proportions; <paramref name="limbs"/> scales the arms' and legs' thickness.</summary>
    public sealed record Build(float shoulderWidth, float chestWidth, float hipWidth, float belly, bool female, float waist, float limbs);

    /// <summary>
    /// His waist has no effect, since Torso reads it for a female build alone; the belly of 0.05 is
    /// what adds the belly box.
    /// </summary>
    public static readonly Build Brob = new(0.22f, 0.38f, 0.34f, 0.05f, false, 0.38f, 1f);
    public static readonly Build Zeela = new(0.17f, 0.29f, 0.34f, 0f, true, 0.22f, 0.82f);

    private static readonly Color Lash = new(0.1f, 0.07f, 0.06f);

    /// <summary>
    /// NeckY lies 0.03 above the top of the torso; the neck tube in Torso runs from 0.43 to 0.49
    /// and so bridges that gap.
    /// </summary>
    public const float TorsoHeight = 0.44f, NeckY = 0.47f, UpperArm = 0.27f, LowerArm = 0.25f, UpperLeg = 0.4f, LowerLeg = 0.38f;

    private static readonly Color EyeWhite = new(0.97f, 0.97f, 0.97f);
    private static readonly Color Pupil = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Mouth = new(0.45f, 0.08f, 0.1f);

    public static Mesh Pelvis(Build b, DriverLook l)
    {
        // The hip box reaches from -0.065 to 0.105. The belt band is 0.01 wider and deeper so that
        // it shows outside the box; without a belt colour it blends into the trousers.
        var parts = new List<VehiclePart>
        {
            Box(b.hipWidth, 0.17f, 0.23f, 0f, 0.02f, 0f, l.trousers),
            Box(b.hipWidth + 0.01f, 0.05f, 0.24f, 0f, 0.09f, 0f, l.belt ?? l.trousers),
        };
        // A skirt flares from the waist over the thighs; the long one of a gown or robe falls to the knees.
        if (l.skirt is { } skirt)
        {
            // A cone from inside the waist, wide enough at the hips' lower edge to cover them, its hem at mid-thigh
            // (at the knee when long).
            const float tip = 0.2f, hipBottom = -0.065f;
            // hipBottom is the lower edge of the hip box (0.02 - 0.17 / 2), so the two must change
            // together. The extra 0.01 keeps the cloth clear of the box's sides.
            float hem = l.longSkirt ? -0.4f : -0.26f, hip = b.hipWidth / 2f + 0.01f;
            // By similar triangles: the cone widens in step with the distance below its tip and
            // must measure hip at hipBottom. Hips 0.34 wide give a hip of 0.18, so the short hem's
            // radius is 0.18 * 0.46 / 0.265, about 0.31, and the long one's 0.18 * 0.6 / 0.265,
            // about 0.41.
            float radius = hip * (tip - hem) / (tip - hipBottom);
            parts.Add(Spike(radius * 2f, tip - hem, 0f, (tip + hem) / 2f, 0f, skirt));
        }
        return VehicleKit.Combine("Pelvis", parts);
    }

    public static Mesh Torso(Build b, DriverLook l)
    {
        // The chest band is drawn for every look; with no second colour it takes the shirt's.
        var stripe = l.shirt2 ?? l.shirt;
        var parts = new List<VehiclePart>
        {
            Box(b.chestWidth, TorsoHeight, 0.22f, 0f, TorsoHeight / 2f, 0f, l.shirt),
            Box(b.chestWidth + 0.01f, 0.07f, 0.225f, 0f, TorsoHeight * 0.55f, 0f, stripe),
            Ball(b.chestWidth * 0.9f, 0.16f, 0.22f, 0f, TorsoHeight - 0.02f, 0f, l.shirt),
            Tube(0.09f, 0.06f, 0f, TorsoHeight + 0.02f, 0f, l.skin),
        };
        // The chest box must stay first in the list, because it is replaced here by index. The
        // three boxes that take its place span about 0.196 to 0.438, 0.066 to 0.198 and 0 to
        // 0.079, overlapping a little so that no gap opens between them.
        if (b.female)
        {
            // The waist narrows under the chest and widens again to the hips; the bust sits high on the chest.
            parts[0] = Box(b.chestWidth, TorsoHeight * 0.55f, 0.2f, 0f, TorsoHeight * 0.72f, 0f, l.shirt);
            parts.Add(Box(b.waist, TorsoHeight * 0.3f, 0.18f, 0f, TorsoHeight * 0.3f, 0f, l.shirt));
            parts.Add(Box((b.waist + b.hipWidth) / 2f, TorsoHeight * 0.18f, 0.21f, 0f, TorsoHeight * 0.09f, 0f, l.shirt));
            foreach (float x in new[] { -0.065f, 0.065f }) parts.Add(Ball(0.12f, 0.11f, 0.09f, x, TorsoHeight * 0.66f, 0.075f, l.shirt));
        }
        // A belly is the shirt's lower front let out, not a ball of its own: a ball read as a thing worn on the belly.
        if (b.belly > 0f) parts.Add(Box(b.chestWidth * 0.92f, 0.2f, 0.22f + b.belly * 0.4f, 0f, 0.12f, b.belly * 0.4f, l.shirt));
        // Hangs just behind the back, which ends at z -0.11, and shares the hat's colour.
        if (l.cape) parts.Add(Box(b.chestWidth + 0.04f, TorsoHeight + 0.12f, 0.03f, 0f, TorsoHeight / 2f - 0.04f, -0.13f, l.hatColor));
        // Tilted by 100 degrees so that the point faces backwards and slightly down, with its base
        // sunk into the torso.
        if (l.tail) parts.Add(Spike(0.14f, 0.45f, 0f, 0.02f, -0.3f, l.shirt, -100f));
        return VehicleKit.Combine("MiddleSpine", parts);
    }

    public static Mesh Head(Build b, DriverLook l)
    {
        // Measured from the neck joint, the skull reaches from -0.01 to 0.31 and its front to z
        // 0.15. Eyes and mouth are left to Face, so an expression can change without rebuilding
        // the head.
        var parts = new List<VehiclePart>
        {
            Ball(0.3f, 0.32f, 0.3f, 0f, 0.15f, 0f, l.skin),
            Ball(0.06f, 0.07f, 0.05f, 0f, 0.13f, 0.15f, l.redNose ? new Color(0.9f, 0.1f, 0.1f) : l.skin * 0.95f),
            Ball(0.05f, 0.08f, 0.05f, -0.15f, 0.15f, 0f, l.skin),
            Ball(0.05f, 0.08f, 0.05f, 0.15f, 0.15f, 0f, l.skin),
        };
        parts.AddRange(Headwear(b, l));
        if (b.female)
        {
            // Lashes belong to the head, so they stay whichever face is shown. They sit just above
            // the eyes, which Face centres on 0.18, and the tilt changes sign with x so that the
            // sides mirror each other.
            foreach (float x in new[] { -0.06f, 0.06f }) parts.Add(Box(0.075f, 0.014f, 0.02f, x, 0.222f, 0.14f, Lash, 0f, 0f, x < 0 ? 12f : -12f));
            if (LeavesHairFree(l.hat))
            {
                // Long hair falls from under the hat down to the shoulders at the back.
                parts.Add(Ball(0.31f, 0.34f, 0.16f, 0f, 0.08f, -0.11f, l.hair));
                parts.Add(Box(0.26f, 0.22f, 0.08f, 0f, -0.02f, -0.12f, l.hair));
            }
        }
        return VehicleKit.Combine("Head", parts);
    }

    /// <summary>Whether long hair shows under the headwear: helmets, masks and hoods close over it.</summary>
    public static bool LeavesHairFree(Headwear hat) => hat is not (Velkin.Game.Content.Drivers.Headwear.SpaceHelmet or Velkin.Game.Content.Drivers.Headwear.DivingMask
        or Velkin.Game.Content.Drivers.Headwear.RobotHead or Velkin.Game.Content.Drivers.Headwear.KnightHelm or Velkin.Game.Content.Drivers.Headwear.Bandages or Velkin.Game.Content.Drivers.Headwear.Hood or Velkin.Game.Content.Drivers.Headwear.Nemes);

    /// <summary>
    /// Yields the parts of the hat, and the hair cap where it shows, for Head to append. A value
    /// without a case yields nothing and leaves the skull bare. In expressions this method's name
    /// hides the enum of the same name, which is why the cases write the enum out in full.
    /// </summary>
    private static IEnumerable<VehiclePart> Headwear(Build b, DriverLook l)
    {
        var c = l.hatColor;
        // Used by Hair, HornedHelm and Antennae. The other cases draw no hair cap, so beside a
        // Mohawk or under a Beret the skull itself shows.
        var hair = Ball(0.32f, 0.22f, 0.33f, 0f, 0.22f, -0.02f, l.hair);
        switch (l.hat)
        {
            case Velkin.Game.Content.Drivers.Headwear.Hair:
                yield return hair;
                if (b.female)
                {
                    yield return Ball(0.12f, 0.2f, 0.12f, 0f, 0.16f, -0.19f, l.hair);
                    yield return Box(0.26f, 0.05f, 0.06f, 0f, 0.27f, 0.12f, l.hair);
                }
                break;
            case Velkin.Game.Content.Drivers.Headwear.Cap:
                yield return Ball(0.32f, 0.2f, 0.32f, 0f, 0.24f, 0f, c);
                yield return Box(0.2f, 0.02f, 0.12f, 0f, 0.23f, 0.18f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.RaceHelmet:
                yield return Ball(0.36f, 0.36f, 0.36f, 0f, 0.17f, -0.01f, c);
                yield return Box(0.24f, 0.07f, 0.04f, 0f, 0.2f, 0.16f, new Color(0.1f, 0.1f, 0.15f));
                yield return Box(0.06f, 0.03f, 0.34f, 0f, 0.34f, -0.01f, Color.white);
                break;
            case Velkin.Game.Content.Drivers.Headwear.ChefHat:
                yield return Tube(0.27f, 0.16f, 0f, 0.33f, 0f, c);
                yield return Ball(0.36f, 0.2f, 0.36f, 0f, 0.44f, 0f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Tricorn:
                yield return Tube(0.42f, 0.03f, 0f, 0.28f, 0f, c);
                yield return Spike(0.3f, 0.16f, 0f, 0.36f, 0f, c);
                yield return Ball(0.06f, 0.06f, 0.02f, 0f, 0.33f, 0.15f, Color.white);
                break;
            case Velkin.Game.Content.Drivers.Headwear.SpaceHelmet:
                yield return Ball(0.44f, 0.44f, 0.44f, 0f, 0.16f, 0f, c);
                yield return Ball(0.3f, 0.24f, 0.14f, 0f, 0.16f, 0.16f, new Color(0.2f, 0.35f, 0.6f));
                break;
            case Velkin.Game.Content.Drivers.Headwear.KnightHelm:
                yield return Tube(0.34f, 0.38f, 0f, 0.16f, 0f, c);
                yield return Box(0.22f, 0.03f, 0.02f, 0f, 0.18f, 0.17f, new Color(0.1f, 0.1f, 0.1f));
                yield return Spike(0.06f, 0.18f, 0f, 0.42f, 0f, new Color(0.85f, 0.12f, 0.1f));
                break;
            case Velkin.Game.Content.Drivers.Headwear.CowboyHat:
                yield return Tube(0.52f, 0.03f, 0f, 0.27f, 0f, c);
                yield return Tube(0.26f, 0.16f, 0f, 0.35f, 0f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.DivingMask:
                yield return Ball(0.42f, 0.42f, 0.42f, 0f, 0.16f, 0f, c);
                // Turned 90 degrees about x so that the tube's round end faces forward; it stands
                // out 0.02 past the helmet's front at z 0.21.
                yield return Tube(0.2f, 0.06f, 0f, 0.17f, 0.2f, new Color(0.4f, 0.6f, 0.75f), 90f);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Bandages:
                // Four bands at heights 0.06, 0.13, 0.2 and 0.27, tilted by -8, -3, 2 and 7
                // degrees, take turns between the full colour and one scaled to 0.9. The head
                // shows through between them.
                for (int i = 0; i < 4; i++) yield return Tube(0.32f, 0.04f, 0f, 0.06f + i * 0.07f, 0f, i % 2 == 0 ? c : c * 0.9f, i * 5f - 8f);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Hood:
                yield return Ball(0.33f, 0.34f, 0.33f, 0f, 0.16f, -0.01f, c);
                yield return Box(0.3f, 0.04f, 0.02f, 0f, 0.06f, 0.15f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.HornedHelm:
                yield return hair with { color = l.hair };
                yield return Ball(0.34f, 0.2f, 0.34f, 0f, 0.26f, 0f, c);
                // A positive turn about z leans a point towards -x, so the horn at -0.17 takes 40
                // and its twin -40 to make both lean outwards.
                yield return Spike(0.07f, 0.2f, -0.17f, 0.33f, 0f, Color.white, 0f, 0f, 40f);
                yield return Spike(0.07f, 0.2f, 0.17f, 0.33f, 0f, Color.white, 0f, 0f, -40f);
                break;
            case Velkin.Game.Content.Drivers.Headwear.RobotHead:
                yield return Box(0.34f, 0.34f, 0.32f, 0f, 0.16f, 0f, c);
                yield return Tube(0.02f, 0.14f, 0f, 0.39f, 0f, Color.grey);
                yield return Ball(0.05f, 0.05f, 0.05f, 0f, 0.47f, 0f, new Color(0.9f, 0.15f, 0.1f));
                break;
            case Velkin.Game.Content.Drivers.Headwear.ClownWig:
                yield return Ball(0.2f, 0.2f, 0.2f, -0.15f, 0.22f, -0.02f, c);
                yield return Ball(0.2f, 0.2f, 0.2f, 0.15f, 0.22f, -0.02f, c);
                yield return Ball(0.22f, 0.16f, 0.22f, 0f, 0.3f, -0.04f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.PointedHat:
                yield return Tube(0.36f, 0.03f, 0f, 0.27f, 0f, c);
                yield return Spike(0.28f, 0.38f, 0f, 0.46f, -0.02f, c, -10f);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Beanie:
                yield return Ball(0.33f, 0.24f, 0.33f, 0f, 0.23f, 0f, c);
                yield return Tube(0.33f, 0.05f, 0f, 0.2f, 0f, c * 0.85f);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Bolts:
                yield return Box(0.3f, 0.1f, 0.3f, 0f, 0.29f, 0f, c);
                yield return Tube(0.04f, 0.1f, -0.17f, 0.1f, 0f, Color.grey, 0f, 0f, 90f);
                yield return Tube(0.04f, 0.1f, 0.17f, 0.1f, 0f, Color.grey, 0f, 0f, 90f);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Mohawk:
                yield return Box(0.05f, 0.16f, 0.3f, 0f, 0.33f, -0.02f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Beret:
                yield return Ball(0.34f, 0.08f, 0.32f, 0.03f, 0.29f, 0f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.StrawHat:
                yield return Tube(0.56f, 0.02f, 0f, 0.27f, 0f, c);
                yield return Tube(0.28f, 0.12f, 0f, 0.32f, 0f, c);
                yield return Tube(0.29f, 0.03f, 0f, 0.29f, 0f, new Color(0.8f, 0.15f, 0.1f));
                break;
            case Velkin.Game.Content.Drivers.Headwear.Deerstalker:
                yield return Ball(0.33f, 0.22f, 0.34f, 0f, 0.24f, 0f, c);
                yield return Box(0.16f, 0.02f, 0.1f, 0f, 0.22f, 0.18f, c);
                yield return Box(0.16f, 0.02f, 0.1f, 0f, 0.22f, -0.18f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Antennae:
                yield return hair with { color = c };
                // Each stalk is 0.2 long and leans 15 degrees, which puts its tip about 0.096 to
                // the side and 0.477 up; the balls at 0.1 and 0.48 sit on those tips and must move
                // if the lean or length changes.
                yield return Tube(0.02f, 0.2f, -0.07f, 0.38f, 0f, c, 0f, 0f, 15f);
                yield return Tube(0.02f, 0.2f, 0.07f, 0.38f, 0f, c, 0f, 0f, -15f);
                yield return Ball(0.06f, 0.06f, 0.06f, -0.1f, 0.48f, 0f, c);
                yield return Ball(0.06f, 0.06f, 0.06f, 0.1f, 0.48f, 0f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Crest:
                // Each spike sits 0.03 lower, 0.08 further back and 20 degrees more tilted than
                // the one before, from upright at z 0.06 to 60 degrees at z -0.18, so the row
                // follows the curve of the skull.
                for (int i = 0; i < 4; i++) yield return Spike(0.07f, 0.12f, 0f, 0.3f - i * 0.03f, 0.06f - i * 0.08f, c, -20f * i);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Nemes:
                yield return Ball(0.34f, 0.24f, 0.34f, 0f, 0.23f, 0f, c);
                yield return Box(0.06f, 0.28f, 0.1f, -0.17f, 0.05f, 0f, c);
                yield return Box(0.06f, 0.28f, 0.1f, 0.17f, 0.05f, 0f, c);
                yield return Box(0.34f, 0.04f, 0.35f, 0f, 0.23f, 0f, new Color(0.15f, 0.25f, 0.65f));
                break;
            case Velkin.Game.Content.Drivers.Headwear.Kabuto:
                yield return Ball(0.36f, 0.24f, 0.36f, 0f, 0.24f, 0f, c);
                yield return Tube(0.46f, 0.03f, 0f, 0.17f, -0.03f, c, -10f);
                yield return Spike(0.16f, 0.1f, 0f, 0.35f, 0.14f, new Color(0.95f, 0.75f, 0.15f), 30f);
                break;
            case Velkin.Game.Content.Drivers.Headwear.SunHat:
                yield return Tube(0.5f, 0.02f, 0f, 0.26f, 0f, c);
                yield return Ball(0.3f, 0.18f, 0.3f, 0f, 0.28f, 0f, c);
                break;
            case Velkin.Game.Content.Drivers.Headwear.Bobble:
                yield return Tube(0.34f, 0.06f, 0f, 0.26f, 0f, Color.white);
                // The backward tilt carries the cone's point to about y 0.57, z -0.11, which is
                // where the white ball below is placed.
                yield return Spike(0.32f, 0.3f, 0f, 0.43f, -0.05f, c, -25f);
                yield return Ball(0.09f, 0.09f, 0.09f, 0f, 0.55f, -0.13f, Color.white);
                // Sits on the chin, below the mouth at about 0.08. It comes with the hat, so both
                // drivers get it.
                yield return Ball(0.26f, 0.12f, 0.12f, 0f, 0.03f, 0.1f, Color.white);
                break;
        }
    }

    /// <summary>
    /// Hangs from the joint at the origin down to -length. The ball closes the gap that would open
    /// when the joint bends. The end band is 5% thicker so that it shows around the tube, and its
    /// lower edge meets -length exactly; without a cuff colour it matches the limb.
    /// </summary>
    public static Mesh Limb(string name, float length, float thickness, Color color, Color? cuff = null) => VehicleKit.Combine(name,
    [
        Tube(thickness, length, 0f, -length / 2f, 0f, color),
        Ball(thickness, thickness, thickness, 0f, 0f, 0f, color),
        Tube(thickness * 1.05f, 0.04f, 0f, -length + 0.02f, 0f, cuff ?? color),
    ]);

    /// <summary>
    /// Without gloves the hand takes the skin colour. The smaller ball, the thumb, is at +x, and no
    /// side is passed in, so the mesh is the same for left and right.
    /// </summary>
    public static Mesh Hand(DriverLook l) => VehicleKit.Combine("Hand",
    [
        Ball(0.08f, 0.1f, 0.06f, 0f, -0.04f, 0f, l.gloves ?? l.skin),
        Ball(0.03f, 0.06f, 0.03f, 0.04f, -0.02f, 0.02f, l.gloves ?? l.skin),
    ]);

    /// <summary>
    /// Set 0.05 forward, so the heel lies 0.05 behind the joint and the toes 0.15 ahead. The sole
    /// is slightly larger than the shoe, and its underside at -0.065 is the foot's lowest point.
    /// </summary>
    public static Mesh Foot(DriverLook l) => VehicleKit.Combine("Foot",
    [
        Box(0.1f, 0.07f, 0.2f, 0f, -0.02f, 0.05f, l.shoes),
        Box(0.105f, 0.02f, 0.21f, 0f, -0.055f, 0.05f, l.shoes * 0.6f),
    ]);

    /// <summary>One face: eyes and mouth on the front of the head.</summary>
    public static Mesh Face(string name)
    {
        var parts = new List<VehiclePart>();
        // Adds to the list of the enclosing method. The whites sit at about the skull's surface
        // for x 0.06, y 0.18, and the pupils 0.015 further forward so that the whites do not
        // swallow them; a pupil of 0 leaves them out.
        void Eyes(float h, float pupil)
        {
            foreach (float x in new[] { -0.06f, 0.06f })
            {
                parts.Add(Ball(0.06f, h, 0.03f, x, 0.18f, 0.135f, EyeWhite));
                if (pupil > 0f) parts.Add(Ball(pupil, pupil, 0.02f, x, 0.18f, 0.15f, Pupil));
            }
        }
        switch (name)
        {
            case "Face_Happy":
                Eyes(0.06f, 0.03f);
                parts.Add(Ball(0.12f, 0.05f, 0.03f, 0f, 0.08f, 0.135f, Mouth));
                parts.Add(Box(0.12f, 0.02f, 0.02f, 0f, 0.095f, 0.15f, EyeWhite));
                break;
            case "Face_Shock":
                Eyes(0.08f, 0.025f);
                parts.Add(Ball(0.07f, 0.09f, 0.03f, 0f, 0.07f, 0.135f, Mouth));
                break;
            case "Face_Wince":
                // Slanted strokes stand in for the eyes. The tilt has the opposite sign to the
                // lashes', so these run down towards the nose.
                foreach (float x in new[] { -0.06f, 0.06f }) parts.Add(Box(0.06f, 0.015f, 0.02f, x, 0.18f, 0.145f, Pupil, 0f, 0f, x < 0 ? -15f : 15f));
                parts.Add(Box(0.11f, 0.03f, 0.02f, 0f, 0.08f, 0.145f, EyeWhite));
                // Lies slightly in front of the white box, or the line between the teeth would be
                // hidden inside it.
                parts.Add(Box(0.11f, 0.008f, 0.02f, 0f, 0.08f, 0.152f, Pupil));
                break;
            // An unlisted name ends here with narrow lines for eyes and a small mouth. A misspelt
            // name therefore raises no error but shows this face.
            default:
                foreach (float x in new[] { -0.06f, 0.06f }) parts.Add(Box(0.06f, 0.012f, 0.02f, x, 0.175f, 0.145f, Pupil));
                parts.Add(Ball(0.08f, 0.03f, 0.02f, 0f, 0.085f, 0.14f, Mouth));
                break;
        }
        return VehicleKit.Combine(name, parts);
    }
}
