namespace Velkin.Engine.Tests.Scenes;

/// <summary>Records every lifecycle call into a shared log as "name.Step".</summary>
public class Probe : Behaviour
{
    public static List<string> log = new();

    private string Id => gameObject.name;

    protected internal override void Awake() => log.Add(Id + ".Awake");
    protected internal override void OnEnable() => log.Add(Id + ".OnEnable");
    protected internal override void Start() => log.Add(Id + ".Start");
    protected internal override void Update() => log.Add(Id + ".Update");
    protected internal override void FixedUpdate() => log.Add(Id + ".FixedUpdate");
    protected internal override void LateUpdate() => log.Add(Id + ".LateUpdate");
    protected internal override void OnDisable() => log.Add(Id + ".OnDisable");
    protected internal override void OnDestroy() => log.Add(Id + ".OnDestroy");
}
