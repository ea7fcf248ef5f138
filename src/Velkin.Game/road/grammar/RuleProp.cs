using Velkin.Game.Base;

namespace Velkin.Game.Road.Grammar;

/// <summary>One themed prop made for its section once (not pooled) and baked into the section's lighting.</summary>
public class RuleProp : Behaviour, IRuleProp
{
    public string axiom = "";
    [NotCloned] public GameObject? prop;
    [NotCloned] private bool baked;

    public bool isBaked { get => baked; set => baked = value; }

    protected override void Awake() => Generate();

    protected override void OnEnable()
    {
        if (prop is not null && prop && !prop.activeSelf) prop.SetActive(true);
    }

    public void Generate()
    {
        if (prop is not null && prop) return;
        var rules = PropRules.Load();
        // Rule props are baked into the cache, so their choice is not part of the road's seeded content.
        var producer = new SequenceProducer(rules, axiom, RandomStreams.Fresh(RandomStream.Props), PropRules.rulesState);
        if (producer.GetNextSymbol() is not { } name) return;
        var template = Resources.Load<GameObject>(ContentPaths.CommonPropsFolder + "/" + name)
            ?? Resources.Load<GameObject>((ResourceRoot.Path(ContentPaths.PropsFolder) ?? ContentPaths.PropsFolder) + "/" + name);
        if (template is null) return;
        prop = Instantiate(template);
        prop.transform.SetParent(transform, false);
        prop.transform.localPosition = Vector3.Zero;
        prop.transform.localRotation = Quaternion.Identity;
        prop.SetActive(true);
    }

    public void TearDown()
    {
        if (prop is not null && prop) Destroy(prop);
        prop = null;
    }
}
