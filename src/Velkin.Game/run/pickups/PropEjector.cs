/*
 * Awake records one rigid body for each direct child, the first found in it or below it, and Eject
 * later cuts those bodies loose from the vehicle and launches them.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Run.Pickups;

/// <summary>A vehicle's loose cargo: each child prop is thrown free with the vehicle's last velocity when it crashes.</summary>
public class PropEjector : Behaviour
{
    public float ejectForce = 1f;
    public float scatterForce = 5f;
    public Transform[] propRoots = [];
    public Rigidbody?[] propRBs = [];

    protected override void Awake()
    {
        propRoots = new Transform[transform.childCount];
        for (int i = 0; i < propRoots.Length; i++) propRoots[i] = transform.GetChild(i);
        propRBs = propRoots.Select(static t => t.GetComponentInChildren<Rigidbody>(true)).ToArray();
    }

    public void Eject(Vector3 velocity)
    {
        foreach (var body in propRBs)
        {
            if (body is null || !body) continue;
            body.transform.SetParent(null, true);
            body.gameObject.SetActive(true);
            body.isKinematic = false;
            float s = RandomStreams.Of(RandomStream.Play).Range(-scatterForce, scatterForce), u = RandomStreams.Of(RandomStream.Play).value;
            // With the default forces, a velocity of (0, 0, 20), s = -2 and u = 0.5 give (-2, 4.5,
            // 20). ejectForce scales the whole sum, the vehicle's share included.
            body.velocity = ejectForce * (velocity + new Vector3(s, scatterForce * u, 0f) + new Vector3(0f, 2f, 0f));
        }
    }
}
