namespace Velkin.Game.Run.Effects;

/// <summary>Lets an animation event switch off its own object or another.</summary>
public sealed class AE_DisableObject : Behaviour
{
    public GameObject? theObject;
    public bool self = true;

    public void DisableObject()
    {
        if (self) gameObject.SetActive(false);
        else theObject?.SetActive(false);
    }
}
