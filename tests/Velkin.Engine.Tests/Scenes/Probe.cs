namespace Velkin.Engine.Tests.Scenes;

/// <summary>Records every lifecycle call into a shared log as "name.Step".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so one list keeps the call order across all probes; tests clear it themselves before
    /// relying on its contents.
    /// </summary>
    public static List<string> log = new();

    /// <summary>
    /// Read at each call, so an entry carries the name the object had at that moment, which the
    /// renaming tests for copies depend on.
    /// </summary>
    private string id => gameObject.name;

    protected internal override void Awake() => log.Add(id + ".Awake");
    protected internal override void OnEnable() => log.Add(id + ".OnEnable");
    protected internal override void Start() => log.Add(id + ".Start");
    protected internal override void Update() => log.Add(id + ".Update");
    protected internal override void FixedUpdate() => log.Add(id + ".FixedUpdate");
    protected internal override void LateUpdate() => log.Add(id + ".LateUpdate");
    protected internal override void OnDisable() => log.Add(id + ".OnDisable");
    protected internal override void OnDestroy() => log.Add(id + ".OnDestroy");
}
