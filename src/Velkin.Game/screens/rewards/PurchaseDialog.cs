using System.Globalization;
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Rewards;

/// <summary>
/// Asks how to buy an item: with coins, with money, or both. The popup's results are 1 for coins and 2 for
/// money; closing gives 0. This build has no store, so the money part shows its price with a note and its
/// button never reacts: a money purchase cannot start, let alone complete.
/// </summary>
public class PurchaseDialog : Behaviour
{
    public const string HeaderTextPath = "Dialog/Header/HeaderText";
    public const string CoinPurchasePath = "Dialog/Body/CoinPurchase";
    public const string CoinButtonPath = "Dialog/Body/CoinPurchase/Button";
    public const string CoinPricePath = "Dialog/Body/CoinPurchase/Button/Text";
    public const string YourCoinsPath = "Dialog/Body/CoinPurchase/YourCoins/Coins/Root/Text";
    public const string OrPath = "Dialog/Body/Or";
    public const string CashPurchasePath = "Dialog/Body/CashPurchase";
    public const string CashButtonPath = "Dialog/Body/CashPurchase/Button";
    public const string CashPricePath = "Dialog/Body/CashPurchase/Button/Text";
    public const string StoreNotePath = "Dialog/Body/CashPurchase/Note";
    public const string CloseButtonPath = "Dialog/Close";
    public const int ResultClosed = 0;
    public const int ResultCoins = 1;
    public const int ResultCash = 2;

    public PopupDialog? popupDialog;
    public Text? headerText;
    public GameObject? coinPurchase;
    public Button? coinButton;
    public Text? coinPrice;
    public Text? yourCoins;
    public GameObject? or;
    public GameObject? cashPurchase;
    public Button? cashButton;
    public Text? cashPrice;
    public GameObject? storeNote;

    private bool bound;

    private void Bind()
    {
        if (bound) return;
        bound = true;
        var t = transform;
        popupDialog = GetComponent<PopupDialog>();
        headerText = ScreenChild.Get<Text>(t, HeaderTextPath);
        coinPurchase = ScreenChild.Object(t, CoinPurchasePath);
        coinButton = ScreenChild.Get<Button>(t, CoinButtonPath);
        coinPrice = ScreenChild.Get<Text>(t, CoinPricePath);
        yourCoins = ScreenChild.Get<Text>(t, YourCoinsPath);
        or = ScreenChild.Object(t, OrPath);
        cashPurchase = ScreenChild.Object(t, CashPurchasePath);
        cashButton = t.Find(CashButtonPath)?.GetComponent<Button>();
        cashPrice = ScreenChild.Get<Text>(t, CashPricePath);
        storeNote = t.Find(StoreNotePath)?.gameObject;
        if (popupDialog is { } popup)
        {
            coinButton?.onClick.AddListener(() => popup.DismissWithResult(ResultCoins));
            t.Find(CloseButtonPath)?.GetComponent<Button>()?.onClick.AddListener(popup.Dismiss);
            popup.dismissIdx = ResultClosed;
        }
    }

    /// <summary>Whether the coin button reacts: a purchase takes coins down to zero, so an equal total is enough.</summary>
    public static bool CanAfford(int coinTotal, int coinCost) => coinTotal >= coinCost;

    /// <summary>What reaches the caller when the popup closes: nothing for a plain close, nor for money, which no purchase here can take.</summary>
    public static bool PassesResult(int result) => result != ResultClosed && result != ResultCash;

    public void Show(bool canUseCoins, bool canUseCash, int coinCost, string cashCost, string itemName, Action<int>? onResult)
    {
        Bind();
        gameObject.SetActive(true);
        if (headerText is not null) headerText.text = string.Format(Translation.CultureInfo, Translation.Get("coinsforcars.buy2"), itemName);
        ScreenChild.SetActive(coinPurchase, canUseCoins);
        ScreenChild.SetActive(cashPurchase, canUseCash);
        ScreenChild.SetActive(or, canUseCoins && canUseCash);
        if (canUseCoins)
        {
            int total = GameData.GetTotalCoinCount();
            if (yourCoins is not null) yourCoins.text = total.ToString(CultureInfo.InvariantCulture);
            ScreenChild.SetInteractable(coinButton, CanAfford(total, coinCost));
            if (coinPrice is not null) coinPrice.text = coinCost.ToString(CultureInfo.InvariantCulture);
        }
        if (canUseCash)
        {
            if (cashPrice is not null) cashPrice.text = cashCost;
            ScreenChild.SetInteractable(cashButton, false);
            ScreenChild.SetActive(storeNote, true);
        }
        if (!canUseCoins && !canUseCash) return;
        if (popupDialog is not { } popup) return;
        popup.firstSelected = canUseCoins && coinButton is { } coins && coins.IsInteractable() ? coins : transform.Find(CloseButtonPath)?.GetComponent<Button>();
        popup.Show(result =>
        {
            if (PassesResult(result)) onResult?.Invoke(result);
        });
    }
}
