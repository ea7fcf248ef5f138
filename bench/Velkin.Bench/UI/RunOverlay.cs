/*
 * Builds a fixed canvas hierarchy once, then changes a few of its elements on each Advance, so the
 * benchmarks measure the same repeatable load. The constructor works through three helpers: Rect
 * makes and places an object, and Box and Label put an Image or a Text on it. Only the elements
 * that change are kept in fields; the rest live on in the hierarchy alone. The benchmarks open the
 * window and reset the runtime before constructing it. Advance only sets values, and the following
 * engine frame lays out and draws them.
 */
using Color = Velkin.Engine.Maths.Color;
using Image = Velkin.Engine.UI.Image;

namespace Velkin.Bench.UI;

/// <summary>
/// A canvas shaped like the run's overlay at 1280×720: a top bar of icons with the coin count, the distance
/// and the score, a boost gauge, pause and photo buttons, a row of pickup slots laid out by a group and a
/// missions panel. Each frame the distance, score and gauge change, as they do while driving.
/// </summary>
internal sealed class RunOverlay
{
    /// <summary>Every text the overlay starts with, and its size.</summary>
    public static readonly (string text, int size)[] Texts =
    {
        ("0", 28), ("0 m", 32), ("0", 32), ("II", 22), ("Photo", 22),
        ("x1", 18), ("x2", 18), ("x3", 18), ("x4", 18), ("x5", 18), ("x6", 18),
        ("Mission 1: drive 500 m", 18), ("Mission 2: drive 1000 m", 18), ("Mission 3: drive 1500 m", 18),
    };

    private readonly Text distance, score, coins;
    private readonly Image gauge;
    private int frame;

    /// <summary>
    /// The strings and font sizes used here repeat the Texts table, which the first-frame benchmark
    /// reads to request glyphs and to draw the raw version, so change both together.
    /// </summary>
    public RunOverlay()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.transform;
        // A step of 52 leaves 8 units between boxes 44 wide; hues run from 0 to 11/12, so the last
        // does not come round to the first.
        for (int i = 0; i < 12; i++) Box(root, new Vector2(40 + i * 52, 690), new Vector2(44, 44), Color.HSVToRGB(i / 12f, 0.6f, 0.9f));
        coins = Label(root, new Vector2(760, 690), new Vector2(160, 40), 28, "0");
        distance = Label(root, new Vector2(980, 690), new Vector2(220, 40), 32, "0 m");
        score = Label(root, new Vector2(1160, 690), new Vector2(200, 40), 32, "0");
        Box(root, new Vector2(640, 630), new Vector2(420, 24), new Color(0f, 0f, 0f, 0.5f));
        // Shares its centre with the dark box before it, which shows as a margin of 5 units at the
        // sides and 4 above and below.
        gauge = Box(root, new Vector2(640, 630), new Vector2(410, 16), new Color(1f, 0.7f, 0.1f));
        gauge.sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, Texture2D.whiteTexture.width, Texture2D.whiteTexture.height), new Vector2(0.5f, 0.5f));
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Horizontal;
        foreach (var (x, text) in new[] { (1220f, "II"), (1140f, "Photo") })
        {
            Box(root, new Vector2(x, 560), new Vector2(70, 70), new Color(0.1f, 0.1f, 0.1f, 0.8f));
            Label(root, new Vector2(x, 560), new Vector2(70, 70), 22, text);
        }
        var slots = Rect(root, new Vector2(640, 60), new Vector2(560, 80));
        slots.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 8;
        for (int i = 0; i < 6; i++)
        {
            // Position stays zero because the layout group places the slots: 6 × 80 + 5 × 8 = 520
            // fits the 560 width.
            var slot = Rect(slots, Vector2.Zero, new Vector2(80, 80));
            slot.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.3f);
            Label(slot, new Vector2(40, 40), new Vector2(80, 80), 18, "x" + (i + 1));
        }
        var missions = Rect(root, new Vector2(170, 450), new Vector2(300, 240));
        missions.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.4f);
        for (int i = 0; i < 3; i++)
        {
            // Rows step down by 70, at y 200, 130 and 60 from the panel's bottom.
            Box(missions, new Vector2(24, 200 - i * 70), new Vector2(32, 32), Color.HSVToRGB(0.3f * i, 0.8f, 0.9f));
            Label(missions, new Vector2(170, 200 - i * 70), new Vector2(230, 60), 18, $"Mission {i + 1}: drive {500 * (i + 1)} m");
        }
    }

    /// <summary>The values that change while driving; call once a frame before stepping the engine.</summary>
    public void Advance()
    {
        frame++;
        distance.text = (frame * 0.37f).ToString("0") + " m";
        score.text = (frame * 11).ToString();
        // Coins change on every twentieth call only: frame 20 shows 1, frame 40 shows 2.
        if (frame % 20 == 0) coins.text = (frame / 20).ToString();
        // The remainder is taken first, so frame 60 gives 0.5, frame 119 just under 1, and frame
        // 120 starts again at 0.
        gauge.fillAmount = frame % 120 / 120f;
    }

    private static RectTransform Rect(Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new GameObject("Element", parent).AddComponent<RectTransform>();
        // Both anchors at the parent's lower left corner make positions count from there with y
        // upwards: 690 in a 720-high canvas is 30 below the top.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Box(Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    private static Text Label(Transform parent, Vector2 position, Vector2 size, int fontSize, string text)
    {
        var label = Rect(parent, position, size).gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = text;
        return label;
    }
}
