namespace Velkin.Game.Screens;

public partial class PrizeScreen
{
    /// <summary>A kind button, the object that pulses with it, and its current scale.</summary>
    public sealed class PrizeButtonPair
    {
        public Button? button;
        public Transform? parent;
        public float scaler = 1f;

        public static PrizeButtonPair Create(Button? button, Transform? parent) => new() { button = button, parent = parent, scaler = 1f };
    }
}
