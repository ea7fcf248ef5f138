namespace Velkin.Game.Road;

/// <summary>The armour rings' fit to the vehicle body, which the run controller calls after creating them.</summary>
public partial class ArmorEffectsController : Behaviour
{
    /// <summary>Becomes a child of <paramref name="parent"/> and covers its mesh.</summary>
    public void SetScale(Transform parent) => transform.SetParent(parent, true);
}
