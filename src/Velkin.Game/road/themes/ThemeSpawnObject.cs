using Velkin.Game.Base;

namespace Velkin.Game.Road.Themes;

/// <summary>Makes the current theme's own template (a resource name per theme) under a parent or where it stands.</summary>
public sealed class ThemeSpawnObject : Behaviour
{
    public string zindyFields = "";
    public string frostySteeps = "";
    public string xmas = "";
    public string nevada = "";
    public string dustyCanyon = "";
    public string magicFields = "";
    public string apocalypseDown = "";
    public string spookyFields = "";
    public bool spawnOnEnable;
    public bool spawnOnce;
    public Transform? spawnParent;
    [NotCloned] public bool spawned;

    protected override void OnEnable()
    {
        if (spawnOnEnable) Spawn();
    }

    public void Spawn()
    {
        if (spawnOnce && spawned) return;
        if (ThemeInfo.current is not { } current) return;
        var themes = ThemeInfoSet.instance?.data ?? [];
        for (int i = 0; i < themes.Length; i++)
        {
            // Themes are matched by asset name, so a theme listed twice spawns twice.
            if (themes[i].name != current.name) continue;
            string name = NameFor(i);
            if (name.Length == 0 || ResourceRoot.Path(name) is not { } path) continue;
            if (Resources.Load<GameObject>(path) is not { } template)
            {
                Debug.LogWarning($"ThemeSpawnObject: no template \"{path}\" for theme {themes[i].name}");
                continue;
            }
            var copy = Instantiate(template);
            if (spawnParent is not null && spawnParent)
            {
                copy.transform.SetParent(spawnParent, false);
                copy.transform.localPosition = Vector3.Zero;
            }
            else copy.transform.position = transform.position;
            spawned = true;
        }
    }

    /// <summary>The template named for theme <paramref name="index"/>; the other four names are for themes the game does not have.</summary>
    public string NameFor(int index) => index switch
    {
        ThemeInfo.NEVADA_INDEX => nevada,
        1 => zindyFields,
        ThemeInfo.SNOW_INDEX => frostySteeps,
        ThemeInfo.CHRISTMAS_INDEX => xmas,
        _ => "",
    };
}
