using Velkin.Game.App;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Screens;

namespace Velkin.Game.Content;

/// <summary>Scene 0: a camera on the rolling-wheel logo, the title, and the splash object that starts the game.</summary>
internal static class SplashScene
{
    public const string LogoPath = "Logo";
    public const string WheelPath = "Logo/Wheel";

    private static readonly Color Night = new(0.05f, 0.06f, 0.11f);
    private static readonly Color Tyre = new(0.13f, 0.13f, 0.15f);
    private static readonly Color Rim = new(0.96f, 0.55f, 0.13f);
    private static readonly Color Steel = new(0.82f, 0.84f, 0.88f);

    public static void Build(Scene scene)
    {
        SceneParts.Camera(null, "Camera", new Vector3(0f, 0.6f, -9f), Vector3.Zero, Night, 50f);
        SceneParts.Sun(null, "Light", new Vector3(35f, -30f, 0f), Color.white, 1.1f);

        var splash = new GameObject("Splash");
        var audio = new GameObject("Audio", splash.transform).AddComponent<AudioSource>();
        audio.playOnAwake = false;
        BuildLogo(splash.transform);
        // The splash finds its audio source at creation, so the children come first.
        var loader = splash.AddComponent<Splash>();
        loader.nextScene = SceneCatalog.Game;
        // The loading screen is where the first theme's sky pictures start being made, and the title the others', so no
        // run's launch paints one; the title is where the run's code starts being compiled, so no first smash does, and
        // the physics library's contact code is run through before the game scene has a body.
        loader.prepareContent = theme =>
        {
            SkyFaces.StartMaking(theme);
            FirstCallWarmUp.RunPhysics();
        };
        loader.prepareLaterContent = () =>
        {
            SkyFaces.StartMakingRest();
            FirstCallWarmUp.Start();
        };
        splash.AddComponent<SplashShadow>();
        splash.AddComponent<Animator>().runtimeAnimatorController = SplashAnimation.Build();
        splash.AddComponent<FirstScreenGlyphs>();

        var canvas = SceneParts.OverlayCanvas(null, "Canvas", 0);
        SceneParts.Label(canvas.transform, "Title", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(900f, 150f), "VELKIN", 112, Steel);
        SceneParts.Label(canvas.transform, "Tagline", new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(900f, 50f), "drive fast. crash far.", 30, Rim);
        LoadingBar(canvas.transform);
        PhotoModeBuilder.ToastCanvas();
    }

    public const string LoadingBarPath = "LoadingBar/Fill";

    /// <summary>A thin bar along the bottom edge that fills as the logo rolls to its end, when the game scene may come.</summary>
    private static void LoadingBar(Transform canvas)
    {
        var plain = PlainSprite();
        var track = SceneParts.Rect(canvas, "LoadingBar", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(520f, 8f));
        var trackImage = track.gameObject.AddComponent<Image>();
        (trackImage.sprite, trackImage.color, trackImage.raycastTarget) = (plain, new Color(1f, 1f, 1f, 0.12f), false);
        var fill = SceneParts.Fill(track, "Fill");
        var image = fill.gameObject.AddComponent<Image>();
        (image.sprite, image.color, image.raycastTarget) = (plain, Rim, false);
        (image.type, image.fillMethod, image.fillAmount) = (Image.Type.Filled, Image.FillMethod.Horizontal, 0f);
        ScreenTweens.FillOver(fill.gameObject, SplashAnimation.Length);
    }

    private static Sprite PlainSprite()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels32([new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255)]);
        return Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
    }

    private static void BuildLogo(Transform parent)
    {
        var logo = new GameObject("Logo", parent).transform;
        logo.localPosition = Vector3.Zero;
        // Only the spokes turn: the tyre, rim and hub look the same at any turn, and standing still they let the
        // shadow map be drawn once, when the logo has come to rest, instead of every frame. The sun shines on the
        // wheel's face and the streaks from in front, where nothing stands between: they take no shadow, and the
        // spokes, inside the tyre's shadow, cast none of their own. Only the road and its dashes receive one.
        var body = new GameObject("WheelBody", logo).transform;
        body.localPosition = new Vector3(0f, 1.2f, 0f);
        var axle = new Vector3(90f, 0f, 0f);
        Unshadowed(SceneParts.Mesh(body, "Tyre", Meshes.Cylinder(1.6f, 0.9f, Tyre, 32), Vector3.Zero, axle), casts: true);
        Unshadowed(SceneParts.Mesh(body, "Rim", Meshes.Cylinder(1.05f, 0.95f, Steel, 32), Vector3.Zero, axle), casts: true);
        Unshadowed(SceneParts.Mesh(body, "Hub", Meshes.Cylinder(0.35f, 1.0f, Rim, 20), Vector3.Zero, axle), casts: true);
        var wheel = new GameObject("Wheel", logo).transform;
        wheel.localPosition = body.localPosition;
        for (int i = 0; i < 5; i++)
            Unshadowed(SceneParts.Mesh(wheel, "Spoke" + i, Meshes.Box(new Vector3(0.22f, 1.9f, 0.5f), Rim), new Vector3(0f, 0f, -0.3f), new Vector3(0f, 0f, i * 72f)), casts: false);

        SceneParts.Mesh(logo, "Road", Meshes.Box(new Vector3(11f, 0.12f, 1.6f), Tyre), new Vector3(0f, -0.45f, 0f));
        for (int i = 0; i < 4; i++)
            SceneParts.Mesh(logo, "Dash" + i, Meshes.Box(new Vector3(1.1f, 0.05f, 0.2f), Rim), new Vector3(-4.2f + i * 2.8f, -0.37f, -0.5f), look: Looks.unlit);
        for (int i = 0; i < 3; i++)
            Unshadowed(SceneParts.Mesh(logo, "Streak" + i, Meshes.Box(new Vector3(1.6f + i * 0.7f, 0.14f, 0.1f), Rim), new Vector3(-2.8f - i * 0.45f, 0.6f + i * 0.6f, 0f), look: Looks.unlit), casts: true);
    }

    private static void Unshadowed(GameObject part, bool casts)
    {
        var renderer = part.GetComponent<MeshRenderer>()!;
        renderer.receiveShadows = false;
        if (!casts) renderer.shadowCastingMode = ShadowCastingMode.Off;
    }
}
