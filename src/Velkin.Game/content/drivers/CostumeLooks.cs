/*
 * Turns a driver number and a costume name into the colours, headwear and extras that DriverFigure
 * builds its meshes from. For starts with the driver's everyday look, lets Themed lay the costume
 * over it, and for driver 1 hands the result to Hers, which adds a skirt and leg colour where the
 * costume has them. Each step copies the look with some members changed, so what a costume leaves
 * out still comes from the driver. A new costume needs an arm in Themed, and one in Hers if it is
 * to have a skirt. Names match exactly, case included.
 */
namespace Velkin.Game.Content.Drivers;

/// <summary>The look of every costume, by the costume's name after the driver's ("Brob_Chef" → "Chef"), and the ghost's.</summary>
public static class CostumeLooks
{
    /// <summary>
    /// Red, green and blue run from 0 to 1. Static initialisers run from top to bottom, so a static
    /// look that used this palette would have to be declared below it; ghost spells out its own
    /// numbers, and the other looks are made inside methods, after the palette is set.
    /// </summary>
    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.14f);
    private static readonly Color White = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Red = new(0.85f, 0.12f, 0.1f);
    private static readonly Color Blue = new(0.15f, 0.3f, 0.8f);
    private static readonly Color Green = new(0.2f, 0.6f, 0.2f);
    private static readonly Color Brown = new(0.45f, 0.28f, 0.12f);
    /// <summary>
    /// DriverFigure writes the same three numbers out for the crest of the Kabuto helmet, so a
    /// change here does not reach that crest.
    /// </summary>
    private static readonly Color Gold = new(0.95f, 0.75f, 0.15f);
    private static readonly Color Grey = new(0.6f, 0.62f, 0.66f);
    private static readonly Color Denim = new(0.2f, 0.28f, 0.5f);

    /// <summary>Each driver's own everyday look: Brob orange with brown hair, Zeela purple with red hair.</summary>
    public static DriverLook Default(int driver) => driver == 0
        ? new(Skin, new Color(0.95f, 0.5f, 0.1f), Denim, Dark, new Color(0.35f, 0.2f, 0.08f), Headwear.Hair, new Color(0.35f, 0.2f, 0.08f))
        : new(Skin, new Color(0.55f, 0.25f, 0.8f), new Color(0.25f, 0.2f, 0.35f), Dark, new Color(0.8f, 0.3f, 0.1f), Headwear.Hair, new Color(0.8f, 0.3f, 0.1f));

    /// <summary>
    /// Made once and independent of driver and costume. For never returns it, so a caller has to
    /// ask for it directly.
    /// </summary>
    public static DriverLook ghost { get; } = new(
        new Color(0.7f, 0.85f, 1f), new Color(0.45f, 0.65f, 1f), new Color(0.35f, 0.55f, 0.95f), new Color(0.3f, 0.45f, 0.85f),
        new Color(0.55f, 0.75f, 1f), Headwear.Hair, new Color(0.55f, 0.75f, 1f));

    /// <summary>The look of a costume by name; an unknown name wears the driver's default.</summary>
    public static DriverLook For(int driver, string costume)
    {
        // The order matters because Hers reads the themed shirt and trousers. For driver 1 as
        // "Chef", Themed sets the trousers to a 0.3 grey, and Hers then makes the skirt white and
        // gives that grey to the legs; the other way round, the legs would take the purple of her
        // everyday trousers.
        var look = Themed(Default(driver), costume);
        // Default gives any number but 0 the second driver's colours, while skirts go to exactly
        // 1. A name that neither switch knows, null included, returns Default's look unchanged.
        // "Default" has no arm in Themed either, but Hers has one that adds a skirt and tights.
        return driver == 1 ? Hers(look, costume) : look;
    }

    /// <summary>
    /// The female driver's cut of a costume: a skirt, dress or gown where the theme has one, over tights or bare
    /// legs; the rest keep their trousers on her own figure.
    /// </summary>
    private static DriverLook Hers(DriverLook l, string costume)
    {
        var tights = new Color(0.2f, 0.15f, 0.22f);
        // "Surfer" and "Wizard" take the skirt from the themed trousers and shirt, so recolouring
        // those in Themed recolours the skirt as well. An arm that does not set longSkirt keeps
        // the short hem.
        return costume switch
        {
            "Default" => l with { skirt = new Color(0.3f, 0.2f, 0.45f), legs = tights },
            "Chef" => l with { skirt = White, legs = l.trousers },
            "Pirate" => l with { skirt = Red, legs = Dark, shoes = Dark },
            "Clown" => l with { skirt = Blue, legs = Red },
            "Surfer" => l with { skirt = l.trousers, legs = Skin },
            "Wizard" => l with { skirt = l.shirt, longSkirt = true },
            "Xmaself1" => l with { skirt = Red, legs = Green },
            "Farmer" => l with { skirt = Denim, legs = Skin },
            "Punk" => l with { skirt = new Color(0.6f, 0.1f, 0.2f), legs = Dark },
            "Mime" => l with { skirt = Dark, legs = White },
            "Bee" => l with { skirt = Gold, legs = Dark },
            "Elf" => l with { skirt = Green, legs = new Color(0.85f, 0.15f, 0.1f) },
            "Pharaoh" => l with { skirt = White, longSkirt = true, legs = Skin },
            "Referee" => l with { skirt = Dark, legs = Skin },
            "Tourist" => l with { skirt = new Color(0.3f, 0.8f, 0.4f), legs = Skin },
            "Santa" => l with { skirt = Red, legs = White },
            "Viking" => l with { skirt = new Color(0.35f, 0.25f, 0.15f), longSkirt = true, hair = Gold },
            _ => l,
        };
    }

    /// <summary>
    /// Lays a costume over the driver's own look. "Racer" names no shoes or hair, so each driver
    /// keeps their own, and "Zombie" names no hat, so the plain hair stays on and is drawn in the
    /// dark hair colour set there.
    /// </summary>
    private static DriverLook Themed(DriverLook d, string costume)
    {
        // Some members colour more than their names say. DriverFigure.Torso paints a cape in
        // hatColor, so the Viking's cape is as grey as his helmet, and a tail in the shirt colour.
        // The hair colour does not show under each hat: Santa's white hair is not drawn for Brob,
        // since the Bobble hat brings no hair of its own, but it colours the long hair that Head
        // gives Zeela.
        return costume switch
        {
            "Racer" => d with { shirt = Red, trousers = Red, shirt2 = White, hat = Headwear.RaceHelmet, hatColor = Red, gloves = Dark },
            "Chef" => d with { shirt = White, trousers = new Color(0.3f, 0.3f, 0.3f), shirt2 = new Color(0.8f, 0.8f, 0.8f), hat = Headwear.ChefHat, hatColor = White },
            "Pirate" => d with { shirt = White, trousers = Dark, shirt2 = Red, belt = Brown, hat = Headwear.Tricorn, hatColor = Dark, shoes = Brown },
            "Astronaut" => d with { shirt = White, trousers = White, shoes = Grey, gloves = Grey, hat = Headwear.SpaceHelmet, hatColor = White, belt = Blue },
            "Knight" => d with { shirt = Grey, trousers = Grey, shoes = Grey, gloves = Grey, hat = Headwear.KnightHelm, hatColor = Grey, shirt2 = Red },
            "Cowboy" => d with { shirt = new Color(0.8f, 0.55f, 0.3f), trousers = Denim, shoes = Brown, belt = Gold, hat = Headwear.CowboyHat, hatColor = Brown },
            "Diver" => d with { shirt = Dark, trousers = Dark, shoes = Gold, gloves = Dark, shirt2 = Gold, hat = Headwear.DivingMask, hatColor = Gold },
            "Mummy" => d with { skin = new Color(0.9f, 0.87f, 0.75f), shirt = new Color(0.9f, 0.87f, 0.75f), trousers = new Color(0.85f, 0.82f, 0.7f), shoes = new Color(0.8f, 0.77f, 0.65f), shirt2 = new Color(0.75f, 0.72f, 0.6f), hat = Headwear.Bandages, hatColor = new Color(0.9f, 0.87f, 0.75f) },
            "Ninja" => d with { shirt = Dark, trousers = Dark, shoes = Dark, gloves = Dark, belt = Red, hat = Headwear.Hood, hatColor = Dark },
            "Viking" => d with { shirt = Brown, trousers = new Color(0.35f, 0.25f, 0.15f), belt = Gold, hair = Gold, hat = Headwear.HornedHelm, hatColor = Grey, cape = true },
            "Robot" => d with { skin = Grey, shirt = new Color(0.55f, 0.6f, 0.7f), trousers = new Color(0.45f, 0.5f, 0.6f), shoes = Dark, gloves = Grey, shirt2 = new Color(0.2f, 0.8f, 0.9f), hat = Headwear.RobotHead, hatColor = new Color(0.55f, 0.6f, 0.7f) },
            "Clown" => d with { shirt = Gold, shirt2 = Red, trousers = Blue, shoes = Red, gloves = White, hat = Headwear.ClownWig, hatColor = new Color(0.2f, 0.8f, 0.3f), redNose = true },
            "Surfer" => d with { shirt = new Color(0.1f, 0.7f, 0.7f), shirt2 = Gold, trousers = new Color(0.95f, 0.45f, 0.6f), shoes = Skin, hair = Gold, hat = Headwear.Hair, hatColor = Gold },
            "Wizard" => d with { shirt = new Color(0.2f, 0.15f, 0.6f), trousers = new Color(0.2f, 0.15f, 0.6f), belt = Gold, hat = Headwear.PointedHat, hatColor = new Color(0.2f, 0.15f, 0.6f), cape = true },
            "Zombie" => d with { skin = new Color(0.55f, 0.7f, 0.45f), shirt = new Color(0.45f, 0.4f, 0.35f), trousers = new Color(0.3f, 0.3f, 0.35f), hair = Dark, hatColor = Dark },
            "Frank" => d with { skin = new Color(0.45f, 0.7f, 0.4f), shirt = Dark, trousers = Dark, shoes = Dark, hat = Headwear.Bolts, hatColor = Dark },
            "Snow1" => d with { skin = White, shirt = White, trousers = White, shoes = White, shirt2 = Dark, gloves = Brown, hat = Headwear.Beanie, hatColor = Dark, redNose = true },
            "Xmaself1" => d with { shirt = Green, trousers = Red, shirt2 = Red, shoes = Green, belt = Gold, hat = Headwear.PointedHat, hatColor = Green },
            "Farmer" => d with { shirt = new Color(0.8f, 0.2f, 0.2f), shirt2 = new Color(0.95f, 0.9f, 0.85f), trousers = Denim, shoes = Brown, hat = Headwear.StrawHat, hatColor = new Color(0.9f, 0.8f, 0.45f) },
            "Quib" => d with { shirt = new Color(0.3f, 0.85f, 0.6f), trousers = new Color(0.3f, 0.85f, 0.6f), skin = new Color(0.6f, 0.95f, 0.7f), hat = Headwear.Antennae, hatColor = new Color(0.3f, 0.85f, 0.6f) },
            "Punk" => d with { shirt = Dark, trousers = new Color(0.25f, 0.1f, 0.3f), shoes = Dark, belt = Grey, hat = Headwear.Mohawk, hatColor = new Color(0.95f, 0.2f, 0.6f) },
            "Mime" => d with { skin = White, shirt = White, shirt2 = Dark, trousers = Dark, shoes = Dark, gloves = White, hat = Headwear.Beret, hatColor = Dark },
            "Lumberjack" => d with { shirt = Red, shirt2 = Dark, trousers = Denim, shoes = Brown, hat = Headwear.Beanie, hatColor = Red },
            "Detective" => d with { shirt = new Color(0.75f, 0.65f, 0.45f), trousers = new Color(0.45f, 0.38f, 0.28f), shoes = Brown, hat = Headwear.Deerstalker, hatColor = new Color(0.6f, 0.5f, 0.35f), cape = true },
            "Bee" => d with { shirt = Gold, shirt2 = Dark, trousers = Dark, shoes = Dark, hat = Headwear.Antennae, hatColor = Dark },
            "Dino" => d with { skin = new Color(0.35f, 0.7f, 0.3f), shirt = new Color(0.35f, 0.7f, 0.3f), trousers = new Color(0.35f, 0.7f, 0.3f), shoes = new Color(0.3f, 0.6f, 0.25f), shirt2 = new Color(0.85f, 0.85f, 0.5f), hat = Headwear.Crest, hatColor = new Color(0.9f, 0.5f, 0.1f), tail = true },
            "Elf" => d with { shirt = Green, trousers = Green, shoes = Brown, belt = Brown, hat = Headwear.PointedHat, hatColor = Green },
            "Pharaoh" => d with { shirt = White, trousers = White, belt = Gold, gloves = Gold, shoes = Gold, hat = Headwear.Nemes, hatColor = Gold },
            "Samurai" => d with { shirt = new Color(0.6f, 0.1f, 0.1f), shirt2 = Dark, trousers = Dark, shoes = Dark, hat = Headwear.Kabuto, hatColor = Dark },
            "Referee" => d with { shirt = White, shirt2 = Dark, trousers = Dark, shoes = Dark, hat = Headwear.Cap, hatColor = Dark },
            "Tourist" => d with { shirt = new Color(0.95f, 0.4f, 0.5f), shirt2 = new Color(0.3f, 0.8f, 0.4f), trousers = new Color(0.85f, 0.8f, 0.6f), shoes = Brown, hat = Headwear.SunHat, hatColor = new Color(0.95f, 0.9f, 0.7f) },
            "Santa" => d with { shirt = Red, trousers = Red, shoes = Dark, gloves = White, belt = Dark, hair = White, hat = Headwear.Bobble, hatColor = Red },
            _ => d,
        };
    }
}
