namespace Velkin.Game.Road.Themes;

/// <summary>Shows its object only in the themes whose flag is set (desert, fields, snow, Christmas decide).</summary>
public sealed class ThemeEnableObject : Behaviour
{
    public bool zindyFields;
    public bool frostySteeps;
    public bool xmas;
    public bool nevada;
    public bool dustyCanyon;
    public bool magicFields;
    public bool apocalypseDown;
    public bool spookyFields;

    protected override void Awake() => gameObject.SetActive(EnabledIn(ThemeInfo.current is null ? -1 : ThemeInfo.currentIndex));

    /// <summary>Whether the flag of theme <paramref name="index"/> is set; the other four flags name themes the game does not have.</summary>
    public bool EnabledIn(int index) => index switch
    {
        ThemeInfo.NEVADA_INDEX => nevada,
        1 => zindyFields,
        ThemeInfo.SNOW_INDEX => frostySteeps,
        ThemeInfo.CHRISTMAS_INDEX => xmas,
        _ => false,
    };
}
