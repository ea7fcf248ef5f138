using Velkin.Game.Run.Drivers;
namespace Velkin.Game.Run.Intro;

/// <summary>One authored shot of the intro: its set and camera, how long it lasts and what it cues.</summary>
[Serializable]
public sealed class CutsceneShot
{
    public GameObject? set;
    public float duration = 1f;
    public AudioSource? engineSource;
    public bool attachedToDriverPosition;
    public bool attachedToDriverHead;
    public bool setExpression;
    public float expressionTime;
    public Driver.FaceExpression expression = Driver.FaceExpression.Happy;
    /// <summary>A state of the driver's animator (with <see cref="useDriverAnimator"/>) or a trigger of the set's animator.</summary>
    public string driverAnimatorState = "";
    public bool useDriverAnimator;
    public bool startMusic, musicPlayed;
    public float startMusicTime;
    public Transform? cameraXForm;
    public bool moveVehicle, vehicleMoved;
    public float startMoveTime;
    public Transform? moveVehicleXForm;
    public CutsceneShotSoundFX[] sounds = [];
    public CutsceneShotParticleFX[] effects = [];
}
