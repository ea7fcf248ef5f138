/*
 * Copies the static lines and colours into the first two text labels beneath it in LateUpdate,
 * after Update has blanked the lines whose clear flag is on. Such a line must therefore be written
 * anew each frame, and after this object's Update, or it is lost before it is shown.
 */
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>A development overlay of two text lines that any code can write through the static fields.</summary>
public class DebugCanvas : Behaviour
{
    public static string? line1;
    public static string? line2;
    public static Color color1 = Color.white;
    public static Color color2 = Color.white;

    public bool clear1OnUpdate = true;
    public bool clear2OnUpdate = true;

    private Text[] labels = Array.Empty<Text>();

    protected override void Awake() => labels = GetComponentsInChildren<Text>();

    protected override void Update()
    {
        if (clear1OnUpdate) line1 = "";
        if (clear2OnUpdate) line2 = "";
    }

    protected override void LateUpdate()
    {
        // Labels are taken in hierarchy order; with a single one only line1 appears.
        if (labels.Length > 0) Show(labels[0], color1, line1);
        if (labels.Length > 1) Show(labels[1], color2, line2);
    }

    private static void Show(Text label, Color color, string? line)
    {
        label.color = color;
        label.text = line ?? "";
    }

    static DebugCanvas() => ProcessState.Register(typeof(DebugCanvas), ResetStatics);

    private static void ResetStatics()
    {
        color1 = Color.white;
        color2 = Color.white;
        line1 = null;
        line2 = null;
    }
}
