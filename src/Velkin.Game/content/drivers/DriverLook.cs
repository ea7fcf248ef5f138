namespace Velkin.Game.Content.Drivers;

/// <summary>What a figure wears on its head.</summary>
public enum Headwear
{
    Hair,
    Cap,
    RaceHelmet,
    ChefHat,
    Tricorn,
    SpaceHelmet,
    KnightHelm,
    CowboyHat,
    DivingMask,
    Bandages,
    Hood,
    HornedHelm,
    RobotHead,
    ClownWig,
    PointedHat,
    Beanie,
    Bolts,
    Mohawk,
    Beret,
    StrawHat,
    Deerstalker,
    Antennae,
    Crest,
    Nemes,
    Kabuto,
    SunHat,
    Bobble,
}

/// <summary>
/// A costume's look: the colours of each piece of the figure and its headwear. <see cref="shirt2"/> stripes the
/// torso when it differs from <see cref="shirt"/>; <see cref="belt"/> marks the waist. A <see cref="skirt"/> flares
/// from the hips (to the knees when <see cref="longSkirt"/>), over <see cref="legs"/> (tights or bare skin) in
/// place of the trousers.
/// </summary>
public sealed record DriverLook(
    Color skin,
    Color shirt,
    Color trousers,
    Color shoes,
    Color hair,
    Headwear hat,
    Color hatColor,
    Color? shirt2 = null,
    Color? gloves = null,
    Color? belt = null,
    bool cape = false,
    bool redNose = false,
    bool tail = false,
    Color? skirt = null,
    bool longSkirt = false,
    Color? legs = null);
