namespace Velkin.Game.UI;

/// <summary>Binds a popup's button to closing the popup with the button's index as the result.</summary>
public class PopupOptionButton : Behaviour
{
    public int result;

    /// <summary>Closes the nearest popup above with <see cref="result"/>; a button's click runs it.</summary>
    public void Choose()
    {
        if (GetComponentInParent<PopupDialog>(true) is { } popup) popup.DismissWithResult(result);
    }
}
