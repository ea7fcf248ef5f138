namespace Velkin.Game.Run.Control;

/// <summary>Sets one object active or inactive when a run starts.</summary>
public class EnableObjectOnGameStart : Behaviour
{
    public GameObject? theObject;
    public bool state = true;

    protected override void OnEnable() => GameManager.onGameStarted += OnGameStarted;

    protected override void OnDisable() => GameManager.onGameStarted -= OnGameStarted;

    private void OnGameStarted()
    {
        if (theObject is not null && theObject) theObject.SetActive(state);
    }
}
