/*
 * Start and each dimension change compare the rectangle's width with its height, and a turn is
 * judged against one last value shared by all instances.
 */
namespace Velkin.Game.Base;

/// <summary>
/// Raises <see cref="onOrientationChanged"/> when its rectangle turns between portrait (taller or square)
/// and landscape (wider). Inert while nobody listens.
/// </summary>
public sealed class DeviceOrientation : UIBehaviour
{
    private static ScreenOrientation lastOrientation;

    public static event Action<ScreenOrientation>? onOrientationChanged;

    public static ScreenOrientation GetCurrentOrientation() => lastOrientation;

    protected override void Start() => Check();

    protected override void OnRectTransformDimensionsChange() => Check();

    private void Check()
    {
        // Returning here leaves the last value old, so the first check after someone subscribes
        // can report an earlier turn.
        if (onOrientationChanged is null) return;
        var size = rectTransform.rect.size;
        var orientation = size.X > size.Y ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        if (orientation != lastOrientation) onOrientationChanged.Invoke(orientation);
        // Stored after the handlers run: inside them GetCurrentOrientation still gives the
        // previous value.
        lastOrientation = orientation;
    }

    static DeviceOrientation() => ProcessState.Register(typeof(DeviceOrientation), ResetState);

    internal static void ResetState()
    {
        lastOrientation = 0;
        onOrientationChanged = null;
    }
}
