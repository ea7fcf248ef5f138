using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The gantry over the start section a little ahead of the launch spot: two posts beyond the road's edges, a bar
/// across, and a banner hanging from it that swings back as a vehicle drives under it.
/// </summary>
internal static class StartGantry
{
    public const string Name = "StartGantry";
    public const string BannerName = "Banner";
    public const string TriggerName = "BannerTrigger";
    /// <summary>
    /// How far past the launch spot the gantry stands: close, tall and wide, so that from the title's camera behind a car
    /// or a bike its bar and banner hang above the top of the picture and its posts stand out at the picture's sides,
    /// clear of the heading and its badge.
    /// </summary>
    public const float Ahead = 4f;
    public const float SwingDegrees = 32f;
    public const float SwingSeconds = 0.45f;

    public const string ClothName = "Cloth";
    public const float BillowSeconds = 1.4f;
    /// <summary>How far the cloth's lower middle bellies out at the billow's full weight.</summary>
    public const float BillowDepth = 0.45f;
    private const float ClothWidth = 7.6f, ClothHeight = 1.4f, ClothTop = -0.05f;
    private const int Columns = 16, Rows = 4;

    private const float PostX = SectionShape.HalfWidth + 5.9f, BarHeight = 10.8f;
    private static readonly Color Steel = new(0.55f, 0.57f, 0.62f);
    private static readonly Color Cloth = new(0.80f, 0.16f, 0.14f);
    private static readonly Color Stripe = new(0.96f, 0.95f, 0.90f);

    /// <summary>
    /// Builds the gantry under <paramref name="section"/> (inactive while it is built), <see cref="Ahead"/> past the
    /// launch spot at <paramref name="launchZ"/> along it. For a vehicle <paramref name="size"/> times a car's size, whose
    /// title camera stands off as many times farther and higher, the gantry stands as many times farther and larger,
    /// so the title frames it as it does over a car; the trigger under the bar keeps its size.
    /// </summary>
    public static void Build(Transform section, float launchZ, float size = 1f)
    {
        var root = new GameObject(Name, section).transform;
        root.localPosition = new Vector3(0f, 0f, launchZ + Ahead * size);
        root.localScale = Vector3.One * size;
        foreach (float side in new[] { -1f, 1f })
            SceneParts.Mesh(root, side < 0f ? "PostLeft" : "PostRight", Meshes.Box(new Vector3(0.35f, BarHeight, 0.35f), Steel), new Vector3(side * PostX, BarHeight / 2f, 0f));
        SceneParts.Mesh(root, "Bar", Meshes.Box(new Vector3(2f * PostX + 0.35f, 0.4f, 0.4f), Steel), new Vector3(0f, BarHeight, 0f));

        // The banner turns about the bar, so its cloth hangs from a hinge there.
        var banner = new GameObject(BannerName, root).transform;
        banner.localPosition = new Vector3(0f, BarHeight - 0.2f, 0f);
        var cloth = ClothMesh();
        SceneParts.Mesh(banner, ClothName, cloth, Vector3.Zero);
        // The cloth bellies in the breeze and falls back, never in step with another gantry's.
        var billow = banner.gameObject.AddComponent<TweenBlendShape>();
        (billow.blendShape, billow.blendShapeIndex, billow.from, billow.to) = (cloth, 0, 0f, 10f);
        (billow.mode, billow.duration, billow.randomStart) = (TweenMode.PingPong, BillowSeconds, true);
        billow.curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var swing = banner.gameObject.AddComponent<TweenRotation>();
        (swing.from, swing.to) = (Vector3.Zero, new Vector3(-SwingDegrees, 0f, 0f));
        (swing.mode, swing.duration, swing.playOnAwake) = (TweenMode.PingPongOnce, SwingSeconds, false);
        swing.curve = new AnimationCurve(new Keyframe(0f, 0f, 2.5f, 2.5f), new Keyframe(1f, 1f, 0f, 0f));

        // Under the bar across the road: whatever drives through swings the banner, once per pass.
        var trigger = new GameObject(TriggerName, root);
        trigger.transform.localPosition = new Vector3(0f, 2.2f / size, 0f);
        trigger.transform.localScale = Vector3.One / size;
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * SectionShape.HalfWidth, 3.6f, 1.5f);
        var fire = trigger.AddComponent<TweenTrigger>();
        fire.tweenTargets = [banner.gameObject];
        fire.cooldown = 2f;
    }

    /// <summary>
    /// The cloth: a grid hanging from its hinge, red with a white band, drawn from both sides, with one blend shape
    /// that bellies it out along the road, most at the middle of its lower edge and not at all along the bar.
    /// </summary>
    private static Mesh ClothMesh()
    {
        int perSide = (Columns + 1) * (Rows + 1);
        var vertices = new Vector3[2 * perSide];
        var colours = new Color[vertices.Length];
        var billow = new Vector3[vertices.Length];
        var triangles = new List<int>();
        for (int side = 0; side < 2; side++)
            for (int r = 0; r <= Rows; r++)
                for (int c = 0; c <= Columns; c++)
                {
                    float u = (float)c / Columns, v = (float)r / Rows;
                    int i = side * perSide + r * (Columns + 1) + c;
                    vertices[i] = new Vector3((u - 0.5f) * ClothWidth, ClothTop - v * ClothHeight, 0f);
                    colours[i] = r == Rows / 2 ? Stripe : Cloth;
                    billow[i] = new Vector3(0f, 0f, BillowDepth * MathF.Sin(MathF.PI * u) * v);
                }
        for (int side = 0; side < 2; side++)
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                {
                    int a = side * perSide + r * (Columns + 1) + c, b = a + 1, d = a + Columns + 1, e = d + 1;
                    // Clockwise from behind the cloth (the road ahead) for the front, the other way for the back.
                    if (side == 0) triangles.AddRange([a, b, e, e, d, a]);
                    else triangles.AddRange([a, e, b, e, a, d]);
                }
        var mesh = new Mesh { name = "StartBanner", vertices = vertices, colors = colours, triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.AddBlendShapeFrame("Billow", 100f, billow, null, null);
        return mesh;
    }
}
