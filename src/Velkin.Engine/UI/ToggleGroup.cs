/*
 * Holds the enabled toggles that exclude one another; they register themselves and report when
 * they turn on. NotifyToggleOn then switches the rest off through their own setters, which come
 * back to AnyTogglesOn and allowSwitchOff to decide whether a toggle may go off. The group itself
 * never turns a toggle on.
 */
namespace Velkin.Engine.UI;

/// <summary>Keeps one of its toggles on; with <see cref="allowSwitchOff"/> none may be on.</summary>
public class ToggleGroup : UIBehaviour
{
    [NotCloned] private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (toggle is null || !toggles.Contains(toggle))
            throw new ArgumentException($"ToggleGroup.NotifyToggleOn: '{toggle?.name}' is not in group '{name}'", nameof(toggle));
        // Loops over a copy, since a change callback may enable or disable toggles and so alter
        // the list.
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(static t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.isOn).ToArray();

    public Toggle? GetFirstActiveToggle() => toggles.Find(static t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Without this the last toggle still on would refuse to turn off in Toggle.Set.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}
