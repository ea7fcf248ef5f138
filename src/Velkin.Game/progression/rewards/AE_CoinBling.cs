/*
 * Credits coins and shows them in two separate calls: PresetCoins changes and saves the balance,
 * while BlingCoins plays the visual burst through Burst, which the best-distance receiver also
 * uses.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Progression;

/// <summary>Animation-event receiver that credits a fixed coin reward and bursts it from <see cref="blingPos"/>.</summary>
public class AE_CoinBling : Behaviour
{
    public Transform? blingPos;
    public int reward = 20;

    public void PresetCoins()
    {
        GameData.AddPresentCoins(reward);
        GameData.Save();
    }

    public void BlingCoins() => Burst(blingPos, reward);

    internal static void Burst(Transform? from, int amount)
    {
        // Without a live blinger the burst is skipped; the credit does not depend on it.
        if (CoinBlinger.instance is not { } blinger || !blinger) return;
        var start = from is not null ? blinger.ToCanvas(from.position) : Vector3.Zero;
        blinger.SpawnBling(start, amount);
        CoinBlinger.playSoundEffect?.Invoke(CoinBlinger.PresentAwardMedium);
    }
}
