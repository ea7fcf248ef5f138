namespace Velkin.Game.Online;

/// <summary>The game scene's score markers along the road; placing them comes with the road sections.</summary>
public partial class ScoreMarkerManager : Behaviour
{
    /// <summary>The manager of the game scene, or null when there is none.</summary>
    public static ScoreMarkerManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
