using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Run.Effects;

/// <summary>The effect, tint, material and sound a destructible prop plays, and where.</summary>
public sealed class EffectsSet : ICloneRemapped
{
    public FXManager.FXType effect;
    public Color particleTint = Color.white;
    public Material? material;
    public AudioManager.SoundType sound;
    public Transform? location;
    public bool useTransformRotation;

    // A copied prop plays at its own copy of the location, not at the template's.
    public object CloneRemapped(Func<EngineObject, EngineObject> remap) => new EffectsSet
    {
        effect = effect,
        particleTint = particleTint,
        material = material,
        sound = sound,
        location = location is null ? null : (Transform)remap(location),
        useTransformRotation = useTransformRotation,
    };
}
