namespace Velkin.Game.Run.Effects;

/// <summary>Switches an object off and on every <see cref="rate"/> seconds of game time.</summary>
public class BlinkObject : Behaviour
{
    public GameObject? objectToBlink;
    public float rate = 0.5f;
    public float nextBlink;
    public bool on;

    protected override void Update()
    {
        if (Time.time <= nextBlink) return;
        on = !on;
        if (objectToBlink is not null && objectToBlink) objectToBlink.SetActive(!on);
        nextBlink = Time.time + rate;
    }
}
