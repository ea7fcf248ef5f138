using Velkin.Game.UI;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Screens;

/// <summary>The title screen's reward buttons: their growth under a controller's selection, and what a watched reward gives.</summary>
public partial class StartScreen
{
    public const string SHIELD_AD_PLACEMENT_NAME = "Home_Screen";
    public const string MISSILE_AD_PLACEMENT_NAME = "Home_Screen";
    public const string LMG_AD_PLACEMENT_NAME = "Home_Screen";

    /// <summary>Scale of a reward button's object while a game controller selects the button.</summary>
    public const float SelectedRewardScale = 1.125f;

    /// <summary>Share of the way to the target scale covered each frame.</summary>
    public const float RewardScaleRate = 0.45f;

    public readonly List<AdButtonPair> rewardVideoButtons = new();

    /// <summary>Each frame on the main menu: the selected reward button's object grows, the others return to size.</summary>
    public void UpdateRewardButtons()
    {
        var selected = Gamepad.UsingGamepad() ? Gamepad.GetCurrentlySelected() : null;
        foreach (var pair in rewardVideoButtons)
        {
            float target = selected is not null && pair.button is { } b && b && ReferenceEquals(b.gameObject, selected) ? SelectedRewardScale : 1f;
            pair.scaler += (target - pair.scaler) * RewardScaleRate;
            if (pair.scaleObject is { } o && o) o.transform.localScale = Vector3.One * pair.scaler;
        }
    }

    public void OnShieldAdShowResult(string rewardName, int amount) => OnAdResult(Vehicle.Ability.Shield, amount, null);

    public void OnMissileAdResult(string rewardName, int amount) => OnAdResult(Vehicle.Ability.Missiles, amount, null);

    public void OnLMGAdResult(string rewardName, int amount) => OnAdResult(Vehicle.Ability.LMG, amount, null);

    /// <summary>A watched reward: the menu answers again, and a reward of more than nothing arms the next run's vehicle.</summary>
    /// <param name="root">The reward button's holder; the reward does not change it.</param>
    public void OnAdResult(Vehicle.Ability ability, int amount, GameObject? root)
    {
        EnableInteraction(true);
        if (amount <= 0) return;
        GameManager.DelayInterstitialAd();
        VehicleAbilityManager.SetAdDuration(ability, amount);
    }

    public void OnAdClosed() => GameManager.UnmuteGame();
}
