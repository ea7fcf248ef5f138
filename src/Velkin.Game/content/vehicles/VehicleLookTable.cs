/*
 * Holds the shape, colour and handling data of the cars and two-wheelers as records that are built
 * once, when the type's static fields initialise. Hex unpacks colour numbers, Wheels fills in a
 * usual set of wheels, and Pair, Pairs and Row expand a part description into several, which the
 * records in Cars and Bikes spread into their extras. Nothing is drawn here: a part is a plain
 * value, and VehicleKit.Combine turns a list of them into one mesh. Static fields initialise from
 * top to bottom, so the colours and the empty array must stay above the lists and ghosts that read
 * them.
 */
using static Velkin.Game.Content.Vehicles.VehiclePart;

namespace Velkin.Game.Content.Vehicles;

/// <summary>The look of every vehicle of the catalogue, by template name: one record each.</summary>
public static class VehicleLookTable
{
    /// <summary>
    /// Takes red from bits 16 to 23, green from 8 to 15 and blue from 0 to 7, and divides by 255 so
    /// that 0xFF becomes exactly 1. Hex(0xA8321E) gives 168, 50 and 30, so about 0.66, 0.20 and
    /// 0.12. The masks drop anything above bit 23, so an alpha byte put in front of the number has
    /// no effect.
    /// </summary>
    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// Colours shared by many records, so changing one repaints every part that names it: Yellow is
    /// the taxi's body but also the hubs of the tractor and the lawnmower. Tyre and Steel are read
    /// inside Wheels as well, which the lists call while they initialise. A list moved above this
    /// declaration would compile and silently take unset colours.
    /// </summary>
    private static readonly Color Tyre = Hex(0x1A1A1A), Steel = Hex(0xB8BCC2), Dark = Hex(0x2A2A2E), White = Hex(0xF2F2F0),
        Black = Hex(0x151515), Red = Hex(0xD0201A), Yellow = Hex(0xF4C20D), Chrome = Hex(0xD8DADF), Wood = Hex(0x8A5A2B),
        Pink = Hex(0xF29BB8), Gold = Hex(0xE0B030), Blue = Hex(0x1E5BD8), Orange = Hex(0xF07818), Green = Hex(0x2E8B3A);

    /// <summary>
    /// The order here is radius, track, wheel base, width, while WheelLook's is radius, width,
    /// track, wheel base. All are floats, so a mix-up compiles; keep the reordering in the call
    /// below. Wheels(0.4f, 1.62f, 3.1f) means radius 0.4, track 1.62 and base 3.1, with the width
    /// left at 0.24. A rear of 0 passes through and WheelLook.rear then answers with the front
    /// radius. The hub is nullable because a colour made at run time cannot be a default argument,
    /// so null stands for Steel. Suspension is not offered here and keeps the record's 0.25.
    /// </summary>
    private static WheelLook Wheels(float r = 0.34f, float track = 1.56f, float wheelBase = 2.6f, float width = 0.24f, int count = 4,
        float rear = 0f, bool visible = true, Color? hub = null, bool allDrive = false) =>
        new(r, width, track, wheelBase, Tyre, hub ?? Steel, count, rear, visible, allDrive);

    /// <summary>
    /// Returns the part as given, then its mirror image, for spreading into a list with two dots.
    /// Mirrored negates x, yaw and roll but keeps pitch, so the piggy bank's ear at x 0.55 with
    /// roll -20 gains a partner at x -0.55 with roll 20, both leaning symmetrically. Give it parts
    /// off the centre line: at x 0 the two copies would lie in the same place.
    /// </summary>
    private static VehiclePart[] Pair(VehiclePart part) => [part, part.Mirrored()];

    /// <summary>
    /// One empty array for the records without extras, because that parameter is not nullable and
    /// code can then loop over it without a null test. Having no elements, it can be shared between
    /// records with no risk that a change to one shows up in another.
    /// </summary>
    private static readonly VehiclePart[] none = [];

    // Three white bands along the mixer's drum, so its turning shows.
    private static VehiclePart[] DrumStripes() => Row(3, i =>
    {
        // The angle is kept in degrees for the part's yaw and in radians for MathF. The step of
        // 120 is a full turn divided by the 3 passed to Row, so a different number of bands needs
        // a different step to stay evenly spaced.
        float a = i * 120f, rad = a * MathF.PI / 180f;
        // Works in the drum's own space, where the cylinder stands along y, so the band's long
        // side of 3.3 is its height and runs along a drum 3.6 long. The 0.9 is the radius of the
        // 1.8 wide drum, which centres the band on the surface and leaves about half of its 0.05
        // thickness showing; resize both together. The yaw turns the thin side outward: for i = 1
        // the angle is 120, the place is about (-0.45, 0, 0.78) and the yaw is -30, which points z
        // along that same direction.
        return Box(0.16f, 3.3f, 0.05f, 0.9f * MathF.Cos(rad), 0f, 0.9f * MathF.Sin(rad), White, yaw: 90f - a);
    });

    // Rows of like parts (part i for each i) and of mirrored pairs, in plain loops: queries over the parts compiled
    // about 20 methods over the part type at the table's build, on the start's path.
    private static VehiclePart[] Row(int count, Func<int, VehiclePart> part)
    {
        // The array has its exact size from the start, so nothing grows or is copied. A count of 0
        // gives an empty array, which spreads into nothing; a negative count throws.
        var parts = new VehiclePart[count];
        // Calls the function once for each index, in rising order, and stores the result
        // unchanged, so the spacing is entirely the caller's formula. The fire truck's ladder asks
        // for 9 rungs at z = -3.2 + i * 0.55, which run from -3.2 to 1.2 and so stay within its
        // rails, which reach from -3.5 to 1.7.
        for (int i = 0; i < count; i++) parts[i] = part(i);
        return parts;
    }

    /// <summary>
    /// Does for a whole row what Pair does for one part, so the count is the number per side and
    /// the result holds twice as many. The tank's Pairs(5, ...) yields 10 road wheels, at z from
    /// -1.8 to 1.8 in steps of 0.9 on both sides. The function should describe one side only, with
    /// x off the centre.
    /// </summary>
    private static VehiclePart[] Pairs(int count, Func<int, VehiclePart> part)
    {
        // Two slots per index, and the loop writes 2i and 2i + 1, so slots 0 to 2 * count - 1 are
        // filled with no gap. A slot left out would not fail: a default part is a box of size
        // zero, which would simply be invisible in the model.
        var parts = new VehiclePart[2 * count];
        for (int i = 0; i < count; i++)
        {
            // Evaluated once and kept, so that both sides come from the same value and cannot
            // differ even if the function gave another answer on a second call.
            var p = part(i);
            parts[2 * i] = p;
            // The mirror follows its own original directly, the same order that Pair gives: index
            // 3 fills slots 6 and 7. An axle's roll of 90 turns into -90 here, which looks the
            // same on a cylinder.
            parts[2 * i + 1] = p.Mirrored();
        }
        return parts;
    }

    /// <summary>
    /// Extras are placed in the body's space, not relative to the hull, so they must be moved by
    /// hand when a hull changes. The taxi's hull is 1.8 wide, so its side ends at 0.9, and the
    /// checker strip at x 0.91 with width 0.02 spans 0.90 to 0.92, just outside the paint. Likewise
    /// the muscle car's lift of 0.3 plus height of 0.55 puts the top at 0.85, where its stripes
    /// begin. A cabin of default has size zero, for open vehicles. Mass is 1000 unless named. An
    /// exception in any entry makes the whole class unusable.
    /// </summary>
    public static readonly IReadOnlyList<CarLook> Cars =
    [
        new("Vehicle_Rustbucket", Hex(0xA8321E), new(1.7f, 0.55f, 3.8f), 0.32f, new(1.5f, 0.5f, 1.9f), -0.2f, Wheels(),
            [Box(0.6f, 0.02f, 0.5f, 0.3f, 0.88f, 1.2f, Hex(0x5C3A20)), Box(0.4f, 0.3f, 0.02f, -0.86f, 0.6f, -0.8f, Hex(0x6B6B6B)), Box(0.5f, 0.02f, 0.4f, -0.2f, 1.38f, -0.4f, Hex(0x5C3A20))]),
        new("Vehicle_Hatchback", Hex(0x3FA34D), new(1.7f, 0.55f, 3.6f), 0.32f, new(1.55f, 0.55f, 2.1f), -0.45f, Wheels(wheelBase: 2.4f), none),
        new("Vehicle_Pickup", Hex(0x2F5DA8), new(1.85f, 0.6f, 4.8f), 0.45f, new(1.7f, 0.6f, 1.5f), 0.6f, Wheels(0.4f, 1.62f, 3.1f),
            [Box(1.75f, 0.4f, 0.06f, 0f, 1.25f, -2.37f, Hex(0x2F5DA8)), .. Pair(Box(0.06f, 0.4f, 2f, 0.9f, 1.25f, -1.3f, Hex(0x2F5DA8))), Box(1.6f, 0.05f, 2f, 0f, 1.06f, -1.3f, Dark)]),
        new("Vehicle_Minivan", Hex(0xC8C8D0), new(1.85f, 0.7f, 4.6f), 0.32f, new(1.75f, 0.75f, 3.2f), -0.3f, Wheels(wheelBase: 2.9f), [Box(1.2f, 0.05f, 2.2f, 0f, 1.8f, -0.3f, Dark)]),
        new("Vehicle_Roadster", Hex(0xE03030), new(1.7f, 0.5f, 3.9f), 0.28f, default, 0f, Wheels(0.33f, 1.52f, 2.45f),
            [Box(1.3f, 0.3f, 0.04f, 0f, 0.95f, 0.3f, Hex(0x9FC4E0), pitch: -25f), Box(0.5f, 0.35f, 0.4f, -0.35f, 0.9f, -0.3f, Black), Box(0.5f, 0.35f, 0.4f, 0.35f, 0.9f, -0.3f, Black), Box(1.6f, 0.06f, 1.2f, 0f, 0.79f, 1.2f, Hex(0xB82020))]),
        new("Vehicle_Sedan", Hex(0x9A9FA8), new(1.8f, 0.55f, 4.5f), 0.32f, new(1.6f, 0.55f, 2.2f), -0.2f, Wheels(wheelBase: 2.8f), none),
        new("Vehicle_Taxi", Yellow, new(1.8f, 0.55f, 4.5f), 0.32f, new(1.6f, 0.55f, 2.2f), -0.2f, Wheels(wheelBase: 2.8f),
            [Box(0.6f, 0.22f, 0.3f, 0f, 1.55f, -0.2f, White), Box(0.62f, 0.08f, 0.32f, 0f, 1.48f, -0.2f, Black), .. Pair(Box(0.02f, 0.14f, 3.6f, 0.91f, 0.62f, 0f, Black))]),
        new("Vehicle_Wagon", Hex(0x7B3F2A), new(1.8f, 0.55f, 4.7f), 0.32f, new(1.6f, 0.55f, 3.0f), -0.5f, Wheels(wheelBase: 2.9f),
            [.. Pair(Box(0.02f, 0.3f, 3.8f, 0.91f, 0.62f, -0.1f, Wood)), .. Pair(Box(0.05f, 0.05f, 2.6f, 0.65f, 1.49f, -0.5f, Steel))]),
        new("Vehicle_Jeep", Hex(0x556B2F), new(1.75f, 0.65f, 3.8f), 0.5f, default, 0f, Wheels(0.42f, 1.6f, 2.5f, 0.3f, allDrive: true),
            [Box(1.6f, 0.05f, 0.05f, 0f, 2.0f, -0.4f, Dark), .. Pair(Box(0.05f, 0.85f, 0.05f, 0.78f, 1.6f, -0.4f, Dark)), Axle(0.8f, 0.28f, 0f, 1.2f, -2.05f, Tyre) with { euler = new Vector3(90f, 0f, 0f) }, Box(1.4f, 0.45f, 0.04f, 0f, 1.4f, 0.6f, Hex(0x9FC4E0), pitch: -10f), Box(1.1f, 0.3f, 0.05f, 0f, 0.9f, 1.92f, Dark)]),
        new("Vehicle_Buggy", Orange, new(1.5f, 0.35f, 3.0f), 0.4f, default, 0f, Wheels(0.45f, 1.8f, 2.3f, 0.34f, rear: 0.5f),
            [.. Pair(Box(0.06f, 1.0f, 0.06f, 0.65f, 1.25f, -0.6f, Dark)), .. Pair(Box(0.06f, 0.9f, 0.06f, 0.6f, 1.2f, 0.5f, Dark, pitch: -20f)), Box(1.35f, 0.06f, 1.2f, 0f, 1.75f, -0.05f, Dark), Box(0.9f, 0.5f, 0.6f, 0f, 0.95f, -1.1f, Hex(0x404040))]),
        new("Vehicle_Limo", Black, new(1.9f, 0.55f, 6.6f), 0.32f, new(1.7f, 0.5f, 4.2f), -0.4f, Wheels(wheelBase: 4.6f), [Box(0.1f, 0.1f, 0.1f, 0f, 0.92f, 3.27f, Chrome), .. Pair(Box(0.02f, 0.06f, 6.2f, 0.96f, 0.62f, 0f, Chrome))]),
        new("Vehicle_Muscle", Hex(0x1F3FBF), new(1.85f, 0.55f, 4.6f), 0.3f, new(1.55f, 0.45f, 1.8f), -0.5f, Wheels(0.36f, 1.6f, 2.8f, 0.3f, rear: 0.4f),
            [.. Pair(Box(0.22f, 0.01f, 4.62f, 0.22f, 0.855f, 0f, White)), Box(0.6f, 0.15f, 0.8f, 0f, 0.92f, 1.2f, Black), .. Pair(Barrel(0.12f, 0.4f, 0.55f, 0.3f, -2.4f, Chrome))]),
        new("Vehicle_Van", White, new(1.95f, 0.9f, 4.9f), 0.35f, new(1.9f, 0.95f, 3.6f), -0.6f, Wheels(wheelBase: 3.1f), [.. Pair(Box(0.02f, 0.3f, 4.9f, 0.985f, 1.05f, 0f, Hex(0x2060C0)))]),
        new("Vehicle_Tractor", Hex(0x2E9A3A), new(1.2f, 0.8f, 2.6f), 0.55f, new(1.2f, 1.0f, 1.1f), -0.5f, Wheels(0.42f, 1.5f, 2.3f, 0.3f, rear: 0.8f, hub: Yellow),
            [Barrel(0.12f, 0.1f, 0.3f, 2.3f, 0.9f, Dark) with { euler = default, size = new Vector3(0.12f, 0.9f, 0.12f) }, Box(1.5f, 0.08f, 1.4f, 0f, 2.41f, -0.5f, Yellow), Box(1.1f, 0.5f, 0.1f, 0f, 1.0f, 1.31f, Hex(0x555555))]),
        new("Vehicle_Coupe", Hex(0x8E2BC0), new(1.8f, 0.5f, 4.3f), 0.3f, new(1.5f, 0.48f, 1.8f), -0.4f, Wheels(wheelBase: 2.6f), [Box(1.5f, 0.05f, 0.3f, 0f, 1.15f, -2.0f, Dark)]),
        new("Vehicle_Rally", White, new(1.75f, 0.55f, 4.0f), 0.34f, new(1.55f, 0.55f, 2.0f), -0.3f, Wheels(0.36f, 1.56f, 2.5f, allDrive: true),
            [Box(1.7f, 0.06f, 0.35f, 0f, 1.55f, -1.9f, Red), .. Pair(Box(0.06f, 0.5f, 0.2f, 0.75f, 1.25f, -1.9f, Red)), .. Pair(Ball(0.5f, 0.5f, 0.02f, 0.91f, 0.6f, 0f, Blue)), .. Pair(Barrel(0.18f, 0.08f, 0.3f, 1.5f, 0.7f, Yellow)), .. Pair(Box(0.02f, 0.2f, 4.0f, 0.89f, 0.4f, 0f, Red))]),
        // The blower stands low on the bonnet, under the cockpit view's line of sight.
        new("Vehicle_Hotrod", Hex(0xB01818), new(1.5f, 0.5f, 3.9f), 0.32f, new(1.3f, 0.45f, 1.2f), -0.9f, Wheels(0.34f, 1.5f, 2.6f, rear: 0.45f),
            [Box(0.7f, 0.18f, 0.8f, 0f, 0.89f, 1.1f, Chrome), Box(0.5f, 0.08f, 0.5f, 0f, 1.02f, 1.1f, Hex(0x404040)), .. Pair(Barrel(0.1f, 1.4f, 0.48f, 0.95f, 0.6f, Chrome)), .. Pair(Box(0.02f, 0.25f, 1.6f, 0.76f, 0.6f, 0.9f, Orange)), .. Pair(Box(0.02f, 0.12f, 1.0f, 0.765f, 0.72f, 0.6f, Yellow))]),
        new("Vehicle_Icecream", Hex(0xF8F0E0), new(1.95f, 0.9f, 4.8f), 0.35f, new(1.9f, 0.95f, 3.4f), -0.6f, Wheels(wheelBase: 3.0f),
            [Spike(0.7f, 1.0f, 0f, 2.65f, -0.9f, Hex(0xD9A05B), pitch: 180f), Ball(0.8f, 0.7f, 0.8f, 0f, 3.3f, -0.9f, Pink), Ball(0.25f, 0.25f, 0.25f, 0f, 3.7f, -0.9f, Red), .. Pair(Box(0.02f, 0.55f, 1.2f, 0.98f, 1.6f, -0.9f, Hex(0x40B8E8))), .. Pair(Box(0.02f, 0.15f, 4.8f, 0.98f, 0.55f, 0f, Pink))]),
        new("Vehicle_Hearse", Black, new(1.9f, 0.55f, 5.6f), 0.32f, new(1.7f, 0.7f, 3.6f), -0.6f, Wheels(wheelBase: 3.6f),
            [.. Pair(Box(0.02f, 0.45f, 1.6f, 0.86f, 1.3f, -1.4f, Hex(0x3A3A3A))), .. Pair(Tube(0.05f, 0.7f, 0.86f, 1.3f, -1.4f, Chrome, pitch: 40f, roll: 0f) with { at = new Vector3(0.87f, 1.3f, -1.4f) }), Box(1.0f, 0.05f, 0.4f, 0f, 1.62f, 1.0f, Gold)], cabinPaint: Hex(0x222222)),
        new("Vehicle_Ambulance", White, new(2.0f, 1.0f, 5.2f), 0.38f, new(2.0f, 1.1f, 3.6f), -0.7f, Wheels(0.38f, 1.7f, 3.3f),
            [.. Pair(Box(0.02f, 0.25f, 5.2f, 1.0f, 0.9f, 0f, Red)), .. Pair(Box(0.02f, 0.5f, 0.15f, 1.0f, 2.0f, -1.2f, Red)), .. Pair(Box(0.02f, 0.15f, 0.5f, 1.0f, 2.0f, -1.2f, Red)), Box(0.9f, 0.15f, 0.25f, 0f, 2.57f, 1.0f, Red), Box(0.3f, 0.16f, 0.26f, 0f, 2.57f, 1.0f, Blue)], flipRoll: true),
        new("Vehicle_Firetruck", Red, new(2.1f, 1.0f, 7.0f), 0.4f, new(2.1f, 0.9f, 1.8f), 2.3f, Wheels(0.45f, 1.8f, 4.6f, 0.32f, count: 6),
            [.. Pair(Box(0.08f, 0.08f, 5.2f, 0.4f, 1.55f, -0.9f, Steel)), .. Row(9, i => Box(0.8f, 0.05f, 0.05f, 0f, 1.55f, -3.2f + i * 0.55f, Steel)), Axle(0.5f, 1.6f, 0f, 1.2f, -3.0f, White), Box(0.8f, 0.15f, 0.25f, 0f, 2.38f, 2.3f, Blue), .. Pair(Box(0.02f, 0.12f, 7.0f, 1.06f, 0.7f, 0f, White))], mass: 1800f),
        new("Vehicle_Police", White, new(1.8f, 0.55f, 4.6f), 0.32f, new(1.6f, 0.55f, 2.2f), -0.2f, Wheels(wheelBase: 2.8f),
            [Box(1.81f, 0.55f, 1.2f, 0f, 0.6f, 1.6f, Black), Box(1.81f, 0.55f, 1.0f, 0f, 0.6f, -1.75f, Black), Box(0.5f, 0.14f, 0.3f, -0.26f, 1.5f, -0.2f, Red), Box(0.5f, 0.14f, 0.3f, 0.26f, 1.5f, -0.2f, Blue), .. Pair(Box(0.02f, 0.2f, 0.9f, 0.91f, 0.65f, -0.2f, Gold))], cabinPaint: Black),
        new("Vehicle_Bus", Hex(0xF2B90F), new(2.4f, 2.2f, 9.5f), 0.45f, default, 0f, Wheels(0.5f, 2.0f, 6.0f, 0.34f),
            [.. Pair(Box(0.03f, 0.7f, 8.2f, 1.2f, 2.05f, -0.3f, Hex(0x22323F))), Panel(2.2f, 0.9f, 0f, 1.9f, 4.77f, Hex(0x22323F)), .. Pair(Box(0.03f, 0.1f, 9.5f, 1.21f, 1.2f, 0f, Black)), Box(1.0f, 0.3f, 0.03f, 0f, 2.5f, 4.76f, Black)], mass: 2400f, flipRoll: true),
        new("Vehicle_Camper", White, new(2.2f, 1.4f, 6.4f), 0.4f, new(2.2f, 0.9f, 4.4f), -0.9f, Wheels(0.42f, 1.8f, 4.0f),
            [.. Pair(Box(0.02f, 0.3f, 6.4f, 1.11f, 1.1f, 0f, Hex(0x2E7FB8))), .. Pair(Box(0.02f, 0.45f, 0.9f, 1.11f, 2.25f, -1.8f, Hex(0x22323F))), Box(0.9f, 0.35f, 1.0f, 0f, 2.97f, -1.5f, Hex(0xDDDDDD)), Box(2.0f, 0.35f, 1.4f, 0f, 1.97f, 2.3f, White, pitch: 12f)], mass: 1600f, flipRoll: true),
        new("Vehicle_Quad", Hex(0xD4531A), new(1.1f, 0.4f, 1.9f), 0.4f, default, 0f, Wheels(0.33f, 1.15f, 1.35f, 0.3f, allDrive: true),
            [Box(0.4f, 0.15f, 0.7f, 0f, 0.92f, -0.35f, Black), Axle(0.05f, 0.8f, 0f, 1.2f, 0.55f, Chrome), Tube(0.06f, 0.5f, 0f, 1.0f, 0.55f, Chrome), .. Pair(Box(0.3f, 0.06f, 0.7f, 0.55f, 0.95f, 0.6f, Hex(0xD4531A))), .. Pair(Box(0.3f, 0.06f, 0.7f, 0.55f, 0.95f, -0.6f, Hex(0xD4531A)))], mass: 400f, runners: true),
        new("Vehicle_Trike", Hex(0x6A1B9A), new(1.0f, 0.45f, 2.6f), 0.4f, default, 0f, Wheels(0.36f, 1.3f, 2.1f, 0.25f, count: 3, rear: 0.4f),
            [Box(0.5f, 0.2f, 0.6f, 0f, 1.0f, -0.4f, Black), Tube(0.06f, 0.9f, 0f, 1.05f, 1.0f, Chrome, pitch: -20f), Axle(0.05f, 0.8f, 0f, 1.45f, 0.85f, Chrome), Box(1.3f, 0.1f, 0.8f, 0f, 0.95f, -1.05f, Hex(0x6A1B9A)), Barrel(0.2f, 0.08f, 0f, 1.2f, 1.2f, Yellow)], mass: 450f),
        new("Vehicle_Gokart", Hex(0x19A7CE), new(1.1f, 0.15f, 1.8f), 0.12f, default, 0f, Wheels(0.2f, 1.15f, 1.2f, 0.2f, rear: 0.24f),
            [Box(0.45f, 0.45f, 0.35f, 0f, 0.45f, -0.35f, Black), Box(0.9f, 0.22f, 0.3f, 0f, 0.3f, 0.95f, Yellow), Tube(0.04f, 0.45f, 0f, 0.55f, 0.35f, Dark, pitch: -40f), Tube(0.28f, 0.04f, 0f, 0.72f, 0.5f, Dark, pitch: 50f), .. Pair(Box(0.15f, 0.2f, 0.7f, 0.5f, 0.25f, 0f, Yellow)), Box(0.9f, 0.18f, 0.12f, 0f, 0.25f, -0.95f, Yellow)], mass: 250f, runners: true),
        new("Vehicle_Monster", Hex(0x22AA22), new(2.0f, 0.7f, 4.2f), 1.25f, new(1.7f, 0.6f, 1.6f), -0.3f, Wheels(0.85f, 2.6f, 3.0f, 0.7f, allDrive: true, hub: Hex(0xE0E0E0)),
            [.. Pair(Box(0.1f, 0.9f, 0.1f, 0.7f, 0.95f, 1.5f, Chrome)), .. Pair(Box(0.1f, 0.9f, 0.1f, 0.7f, 0.95f, -1.5f, Chrome)), Axle(0.14f, 2.2f, 0f, 0.85f, 1.5f, Dark), Axle(0.14f, 2.2f, 0f, 0.85f, -1.5f, Dark), .. Pair(Box(0.02f, 0.3f, 3.0f, 1.01f, 1.6f, 0f, Hex(0xF0F020)))], mass: 1600f, steering: 3f),
        new("Vehicle_Cement", Hex(0xEEEEEE), new(2.2f, 0.5f, 7.0f), 0.6f, new(2.2f, 1.2f, 1.7f), 2.4f, Wheels(0.48f, 1.8f, 4.8f, 0.34f, count: 6, hub: Red),
            [Spike(1.2f, 0.8f, 0f, 2.4f, -3.2f, Orange, pitch: -100f), .. Pair(Box(0.02f, 1.4f, 0.12f, 0.9f, 2.0f, -1.1f, White, pitch: 10f)), Box(0.5f, 0.4f, 0.6f, 0f, 1.3f, 0.8f, Dark)], mass: 2200f,
            spinners: [new("Drum", new(0f, 2.0f, -1.1f), new(80f, 0f, 0f), (0, 90, 0), [Tube(1.8f, 3.6f, 0f, 0f, 0f, Orange), .. DrumStripes()])]),
        // The mast's pillars stand at the sides, wide of the driver's view down the road.
        new("Vehicle_Forklift", Yellow, new(1.2f, 0.7f, 2.2f), 0.3f, default, 0f, Wheels(0.32f, 1.0f, 1.5f, 0.26f),
            [.. Pair(Box(0.1f, 2.6f, 0.12f, 0.6f, 1.5f, 1.2f, Dark)), Box(1.3f, 0.1f, 0.1f, 0f, 2.75f, 1.2f, Dark), .. Pair(Box(0.12f, 0.06f, 1.1f, 0.3f, 0.25f, 1.8f, Steel)), .. Pair(Box(0.06f, 1.2f, 0.06f, 0.55f, 1.6f, 0.3f, Black)), .. Pair(Box(0.06f, 1.2f, 0.06f, 0.55f, 1.6f, -0.7f, Black)), Box(1.2f, 0.06f, 1.1f, 0f, 2.2f, -0.2f, Black), Box(0.5f, 0.4f, 0.5f, 0f, 1.2f, -0.4f, Black), Box(1.1f, 0.6f, 0.4f, 0f, 0.7f, -1.2f, Dark)], mass: 900f),
        new("Vehicle_Lawnmower", Hex(0x1E8C2A), new(1.0f, 0.35f, 1.8f), 0.25f, default, 0f, Wheels(0.2f, 1.0f, 1.3f, 0.2f, rear: 0.3f, hub: Yellow),
            [Box(1.3f, 0.12f, 0.8f, 0f, 0.18f, 0.1f, Dark), Box(0.45f, 0.1f, 0.45f, 0f, 0.7f, -0.4f, Yellow), Box(0.45f, 0.45f, 0.08f, 0f, 0.9f, -0.65f, Yellow), Box(0.7f, 0.3f, 0.6f, 0f, 0.75f, 0.55f, Hex(0x1E8C2A)), Tube(0.04f, 0.5f, 0f, 0.9f, 0.2f, Dark, pitch: -30f), Tube(0.3f, 0.04f, 0f, 1.12f, 0.33f, Black, pitch: 60f)], mass: 300f, runners: true),
        new("Vehicle_Sofa", Hex(0xB0413E), new(2.0f, 0.45f, 1.0f), 0.15f, default, 0f, Wheels(0.13f, 1.7f, 0.85f, 0.1f, hub: Chrome),
            [Box(1.6f, 0.22f, 0.75f, 0f, 0.71f, 0.05f, Hex(0xD86A5E)), Box(1.8f, 0.7f, 0.25f, 0f, 0.95f, -0.38f, Hex(0xB0413E)), .. Pair(Box(0.2f, 0.55f, 0.9f, 0.9f, 0.85f, 0f, Hex(0x97322F))), Box(0.5f, 0.4f, 0.14f, -0.45f, 1.0f, -0.2f, Hex(0xE8D080)), Box(0.5f, 0.4f, 0.14f, 0.45f, 1.0f, -0.2f, Hex(0xE8D080))], mass: 300f, steering: 0.4f, runners: true),
        new("Vehicle_Bathtub", White, new(1.1f, 0.6f, 2.0f), 0.35f, default, 0f, Wheels(0.2f, 0.9f, 1.5f, 0.12f, hub: Gold),
            [Box(0.9f, 0.05f, 1.8f, 0f, 0.96f, 0f, Hex(0x7FC8F0)), Box(1.15f, 0.08f, 2.05f, 0f, 0.99f, 0f, White), Tube(0.05f, 0.35f, 0f, 1.15f, -0.9f, Chrome), Barrel(0.05f, 0.25f, 0f, 1.3f, -0.8f, Chrome), .. Pair(Ball(0.1f, 0.1f, 0.1f, 0.12f, 1.12f, -0.95f, Red)), Ball(0.35f, 0.3f, 0.3f, 0.2f, 1.1f, 0.3f, Yellow), Spike(0.1f, 0.15f, 0.2f, 1.12f, 0.5f, Orange, pitch: 90f)], mass: 300f, steering: 0.5f),
        new("Vehicle_Rocketcar", Hex(0xC0C0C8), new(1.3f, 0.45f, 4.4f), 0.25f, default, 0f, Wheels(0.3f, 1.5f, 3.0f),
            [Spike(1.0f, 1.2f, 0f, 0.48f, 2.8f, Hex(0xC0C0C8), pitch: 90f), Barrel(0.6f, 1.6f, 0f, 0.95f, -0.8f, Red), .. Pair(Barrel(0.4f, 1.2f, 0.5f, 0.6f, -1.6f, Red)), .. Pair(Spike(0.45f, 0.3f, 0.5f, 0.6f, -2.35f, Orange, pitch: 90f)), Spike(0.65f, 0.35f, 0f, 0.95f, -1.75f, Orange, pitch: 90f), Box(0.06f, 0.9f, 0.8f, 0f, 1.3f, -1.8f, Red), Box(0.5f, 0.3f, 0.7f, 0f, 0.85f, 0.4f, Hex(0x9FC4E0))], mass: 900f),
        new("Vehicle_Hovercraft", Hex(0x2A7AB8), new(2.2f, 0.5f, 4.0f), 0.45f, new(1.5f, 0.6f, 1.6f), 0.5f, Wheels(0.3f, 1.6f, 2.6f, visible: false),
            [Box(2.5f, 0.45f, 4.3f, 0f, 0.25f, 0f, Black), Axle(1.9f, 0.3f, 0f, 1.8f, -1.6f, Dark) with { euler = new Vector3(90f, 0f, 0f), size = new Vector3(1.9f, 0.25f, 1.9f) }, .. Pair(Box(0.1f, 1.1f, 0.1f, 0.9f, 1.4f, -1.6f, Dark))], mass: 900f,
            spinners: [new("Fan", new(0f, 1.8f, -1.8f), Vector3.Zero, (0, 0, 600), [Box(1.6f, 0.14f, 0.06f, 0f, 0f, 0f, Steel), Box(0.14f, 1.6f, 0.06f, 0f, 0f, 0f, Steel), Ball(0.26f, 0.26f, 0.12f, 0f, 0f, 0f, Dark)])]),
        new("Vehicle_Tank", Hex(0x5B6B3A), new(2.2f, 0.7f, 4.6f), 0.35f, default, 0f, Wheels(0.35f, 2.0f, 3.2f, visible: false, allDrive: true),
            [.. Pair(Box(0.55f, 0.7f, 4.9f, 1.3f, 0.35f, 0f, Hex(0x2C2C2C))), .. Pairs(5, i => Axle(0.5f, 0.58f, 1.3f, 0.3f, -1.8f + i * 0.9f, Hex(0x555555))), Box(1.6f, 0.6f, 2.0f, 0f, 1.35f, -0.3f, Hex(0x4E5C31)), Barrel(0.2f, 2.6f, 0f, 1.4f, 1.9f, Hex(0x4E5C31)), Tube(0.45f, 0.25f, 0f, 1.75f, -0.6f, Hex(0x4E5C31))], mass: 2500f, collision: new(3.0f, 0.9f, 4.9f)),
        new("Vehicle_Shoppingcart", Chrome, new(0.8f, 0.05f, 1.1f), 0.3f, default, 0f, Wheels(0.14f, 0.65f, 0.85f, 0.08f, hub: Red),
            [.. Pair(Box(0.03f, 0.6f, 1.1f, 0.4f, 0.65f, 0f, Chrome)), Box(0.8f, 0.6f, 0.03f, 0f, 0.65f, 0.55f, Chrome), Box(0.8f, 0.6f, 0.03f, 0f, 0.65f, -0.55f, Chrome), .. Pairs(4, i => Box(0.035f, 0.03f, 1.1f, 0.4f, 0.45f + i * 0.15f, 0f, Chrome)), .. Pair(Box(0.03f, 0.5f, 0.03f, 0.38f, 1.1f, -0.65f, Chrome, pitch: -25f)), Axle(0.06f, 0.8f, 0f, 1.32f, -0.75f, Red), .. Pair(Box(0.03f, 0.3f, 0.03f, 0.38f, 0.15f, 0.42f, Chrome)), .. Pair(Box(0.03f, 0.3f, 0.03f, 0.3f, 0.15f, -0.42f, Chrome))], mass: 200f, steering: 0.4f, runners: true),
        // The ears stand out at the sides of the head, beside the cockpit view's line of sight; the coin slot sits behind
        // the rider on its back.
        new("Vehicle_Piggybank", Pink, default, 0.3f, default, 0f, Wheels(0.22f, 1.2f, 1.5f, 0.16f, hub: Gold),
            [Ball(1.5f, 1.3f, 2.2f, 0f, 0.95f, 0f, Pink), Barrel(0.5f, 0.25f, 0f, 0.95f, 1.1f, Hex(0xE0809F)), .. Pair(Ball(0.1f, 0.12f, 0.04f, 0.1f, 0.95f, 1.23f, Hex(0x8A3050))), .. Pair(Spike(0.35f, 0.35f, 0.55f, 1.42f, 0.55f, Pink, roll: -20f)), .. Pair(Ball(0.15f, 0.15f, 0.1f, 0.35f, 1.25f, 0.95f, Black)), Box(0.5f, 0.05f, 0.1f, 0f, 1.51f, -0.55f, Dark), Tube(0.08f, 0.4f, 0f, 1.2f, -1.15f, Pink, pitch: -60f), Axle(0.3f, 0.03f, 0f, 1.55f, -0.57f, Gold) with { euler = new Vector3(0f, 90f, 90f) }], mass: 600f, hullShown: false, collision: new(1.5f, 1.2f, 2.2f)),
        new("Vehicle_Sleigh", Hex(0xB3121D), new(1.5f, 0.6f, 2.8f), 0.45f, default, 0f, Wheels(0.25f, 1.3f, 1.8f, visible: false),
            [.. Pair(Box(0.08f, 0.06f, 3.2f, 0.7f, 0.06f, 0f, Gold)), .. Pair(Tube(0.06f, 0.6f, 0.7f, 0.3f, 1.6f, Gold, pitch: 30f) with { at = new Vector3(0.7f, 0.3f, 1.75f) }), .. Pair(Box(0.05f, 0.4f, 0.05f, 0.7f, 0.25f, 0.8f, Gold)), .. Pair(Box(0.05f, 0.4f, 0.05f, 0.7f, 0.25f, -0.8f, Gold)), Box(1.5f, 0.9f, 0.3f, 0f, 1.35f, -1.25f, Hex(0xB3121D)), Box(1.55f, 0.08f, 0.35f, 0f, 1.82f, -1.25f, Gold), Box(1.2f, 0.7f, 0.8f, 0f, 1.4f, -0.6f, Hex(0x8B5A2B)), Ball(0.5f, 0.4f, 0.5f, 0.3f, 1.9f, -0.5f, Green), Box(0.4f, 0.4f, 0.4f, -0.3f, 1.85f, -0.7f, Gold)], mass: 700f, steering: 1.4f),
    ];

    /// <summary>
    /// Grips and footrests are offsets from the seat, while extras are in the body's space, so
    /// raising a seat moves the rider's hands and feet but not the bodywork. On the scooter the
    /// seat at 0.75 and the footrest offset of -0.38 put the feet at 0.37, just above the
    /// floorboard, whose top is 0.32 + 0.04 = 0.36. The pizza bike repeats those numbers, so adjust
    /// the two together. The unicycle has a wheel base of 0 and no footrests. The three floats
    /// after the colours are wheel radius, wheel base and seat height, and swapping them still
    /// compiles.
    /// </summary>
    public static readonly IReadOnlyList<BikeLook> Bikes =
    [
        new("Vehicle_Scooter", Hex(0x6CC4A1), Hex(0x6CC4A1), 0.24f, 1.25f, 0.75f, [Box(0.4f, 0.08f, 0.8f, 0f, 0.32f, 0f, Hex(0x6CC4A1)), Box(0.35f, 0.5f, 0.5f, 0f, 0.55f, -0.3f, Hex(0x6CC4A1)), Box(0.4f, 0.6f, 0.1f, 0f, 0.7f, 0.45f, Hex(0x6CC4A1), pitch: -15f)], 150f,
            grips: new(0.26f, 0.4f, 0.6f), footrests: new(0.11f, -0.38f, 0.4f), floorboard: true),
        new("Vehicle_Dirtbike", Hex(0xF07818), Dark, 0.38f, 1.45f, 0.95f, [Box(0.2f, 0.05f, 0.5f, 0f, 0.85f, 0.8f, Hex(0xF07818), pitch: -20f), Box(0.32f, 0.22f, 0.05f, 0f, 1.2f, 0.82f, White), Box(0.02f, 0.18f, 0.18f, 0.17f, 0.8f, -0.2f, White)], 180f, tyreWidth: 0.16f,
            grips: new(0.32f, 0.36f, 0.56f), footrests: new(0.2f, -0.52f, 0.14f)),
        new("Vehicle_Chopper", Black, Chrome, 0.36f, 1.9f, 0.7f, [Box(0.05f, 0.05f, 0.9f, 0.1f, 0.85f, 0.9f, Chrome, pitch: -35f), Box(0.05f, 0.05f, 0.9f, -0.1f, 0.85f, 0.9f, Chrome, pitch: -35f), Box(0.3f, 0.5f, 0.05f, 0f, 1.05f, -0.6f, Chrome), .. Pair(Box(0.02f, 0.1f, 0.4f, 0.15f, 0.9f, 0.3f, Hex(0xD03020)))], 280f,
            grips: new(0.34f, 0.58f, 0.5f), footrests: new(0.22f, -0.4f, 0.46f)),
        new("Vehicle_Moped", Hex(0xE8D44D), Hex(0x444444), 0.28f, 1.2f, 0.8f, [Box(0.45f, 0.3f, 0.35f, 0f, 0.65f, -0.35f, Hex(0x444444)), Box(0.3f, 0.5f, 0.1f, 0f, 0.6f, 0.4f, Hex(0xE8D44D), pitch: -15f)], 140f,
            grips: new(0.27f, 0.4f, 0.56f), footrests: new(0.17f, -0.44f, 0.3f)),
        new("Vehicle_Sportster", Hex(0xC01030), Dark, 0.34f, 1.45f, 0.85f, [Box(0.45f, 0.5f, 0.7f, 0f, 0.85f, 0.45f, Hex(0xC01030), pitch: -20f), Box(0.3f, 0.25f, 0.05f, 0f, 1.2f, 0.7f, Hex(0x9FC4E0), pitch: -35f), Box(0.46f, 0.3f, 0.4f, 0f, 0.95f, -0.5f, Hex(0xC01030)), .. Pair(Box(0.02f, 0.2f, 0.7f, 0.23f, 0.8f, 0.2f, White))], 220f,
            grips: new(0.27f, 0.24f, 0.56f), footrests: new(0.2f, -0.4f, 0.02f)),
        new("Vehicle_Pizzabike", Hex(0xD9262B), Hex(0xD9262B), 0.24f, 1.25f, 0.75f, [Box(0.4f, 0.08f, 0.8f, 0f, 0.32f, 0f, Hex(0xD9262B)), Box(0.55f, 0.45f, 0.55f, 0f, 1.1f, -0.55f, White), Box(0.56f, 0.1f, 0.56f, 0f, 1.22f, -0.55f, Hex(0x2F8F3A)), Box(0.3f, 0.3f, 0.02f, 0f, 1.1f, -0.83f, Hex(0xF2B90F))], 150f,
            grips: new(0.26f, 0.4f, 0.6f), footrests: new(0.11f, -0.38f, 0.4f), floorboard: true),
        // The seat sits low enough for the rider's feet to follow the pedals round; the hands go out for balance.
        new("Vehicle_Unicycle", Hex(0x3050E0), Chrome, 0.4f, 0f, 0.9f, none, 160f, unicycle: true, tyreWidth: 0.1f, grips: new(0.5f, 0.3f, 0.1f)),
    ];

    /// <summary>The shared ghost of every car and of every two-wheeler.</summary>
    public static readonly CarLook GhostCar = new("GhostCar", White, new(1.8f, 0.55f, 4.4f), 0.32f, new(1.6f, 0.55f, 2.2f), -0.2f, Wheels(wheelBase: 2.7f), none);

    /// <summary>
    /// Kept outside Bikes, so code that walks the list does not meet it as a vehicle. Wheel radius,
    /// wheel base and seat height equal the Sportster's, with no extras. The values not given here
    /// fall back to the record's defaults: mass 250, tyre width 0.14, and null for grips and
    /// footrests.
    /// </summary>
    public static readonly BikeLook GhostBike = new("GhostBike", White, White, 0.34f, 1.45f, 0.85f, none);
}
