namespace Velkin.Game.Screens;

/// <summary>A reward button of the title screen and the object that grows with it while a game controller selects it.</summary>
public sealed class AdButtonPair
{
    public Button? button;
    public GameObject? scaleObject;
    public float scaler;

    public static AdButtonPair Create(Button? button, GameObject? scaleObject) => new() { button = button, scaleObject = scaleObject, scaler = 1f };
}
