namespace Velkin.Game.Content.Road;

/// <summary>A point of a road's path with the unit vectors across it and out of its surface.</summary>
internal readonly record struct RoadFrame(Vector3 centre, Vector3 right, Vector3 up)
{
    public Vector3 forward => Vector3.Cross(right, up);
}
