using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Rewards;

/// <summary>One row of the pack overview: the pack's name and price, an icon per special ability of its vehicles, and a button.</summary>
public class PackOverviewItem : Behaviour
{
    public const string RootPath = "Root";
    public const string LabelPath = "Label";
    public const string PricePath = "Price";
    public const string SpecialAbilitiesPath = "SpecialAbilities";
    public const string MoneyIconName = "Money";

    /// <summary>The piggy-bank vehicle, whose ability shows as the money icon.</summary>
    public const int PiggyBankVehicle = 43;

    public readonly List<VehicleInfo> bundleVehicles = new();
    public Text? label;
    public Text? price;
    public Button? button;
    public Transform? specialAbilities;

    private bool bound;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (bound || ScreenChild.Find(transform, RootPath) is not { } root) return;
        bound = true;
        label = ScreenChild.Get<Text>(root, LabelPath);
        price = ScreenChild.Get<Text>(root, PricePath);
        button = root.GetComponentsInChildren<Button>(true).FirstOrDefault();
        specialAbilities = ScreenChild.Find(root, SpecialAbilitiesPath);
    }

    /// <summary>Fills the row; ids that are not vehicles are left out rather than failing the row.</summary>
    public void Show(IEnumerable<string?> itemIds, string name, Action onPress)
    {
        Bind();
        bundleVehicles.Clear();
        foreach (string? id in itemIds)
        {
            if (id is not null && VehicleInfoSet.Get(VehicleInfoSet.GetIndex(id)) is { } vehicle) bundleVehicles.Add(vehicle);
        }
        if (label is not null) label.text = name;
        if (specialAbilities is { } icons)
        {
            for (int i = 0; i < icons.childCount; i++) icons.GetChild(i).gameObject.SetActive(false);
            foreach (var vehicle in bundleVehicles)
            {
                if (vehicle.specialAbility == Vehicle.Ability.None) continue;
                string icon = vehicle.index == PiggyBankVehicle ? MoneyIconName : vehicle.specialAbility.ToString();
                ScreenChild.SetActive(icons.Find(icon)?.gameObject, true);
            }
        }
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(onPress);
        }
    }
}
