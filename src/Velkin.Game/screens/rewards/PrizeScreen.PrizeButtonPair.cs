namespace Velkin.Game.Screens.Rewards;

public partial class PrizeScreen
{
    /// <summary>A kind button, the object that pulses with it, and its current scale.</summary>
    public sealed class PrizeButtonPair
    {
        public Button? button;
        public Transform? parent;
        public float scaler = 1f;

        /// <summary>Where the holder stands at rest, before the pair is kept centred as its kinds grow and shrink.</summary>
        public Vector2 home;

        public static PrizeButtonPair Create(Button? button, Transform? parent) =>
            new() { button = button, parent = parent, scaler = 1f, home = parent is RectTransform rt ? rt.anchoredPosition : Vector2.Zero };
    }
}
