namespace Velkin.Game.Screens;

/// <summary>The one rule of a coin purchase: a total equal to the price is enough.</summary>
public static class CoinPurchase
{
    public static bool CanAfford(int coins, int cost) => coins >= cost;
}
