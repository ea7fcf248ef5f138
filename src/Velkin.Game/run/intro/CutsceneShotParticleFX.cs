using Velkin.Game.Road;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Run.Intro;

/// <summary>A pooled effect cue of a shot, at seconds into the shot.</summary>
[Serializable]
public sealed class CutsceneShotParticleFX
{
    public float timeToPlay;
    public FXManager.FXType effect;
    public bool played;
    public bool alignWithXForm;
    public Transform? xForm;
}
