using Velkin.Game.Road;

namespace Velkin.Game.Run;

/// <summary>The effect, tint, material and sound a destructible prop plays, and where.</summary>
public sealed class EffectsSet
{
    public FXManager.FXType effect;
    public Color particleTint = Color.white;
    public Material? material;
    public AudioManager.SoundType sound;
    public Transform? location;
    public bool useTransformRotation;
}
