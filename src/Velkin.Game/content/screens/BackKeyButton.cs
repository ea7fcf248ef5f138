using Velkin.Game.UI;

namespace Velkin.Game.Content.Screens;

/// <summary>The controller's back presses a screen's back button, for screens whose own component has no controls.</summary>
public sealed class BackKeyButton : Behaviour
{
    public Velkin.Engine.UI.Button? button;

    protected override void OnEnable() => Gamepad.SetFirstButtonForNavigation(button);

    protected override void Update()
    {
        if (Gamepad.GetButtonDown(Gamepad.Button.BACK) && button is not null && button && button.IsInteractable()) button.onClick.Invoke();
    }
}
