using Velkin.Game.Base;

namespace Velkin.Game.Progression;

/// <summary>Loads its image's sprite from the project's resource folder when it starts, with the seasonal variant, size and place while a season runs.</summary>
public sealed class ProjectImageLoader : Behaviour
{
    public const string CHRISTMAS_SUFFIX = "Christmas";

    /// <summary>Sprite path below the project's resource root; set in the scene data.</summary>
    public string path = "";

    public float seasonalScale = 1f;

    public Vector3 offset;

    protected override void Start()
    {
        string p = ResourceRoot.name + "/" + path;
        if (Seasons.isSeasonActive)
        {
            if (Seasons.Christmas.active)
                p += CHRISTMAS_SUFFIX;
            transform.localScale *= seasonalScale;
            transform.position += offset;
        }
        if (GetComponent<Image>() is { } image)
            image.sprite = Resources.Load<Sprite>(p);
    }
}
