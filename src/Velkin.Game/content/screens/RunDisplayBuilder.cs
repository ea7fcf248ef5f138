using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The run display: the pause button at the top left, the armour row under it, three ability slots down
/// the left edge and the pickup line across the middle. The abilities wait hidden under "Root" until a
/// pickup puts them into a slot. The speedometer sits at the bottom right.
/// </summary>
internal static class RunDisplayBuilder
{
    public const string SpeedoPath = "Speedo", NeedlePath = SpeedoPath + "/Needle";

    /// <summary>The needle's sweep: from lower left at a standstill, clockwise over the top, to lower right at the peak.</summary>
    public const float NeedleRest = 120f, NeedlePeak = -120f, PeakSpeed = 35f;

    private static readonly (DistanceFieldShape shape, Color color, float angle)[] AbilityLooks =
    [
        (DistanceFieldShape.Arrow, new Color(0.90f, 0.30f, 0.22f, 1f), 90f),
        (DistanceFieldShape.Circle, new Color(0.25f, 0.62f, 0.98f, 1f), 0f),
        (DistanceFieldShape.Plus, new Color(0.70f, 0.74f, 0.80f, 1f), 0f),
        (DistanceFieldShape.Star, new Color(0.98f, 0.58f, 0.16f, 1f), 0f),
        (DistanceFieldShape.Ring, new Color(0.66f, 0.42f, 0.95f, 1f), 0f),
    ];

    public static UiNode Tree()
    {
        var root = new UiNode(GameScreen.RootPath) { active = false };
        for (int i = 0; i < GameScreen.AbilityNames.Count; i++) root.children.Add(Ability(GameScreen.AbilityNames[i], AbilityLooks[i]));
        for (int i = 0; i < GameScreen.ItemSlotCount; i++)
            root.children.Add(new UiNode(GameScreen.ItemSlotName(i)) { anchor = UiAnchor.At(0f, 0.64f), offset = new Vector2(70f, -118f * i), size = new Vector2(96f, 96f) });
        root.children.Add(ArmorRow());
        root.children.Add(Speedometer());
        root.children.Add(new UiNode(GameScreen.PowerupHintPath)
        {
            anchor = UiAnchor.At(0f, 0.64f), offset = new Vector2(150f, 0f), size = new Vector2(60f, 60f), active = false,
            children = { ScreenKit.Icon("Arrow", DistanceFieldShape.Arrow, ScreenKit.Gold, UiAnchor.center, Vector2.Zero, 56f) },
        });
        // The line fades in, stands a couple of seconds and fades out on each "Reset": over the road ahead, it must
        // not stay up for the whole ability.
        root.children.Add(new UiNode(GameScreen.PickupNamePath)
        {
            anchor = UiAnchor.At(0.5f, 0.7f), size = new Vector2(800f, 64f),
            setup = static go =>
            {
                go.AddComponent<CanvasGroup>().alpha = 0f;
                go.AddComponent<Animator>().runtimeAnimatorController = ScreenKit.FeedbackController("PickupName");
            },
            children = { ScreenKit.Label("Text", null, "", 46, ScreenKit.Gold, shadow: true, active: false) },
        });

        var pause = new UiNode(GameScreen.PausePath)
        {
            anchor = UiAnchor.topLeft, offset = new Vector2(24f, -22f), size = new Vector2(68f, 68f), setup = ScreenKit.ButtonSetup(ScreenKit.Pill, 20f),
            children = { ScreenKit.Bar("BarL", new Vector2(-10f, 0f), new Vector2(12f, 34f), UiPalette.Text), ScreenKit.Bar("BarR", new Vector2(10f, 0f), new Vector2(12f, 34f), UiPalette.Text) },
        };
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Game]);
        screen.children.Add(root);
        screen.children.Add(pause);
        return screen;
    }

    /// <summary>A round badge: "Image" the ring that empties with the time left, "Icon" the button that fires it when stored.</summary>
    private static UiNode Ability(string name, (DistanceFieldShape shape, Color color, float angle) look) => new(name)
    {
        anchor = UiAnchor.At(0f, 0.64f), size = new Vector2(96f, 96f), active = false,
        setup = static go => ScreenKit.Pulse(go, true),
        children =
        {
            ScreenKit.Icon("Back", DistanceFieldShape.Circle, ScreenKit.Pill, UiAnchor.center, Vector2.Zero, 124f),
            ScreenKit.TimerRing("Image", 96f, look.color),
            new UiNode("Icon")
            {
                anchor = UiAnchor.center, size = new Vector2(52f, 52f),
                setup = go =>
                {
                    var image = go.AddComponent<SdfImage>();
                    image.sprite = DistanceFieldSprites.Get(look.shape);
                    image.material = ScreenKit.sdfLook;
                    image.color = look.color;
                    image.raycastTarget = false;
                    go.transform.localEulerAngles = new Vector3(0f, 0f, look.angle);
                    go.AddComponent<Velkin.Engine.UI.Button>().enabled = false;
                },
            },
        },
    };

    /// <summary>A dark dial with a 240° scale ring open at the bottom, the needle pivoting at its hub.</summary>
    private static UiNode Speedometer() => new(SpeedoPath)
    {
        anchor = UiAnchor.bottomRight, offset = new Vector2(-36f, 30f), size = new Vector2(180f, 180f),
        children =
        {
            ScreenKit.Icon("Back", DistanceFieldShape.Circle, ScreenKit.Pill, UiAnchor.center, Vector2.Zero, 180f),
            Scale(),
            new UiNode("Needle")
            {
                anchor = new UiAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.1f)), size = new Vector2(12f, 74f),
                setup = static go =>
                {
                    ScreenKit.Rounded(ScreenKit.Danger, 6f)(go);
                    go.GetComponent<UIRoundedRect>()!.raycastTarget = false;
                    var needle = go.AddComponent<SpeedoNeedle>();
                    needle.baseVelocity = 0f;
                    needle.peakVelocity = PeakSpeed;
                    needle.needleMin = NeedleRest;
                    needle.needleMax = NeedlePeak;
                    go.transform.localEulerAngles = new Vector3(0f, 0f, NeedleRest);
                },
            },
            ScreenKit.Icon("Hub", DistanceFieldShape.Circle, ScreenKit.Gold, UiAnchor.center, Vector2.Zero, 26f),
        },
    };

    // A tick every 5 m/s round the needle's sweep, standing out from the hub like the needle.
    private static UiNode Scale()
    {
        var scale = new UiNode("Scale") { anchor = UiAnchor.center, size = new Vector2(150f, 150f) };
        const int ticks = 8;
        for (int i = 0; i < ticks; i++)
        {
            float angle = NeedleRest + (NeedlePeak - NeedleRest) * i / (ticks - 1);
            float rad = angle * MathF.PI / 180f;
            var at = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * 62f;
            scale.children.Add(ScreenKit.Bar("Tick" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), at, new Vector2(5f, 16f), UiPalette.Text, angle));
        }
        return scale;
    }

    private static UiNode ArmorRow()
    {
        var row = new UiNode(GameScreen.ArmorDisplayPath) { anchor = UiAnchor.topLeft, offset = new Vector2(40f, -128f), size = new Vector2(168f, 56f) };
        for (int i = 0; i < GameScreen.ArmorIconCount; i++)
            row.children.Add(ScreenKit.Icon(i.ToString(System.Globalization.CultureInfo.InvariantCulture), DistanceFieldShape.Plus, new Color(0.78f, 0.82f, 0.88f, 1f), UiAnchor.Left, new Vector2(28f + 56f * i, 0f), 48f));
        return row;
    }
}
