namespace Velkin.Game.App;

/// <summary>Switches one set of objects on in portrait and another in landscape; a square screen counts as landscape.</summary>
public sealed class EnableObjectOnOrientation : Behaviour
{
    public GameObject[]? portraitObjects;
    public GameObject[]? landscapeObjects;

    private Vector2 lastScreenRect;

    public bool wasPortrait { get; private set; }

    protected override void LateUpdate()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (Vector2.DistanceSquared(size, lastScreenRect) < 1e-10f) return;
        lastScreenRect = size;
        bool portrait = size.X < size.Y;
        foreach (var go in portraitObjects ?? []) if (go) go.SetActive(portrait);
        foreach (var go in landscapeObjects ?? []) if (go) go.SetActive(!portrait);
        wasPortrait = portrait;
    }
}
