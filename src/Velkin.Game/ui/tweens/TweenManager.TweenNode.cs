namespace Velkin.Game.UI;

public partial class TweenManager
{
    /// <summary>A playing tween's link in the list of its update type.</summary>
    public sealed class TweenNode
    {
        public readonly BaseTween tween;
        public readonly BaseTween.UpdateType updateType;
        public TweenNode? next;
        public TweenNode? prev;

        public TweenNode(BaseTween tween, BaseTween.UpdateType updateType)
        {
            this.tween = tween;
            this.updateType = updateType;
        }
    }
}
