namespace Velkin.Game.Content;

/// <summary>Drives its object along the road (+z) and jumps back after a stretch, so a short road seems endless.</summary>
public sealed class RoadLoopMotion : Behaviour
{
    public float speed = 14f;
    public float loopLength = 120f;

    private float startZ;

    protected override void Start() => startZ = transform.position.Z;

    protected override void Update()
    {
        var p = transform.position;
        p.Z += speed * Time.deltaTime;
        if (p.Z - startZ > loopLength) p.Z -= loopLength;
        transform.position = p;
    }
}
