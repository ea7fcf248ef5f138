using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The shared parts of the game scene's screens: rounded panels and buttons, translated labels with a dark rim
/// and a drop shadow for reading over the road, and distance-field icons. One look for every screen.
/// </summary>
internal static class ScreenKit
{
    /// <summary>
    /// A gentle pulse of an interface element's scale between 0.88 and 1, switched on and off by its screen; it
    /// never grows past its laid-out size, so an element at the window's edge stays inside.
    /// </summary>
    public static Velkin.Game.Road.OscillatingMover Pulse(GameObject go, bool enabled)
    {
        var mover = go.AddComponent<Velkin.Game.Road.OscillatingMover>();
        mover.applyToScale = true;
        mover.posOffset = Vector3.One * 0.94f;
        mover.height = 0.12f;
        mover.speed = 2f;
        mover.enabled = enabled;
        return mover;
    }

    public static readonly UiColour Gold = UiPalette.Gold;
    public static readonly UiColour GoldDark = UiPalette.GoldDark;
    public static readonly UiColour Danger = UiPalette.Danger;
    public static readonly UiColour Sky = UiPalette.Sky;
    public static readonly UiColour Pill = UiPalette.Pill;
    public static readonly UiColour Shade = UiPalette.Shade;

    /// <summary>
    /// Pressed, selected and disabled tints over a button's own colour; selection reads brighter than rest. A control
    /// that takes no input is darker, never see-through: what stands behind it would show through its text.
    /// </summary>
    public static ColorBlock buttonColors => new()
    {
        normalColor = new Color(0.86f, 0.86f, 0.86f, 1f),
        highlightedColor = Color.white,
        selectedColor = Color.white,
        pressedColor = new Color(0.68f, 0.68f, 0.68f, 1f),
        disabledColor = new Color(0.5f, 0.5f, 0.5f, 1f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>A feedback line's fade: in at each "Reset", a hold, and out again.</summary>
    public static AnimatorController FeedbackController(string name)
    {
        var controller = new AnimatorController(name);
        controller.AddParameter("Reset", AnimatorControllerParameterType.Trigger);
        var hidden = new AnimationClip("FeedbackHidden");
        hidden.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Constant(0f, 0.1f, 0f));
        var shown = new AnimationClip("FeedbackShown");
        shown.SetCurve("", typeof(CanvasGroup), "alpha",
            new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.25f, 1f, 0f, 0f), new Keyframe(2.5f, 1f, 0f, 0f), new Keyframe(3f, 0f, -2f, -2f)));
        var idle = controller.AddState("Hidden", hidden);
        var show = controller.AddState("Shown", shown);
        controller.defaultState = idle;
        controller.AddAnyStateTransition(show).AddCondition(AnimatorConditionMode.If, 0f, "Reset");
        return controller;
    }

    /// <summary>A full-screen, inactive screen root.</summary>
    public static UiNode Screen(string name) => new(name) { active = false };

    public static Action<GameObject> Rounded(UiColour color, float radius) => go =>
    {
        var rect = go.AddComponent<UIRoundedRect>();
        color.Paint(rect);
        rect.cornerRadii = [radius, radius, radius, radius];
    };

    /// <summary>A rounded panel.</summary>
    public static UiNode Panel(string name, UiAnchor anchor, Vector2 offset, Vector2 size, UiColour color, float radius = 18f) =>
        new(name) { anchor = anchor, offset = offset, size = size, setup = Rounded(color, radius) };

    /// <summary>A label; with a key it is filled from the translation table when shown.</summary>
    public static UiNode Label(string name, string? key, string text, int size, UiColour color, UiAnchor? anchor = null, Vector2 offset = default,
        Vector2? box = null, TextAnchor align = TextAnchor.MiddleCenter, bool shadow = false, bool active = true, Action<GameObject>? also = null) => new(name)
    {
        anchor = anchor ?? UiAnchor.stretch,
        active = active,
        offset = offset,
        size = box ?? Vector2.Zero,
        text = new UiText(key is null ? text : Translated(key), size, color, align),
        setup = go =>
        {
            if (key is not null) go.AddComponent<TranslationText>().key = key;
            if (shadow) AddShadow(go);
            also?.Invoke(go);
        },
    };

    /// <summary>A dark rim round the glyphs and a drop shadow under them, so white text reads on snow as on asphalt.</summary>
    public static void AddShadow(GameObject go)
    {
        var rim = go.AddComponent<Outline>();
        rim.effectColor = LabelRim;
        rim.effectDistance = new Vector2(2f, 2f);
        AddDropShadow(go);
    }

    public static readonly Color LabelRim = new(0.05f, 0.06f, 0.1f, 0.6f);

    /// <summary>Long words in other languages shrink to fit their box instead of wrapping out of it.</summary>
    public static void BestFit(GameObject go)
    {
        var text = go.GetComponent<Text>()!;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 12;
        text.resizeTextMaxSize = text.fontSize;
    }

    public static void AddDropShadow(GameObject go)
    {
        var s = go.AddComponent<Shadow>();
        s.effectColor = new Color(0f, 0f, 0f, 0.55f);
        s.effectDistance = new Vector2(2f, -3f);
    }

    /// <summary>The table's text when it is loaded, else the key; the label fills itself again when shown.</summary>
    private static string Translated(string key) => Translation.Has(key) ? Translation.Get(key) : key;

    /// <summary>A rounded button with a translated caption in its child "Label".</summary>
    public static UiNode Button(string name, string key, UiColour color, UiAnchor anchor, Vector2 offset, Vector2 size, int fontSize = 30)
    {
        var node = new UiNode(name) { anchor = anchor, offset = offset, size = size, preferred = size, setup = ButtonSetup(color, size.Y * 0.3f) };
        node.children.Add(Label("Label", key, "", fontSize, UiPalette.Text, shadow: true));
        return node;
    }

    /// <summary>A round button showing a distance-field icon in its child "Image".</summary>
    public static UiNode IconButton(string name, DistanceFieldShape icon, UiColour color, UiAnchor anchor, Vector2 offset, float size)
    {
        var node = new UiNode(name) { anchor = anchor, offset = offset, size = new Vector2(size, size), preferred = new Vector2(size, size), setup = ButtonSetup(color, size * 0.5f) };
        node.children.Add(Icon("Image", icon, UiPalette.Text, UiAnchor.center, Vector2.Zero, size * 0.56f));
        return node;
    }

    public static Action<GameObject> ButtonSetup(UiColour color, float radius) => go =>
    {
        Rounded(color, radius)(go);
        var button = go.AddComponent<Velkin.Engine.UI.Button>();
        button.colors = buttonColors;
    };

    public static UiNode Icon(string name, DistanceFieldShape shape, UiColour color, UiAnchor anchor, Vector2 offset, float size, bool active = true) => new(name)
    {
        anchor = anchor, offset = offset, size = new Vector2(size, size), active = active,
        setup = go =>
        {
            var image = go.AddComponent<SdfImage>();
            image.sprite = DistanceFieldSprites.Get(shape);
            image.material = sdfLook;
            color.Paint(image);
            image.raycastTarget = false;
        },
    };

    /// <summary>The one distance-field material every icon shares, so the icons batch.</summary>
    public static Material sdfLook => Looks.Get(SdfImage.ShaderName, Color.white);

    /// <summary>Anchored at the right middle of the parent, growing rightwards: a unit after a right-aligned number.</summary>
    public static UiAnchor afterRight => new(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f));

    /// <summary>A ring that empties clockwise as its fill amount falls: the time left of an ability or an effect.</summary>
    public static UiNode TimerRing(string name, float size, UiColour color) => new(name)
    {
        anchor = UiAnchor.center, size = new Vector2(size, size), color = color,
        setup = static go =>
        {
            var image = go.GetComponent<Image>()!;
            image.sprite = DistanceFieldSprites.Get(DistanceFieldShape.Ring, 128);
            image.type = Image.Type.Filled;
            image.fillMethod = Image.FillMethod.Radial360;
            image.fillAmount = 1f;
            image.raycastTarget = false;
        },
    };

    /// <summary>A plain bar of colour, for icons drawn from strokes.</summary>
    public static UiNode Bar(string name, Vector2 offset, Vector2 size, UiColour color, float angle = 0f) => new(name)
    {
        anchor = UiAnchor.center, offset = offset, size = size,
        setup = go =>
        {
            Rounded(color, MathF.Min(size.X, size.Y) * 0.5f)(go);
            go.GetComponent<UIRoundedRect>()!.raycastTarget = false;
            if (angle != 0f) go.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        },
    };

    /// <summary>A gold coin: a rim, a face and a star.</summary>
    public static UiNode Coin(string name, UiAnchor anchor, Vector2 offset, float size)
    {
        var coin = Icon(name, DistanceFieldShape.Circle, GoldDark, anchor, offset, size * 1.33f);
        coin.children.Add(Icon("Face", DistanceFieldShape.Circle, Gold, UiAnchor.center, Vector2.Zero, size * 1.15f));
        coin.children.Add(Icon("Star", DistanceFieldShape.Star, GoldDark, UiAnchor.center, Vector2.Zero, size * 0.62f));
        return coin;
    }

    /// <summary>
    /// Dims the button's pictures and captions to 40 % while it cannot be pressed. Their colours are fixed from
    /// here on, so a palette graphic's sync on the next show cannot lift the dimming.
    /// </summary>
    public static DimButtonHierarchy DimWhenDisabled(GameObject button, params Graphic[] images)
    {
        foreach (var image in images)
            if (image.GetComponent<UIPaletteGraphic>() is { } palette) EngineObject.DestroyImmediate(palette);
        var dim = button.AddComponent<DimButtonHierarchy>();
        dim.images = images;
        return dim;
    }

    public static UiNode Dimmer(string name = "Dimmer") => new(name)
    {
        color = UiPalette.Dimmer, setup = static go => go.GetComponent<Image>()!.raycastTarget = true,
    };
}
