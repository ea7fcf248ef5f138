using Velkin.Game.Base;

namespace Velkin.Game.Run.Traffic;

/// <summary>Steers a path car from node to node through its look-ahead point and ends it past the last node.</summary>
public class VehicleTrafficPathController : Behaviour
{
    public PathNode[] pathNodes = [];
    public float minNodeDistance = 1f;
    public PathNode? currentNode;
    public int currentNodeIndex = 1;
    public bool startNodePreset;
    public VehicleTraffic? myVehicle;
    public Transform? xForm;
    public bool endOfPath;
    public float currentSteeringAngle;

    protected override void Awake()
    {
        xForm = transform.Find("Body/LookAhead");
        myVehicle = GetComponent<VehicleTraffic>();
    }

    protected override void OnEnable()
    {
        if (pathNodes.Length == 0) return;
        if (myVehicle is not null) myVehicle.steeringAngle = 0f;
        if (startNodePreset) startNodePreset = false;
        else currentNodeIndex = 1;
        currentNodeIndex = Math.Clamp(currentNodeIndex, 0, pathNodes.Length - 1);
        currentNode = pathNodes[currentNodeIndex];
        endOfPath = false;
    }

    protected override void Start()
    {
        if (pathNodes.Length == 0) enabled = false;
    }

    protected override void Update()
    {
        if (endOfPath || currentNode is null || xForm is null || myVehicle is not { } car || car.crashed) return;
        if (Vector3.Distance(xForm.position, currentNode.transform.position) <= minNodeDistance)
        {
            currentNodeIndex++;
            if (currentNodeIndex >= pathNodes.Length)
            {
                endOfPath = true;
                car.EndLife();
                return;
            }
            currentNode = pathNodes[currentNodeIndex];
        }
        car.steeringAngle = SteeringAngle(xForm, currentNode.transform.position);
    }

    /// <summary>Takes a free start node of its path at random; -1 when none is free.</summary>
    public int GetEmptyNode(RandomSource rng) => TrafficSpawner.GetEmptyNode(pathNodes, rng);

    /// <summary>Degrees between the look-ahead's forward and the way to the node, negative when the node lies left.</summary>
    public static float SteeringAngle(Transform lookAhead, Vector3 node)
    {
        var to = node - lookAhead.position;
        if (to.LengthSquared() < 1e-8f) return 0f;
        float angle = Vector3.Angle(lookAhead.forward, to);
        return lookAhead.InverseTransformPoint(node).X < 0f ? -angle : angle;
    }
}
