namespace Velkin.Game.UI;

/// <summary>The shapes and icons drawn as distance-field sprites.</summary>
public enum DistanceFieldShape
{
    Circle,
    Ring,
    RoundedSquare,
    Star,
    Heart,
    Plus,
    Check,
    Arrow,
    Speaker,
    SpeakerMuted,
    Wheel,
    Car,
    Note,
    Camera,
}
