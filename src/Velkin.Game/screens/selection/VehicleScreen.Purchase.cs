using System.Collections;
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Screens.Selection;

/// <summary>
/// The coin purchase of a vehicle and the other store operations of the screen. No control starts them: the
/// buy control stays hidden without price texts and does nothing, since no store purchase completes here.
/// </summary>
public partial class VehicleScreen
{
    public const float TransactionSeconds = 3f;
    public const string PurchasingKey = "iap.purchasing";
    public const string NotEnoughKey = "coinsforcars.notenough";
    public const string SuccessKey = "iap.purchasesuccessful";

    public static string VehicleProduct(int index) => VehicleInfoSet.Get(index)?.id ?? "";

    /// <summary>Buys vehicle <paramref name="vehicleIndex"/> with coins after the store's wait.</summary>
    public void CoinsForProductTransaction(int vehicleIndex)
    {
        if (VehicleInfoSet.Get(vehicleIndex) is null) return;
        isTransacting = true;
        EnableInteraction(false);
        ToggleTransactionStatusText(true);
        SetStatus(PurchasingKey);
        StartCoroutine(FinishCoinTransaction(vehicleIndex));
    }

    private IEnumerator FinishCoinTransaction(int vehicleIndex)
    {
        yield return new WaitForSecondsRealtime(TransactionSeconds);
        CompleteCoinTransaction(vehicleIndex);
    }

    /// <summary>The end of the wait: spends the coins when there are enough and unlocks the vehicle.</summary>
    public void CompleteCoinTransaction(int vehicleIndex)
    {
        isTransacting = false;
        EnableInteraction(!inTransition);
        if (VehicleInfoSet.Get(vehicleIndex) is not { } info) return;
        int cost = info.GetCoinsCost();
        if (!PurchaseDialog.CanAfford(GameData.GetTotalCoinCount(), cost)) SetStatus(NotEnoughKey);
        else
        {
            SetStatus(SuccessKey);
            GameData.SpendCoinsOnProduct(cost);
            GameData.SetVehicleUnlocked(vehicleIndex);
            GameData.AddCoinsByCoinsForCars(info.bonusCoins);
            GameData.Save();
            Analytics.CoinsForProductEvent("Purchased", info.id);
        }
        UpdateState();
        ToggleTransactionStatusText(true);
    }

    private void SetStatus(string key)
    {
        if (transactionStatusText is not null) transactionStatusText.text = Translation.Get(key);
    }

    public void StartTransaction(string product)
    {
        isTransacting = true;
        EnableInteraction(false);
    }

    public void ToggleTransactionStatusText(bool show) => ScreenChild.SetActive(transactionStatus, show);

    /// <summary>The reward of a video advert for a trial: a trial of the shown vehicle, then back to the game.</summary>
    public void OnTrialAdReward(string name, int duration)
    {
        if (duration <= 0)
        {
            EnableInteraction(true);
            UpdateState();
            return;
        }
        if (currentVehicle < 0) return;
        GameManager.DelayInterstitialAd();
        GameData.ActivateTrial(currentVehicle);
        GameData.Save();
        Analytics.FreeTrial(currentVehicle, true, true);
        ReturnToMain();
    }

    public void OnTrialAdClosed() => GameManager.UnmuteGame();

    /// <summary>The pack of the shown vehicle; nothing names one, so the pack screen opens on none.</summary>
    public string? packID;

    public void GoToPack()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
        if (transform.parent?.Find(StartScreen.AllPacksScreenName)?.GetComponent<AllPacksScreen>() is { } packs) packs.GoToPack(packID ?? "");
        gameObject.SetActive(false);
    }

    /// <summary>Inert: the store purchase this control belongs to cannot complete here.</summary>
    public void OnBuyClicked() { }
}
