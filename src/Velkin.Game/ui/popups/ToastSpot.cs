using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>
/// Where the toast stands while the object this sits on is shown: a screen whose controls fill the bottom of the
/// window leaves room for it elsewhere and says where. The toast stands at its low place otherwise.
/// </summary>
public class ToastSpot : Behaviour
{
    /// <summary>The toast's middle, as shares of the window's width and height from the bottom left.</summary>
    public Vector2 at = new(0.5f, 0.5f);

    /// <summary>The spot shown last, while it is shown.</summary>
    public static ToastSpot? current;

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    static ToastSpot() => ProcessState.Register(typeof(ToastSpot), ResetStatics);

    private static void ResetStatics()
    {
        current = null;
    }
}
