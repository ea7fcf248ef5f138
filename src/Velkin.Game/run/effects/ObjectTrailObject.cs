using System.Collections;
using Velkin.Game.Base;

namespace Velkin.Game.Run.Effects;

/// <summary>One dropped trail object: lands only over ground, grows in, may live a while and shrink out, then goes back to the pool.</summary>
public sealed class ObjectTrailObject : Behaviour
{
    public float lifeTime = -1f;
    public float scalingSpeed = 2f;
    public float scaleVariance;
    public Mesh[] meshVariants = [];
    public Transform? xForm;
    public Transform? meshRoot;
    public ObjectTrail? trail;

    protected override void Awake()
    {
        xForm = transform;
        meshRoot = transform.Find("Mesh");
    }

    public void Init(ObjectTrail t)
    {
        trail = t;
        // The object's own collider may still stand where the pool left it, so it never counts as ground.
        if (!Physics.RaycastAll(transform.position, -Vector3.UnitY).Any(hit => !hit.transform.IsChildOf(transform)))
        {
            t.Release(gameObject);
            return;
        }
        if (meshVariants.Length > 0 && meshRoot?.GetComponent<MeshFilter>() is { } filter)
            filter.sharedMesh = meshVariants[RandomStreams.Of(RandomStream.Cosmetic).Range(0, meshVariants.Length)];
        if (scaleVariance > 0f)
        {
            float x = transform.localScale.X;
            float scale = x + RandomStreams.Of(RandomStream.Cosmetic).Range(-x * scaleVariance, x * scaleVariance);
            transform.localScale = new Vector3(scale, scale, scale);
        }
        StartCoroutine(GrowIn());
    }

    private IEnumerator GrowIn()
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime * scalingSpeed;
            SetMeshScale(t);
            yield return null;
        }
        if (lifeTime <= -1f) yield break;
        yield return new WaitForSeconds(lifeTime);
        if (trail?.driver is { rested: true }) yield break;
        t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime * scalingSpeed;
            SetMeshScale(1f - t);
            yield return null;
        }
        trail?.Release(gameObject);
    }

    private void SetMeshScale(float s)
    {
        if (meshRoot is not null) meshRoot.localScale = new Vector3(s, s, s);
    }
}
