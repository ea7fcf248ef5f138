/*
 * Credits and shows a reward whose size comes from GameData instead of a fixed field.
 * PresetCoinsBestDistance writes the label, adds the coins and saves; BlingCoins asks for the
 * amount again and passes it to the shared burst.
 */
using System.Globalization;
using Velkin.Game.Core;

namespace Velkin.Game.Progression;

/// <summary>Animation-event receiver that credits the best-distance reward, shows it and bursts it.</summary>
public class AE_CoinBlingBestDistance : Behaviour
{
    public const string RewardTextName = "BestDistanceRewardText";

    public Transform? blingPos;
    public Text? bestDistanceRewardText;

    public void PresetCoinsBestDistance()
    {
        // The label is looked up on each call; when none is found, the coins are still credited.
        bestDistanceRewardText = GameObject.Find(RewardTextName)?.GetComponent<Text>();
        int reward = GameData.GetBestDistanceReward();
        if (bestDistanceRewardText is not null) bestDistanceRewardText.text = reward.ToString(CultureInfo.InvariantCulture);
        GameData.AddPresentCoins(reward);
        GameData.Save();
    }

    public void BlingCoins() => AE_CoinBling.Burst(blingPos, GameData.GetBestDistanceReward());
}
