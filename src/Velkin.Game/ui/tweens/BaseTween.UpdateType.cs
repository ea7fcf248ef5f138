namespace Velkin.Game.UI;

public abstract partial class BaseTween
{
    /// <summary>Which of the manager's lists drives the tween.</summary>
    public enum UpdateType
    {
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 3,
    }
}
