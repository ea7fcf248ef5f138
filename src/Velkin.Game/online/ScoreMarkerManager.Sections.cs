using Velkin.Game.Road;

namespace Velkin.Game.Online;

public partial class ScoreMarkerManager
{
    /// <summary>Called by each road section once it is generated: places the pending scores that fall on it.</summary>
    public void AddMarkers(WorldSection section) => PlaceMarkers(section);

    /// <summary>The placing itself, which comes with the score markers.</summary>
    partial void PlaceMarkers(WorldSection section);
}
