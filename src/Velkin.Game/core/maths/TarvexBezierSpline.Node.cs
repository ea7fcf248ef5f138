namespace Velkin.Game.Core;

public sealed partial class TarvexBezierSpline
{
    /// <summary>One node: its point, the control point of the segment that starts here, its roll, and that segment's cached values.</summary>
    public sealed class Node : ICloneRemapped
    {
        public Node()
        {
        }

        public Node(Vector3 position, Vector3 ctrlPos, float roll = 0f)
        {
            this.position = position;
            this.ctrlPos = ctrlPos;
            this.roll = roll;
        }

        public Vector3 position;
        public Vector3 ctrlPos;

        /// <summary>Roll at the node, radians.</summary>
        public float roll;

        public Vector3 binormal;
        public float length;
        public float binormalDiff;
        public float t_smooth0;
        public float t_smooth1;

        public object CloneRemapped(Func<EngineObject, EngineObject> remap) => MemberwiseClone();
    }
}
