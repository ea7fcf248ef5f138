namespace Velkin.Game.Screens;

/// <summary>The saved camera view: 1 is the cockpit, anything else or nothing the chase camera.</summary>
internal static class CameraViewPref
{
    public const string Key = "CockpitView";

    public static bool cockpit => PlayerPrefs.HasKey(Key) && PlayerPrefs.GetInt(Key, 0) == 1;

    /// <summary>Icon index of a view: 0 the cockpit, 1 the chase camera.</summary>
    public static int Icon(bool cockpit) => cockpit ? 0 : 1;

    public static void Show(Image? image, IReadOnlyList<Sprite?> icons, bool cockpit)
    {
        int i = Icon(cockpit);
        if (image is not null && i < icons.Count && icons[i] is { } sprite) image.sprite = sprite;
    }
}
