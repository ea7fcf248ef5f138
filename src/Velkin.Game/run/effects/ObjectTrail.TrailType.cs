namespace Velkin.Game.Run.Effects;

public partial class ObjectTrail
{
    /// <summary>One costume trail: what it drops, how fast and how.</summary>
    public sealed class TrailType
    {
        public Trail trailType;
        public GameObject[] trailObjects = [];
        public AudioClip? audioFX;
        public float objPerSecond = 4f;
        public float scatterValue;
        public bool isPile;
        public bool spawnInOrder;
        public float inheritVelocityScale;
    }
}
