namespace Velkin.Game.Online.Services;

/// <summary>What a road section offers the score markers: where it ends, a parent for its markers and its tear-down.</summary>
public interface IScoreMarkerSection
{
    Transform transform { get; }

    Transform GetEndPoint();

    void OnTearDown(Action callback);
}
