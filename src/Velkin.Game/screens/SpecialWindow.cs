/*
 * Keeps at most one child object active, the one named after the static selectedAbility; Update
 * compares it with lastAbility and calls Refresh when the selection has changed.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Screens;

/// <summary>Shows the icon of one special ability, following <see cref="selectedAbility"/>.</summary>
public class SpecialWindow : Behaviour
{
    public static Vehicle.Ability selectedAbility = Vehicle.Ability.None;

    /// <summary>
    /// None is not listed, so selecting it hides them all.
    /// </summary>
    private static readonly Vehicle.Ability[] Shown = [Vehicle.Ability.Money, Vehicle.Ability.Missiles, Vehicle.Ability.Shield, Vehicle.Ability.LMG, Vehicle.Ability.Armor];

    public Vehicle.Ability lastAbility = Vehicle.Ability.None;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (selectedAbility != lastAbility) Refresh();
    }

    public void Refresh()
    {
        // Children are found by the enum value's name; an absent one is skipped.
        foreach (var ability in Shown)
            ScreenChild.SetActive(transform.Find(ability.ToString())?.gameObject, ability == selectedAbility);
        lastAbility = selectedAbility;
    }

    static SpecialWindow() => ProcessState.Register(typeof(SpecialWindow), ResetStatics);

    private static void ResetStatics()
    {
        selectedAbility = Vehicle.Ability.None;
    }
}
