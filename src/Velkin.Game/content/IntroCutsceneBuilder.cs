using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Content;

/// <summary>
/// The intro cutscene of the game scene: a close-up of the driver grinning behind the wheel, an insert of the
/// foot stamping on the accelerator as the engine revs, a low side shot of the car on the start line as the game
/// music takes over, then a shot from behind as the car leaps away down the road. Each shot's set holds its own
/// camera and starts switched off.
/// </summary>
public static class IntroCutsceneBuilder
{
    public const string ObjectName = "Cutscene";
    public const float CloseUpDuration = 0.9f, SideDuration = 1.2f, LaunchDuration = 1.0f;
    public const float DustTime = 0.3f, MusicTime = 0.4f, LaunchTime = 0.15f;

    /// <summary>Every shot's length, in playing order.</summary>
    public static float totalDuration => CloseUpDuration + IntroPedalShot.Duration + SideDuration + LaunchDuration;

    public static Cutscene Build(Transform? parent, Vector3 carSpawn, GameObject frontendCamera)
    {
        var go = new GameObject(ObjectName, parent);
        go.SetActive(false);
        var music = new GameObject(Cutscene.MusicChildName, go.transform).AddComponent<AudioSource>();
        music.loop = true;
        // The cutscene starts it, and only when the music is on.
        music.playOnAwake = false;
        music.volume = 0.7f;
        music.spatialBlend = 0f;
        if (ResourceRoot.name is { } root) music.clip = Resources.Load<AudioClip>(ContentPaths.UnderRoot(root, ContentPaths.Music));

        // Local to the driver's seat: in front of the windscreen, a little to the side, looking back at the face.
        // Each shot is framed for a car and fitted to the vehicle driven when it starts.
        var closeUp = Set(go.transform, "Shot_DriverCloseUp", new Vector3(0.45f, 0.75f, 1.9f), new Vector3(0f, 0.6f, 0f), null, closeUp: true);
        var side = Set(go.transform, "Shot_StartLine", new Vector3(5.5f, 1.1f, 8f), new Vector3(0f, 0.8f, 1.5f), carSpawn);
        var launch = Set(go.transform, "Shot_Launch", new Vector3(-2.2f, 2.4f, -7.5f), new Vector3(0f, 0.6f, 8f), carSpawn);
        var dust = new GameObject("DustPoint", side.set!.transform).transform;
        dust.position = carSpawn + new Vector3(0f, 0.2f, -1.6f);
        var launchPoint = new GameObject("LaunchPoint", launch.set!.transform).transform;
        launchPoint.position = carSpawn;

        closeUp.duration = CloseUpDuration;
        closeUp.attachedToDriverPosition = true;
        closeUp.setExpression = true;
        closeUp.expression = Driver.FaceExpression.Happy;
        var pedal = IntroPedalShot.Build(go.transform, carSpawn);

        side.duration = SideDuration;
        side.startMusic = true;
        side.startMusicTime = MusicTime;
        side.effects = [new CutsceneShotParticleFX { timeToPlay = DustTime, effect = FXManager.FXType.SmallDustImpact, xForm = dust }];

        launch.duration = LaunchDuration;
        launch.moveVehicle = true;
        launch.startMoveTime = LaunchTime;
        launch.moveVehicleXForm = launchPoint;

        var cutscene = go.AddComponent<Cutscene>();
        cutscene.shots = [closeUp, pedal, side, launch];
        cutscene.frontendCamera = frontendCamera;
        cutscene.music = music;
        go.SetActive(true);
        return cutscene;
    }

    /// <summary>
    /// A switched-off set with its camera at <paramref name="eye"/> looking at <paramref name="lookAt"/>, both from
    /// <paramref name="pivot"/> (from the set itself when it has none, as a set that rides on the vehicle).
    /// </summary>
    private static CutsceneShot Set(Transform parent, string name, Vector3 eye, Vector3 lookAt, Vector3? pivot, bool closeUp = false)
    {
        var set = new GameObject(name, parent);
        var origin = pivot ?? Vector3.Zero;
        var cam = SceneParts.Camera(set.transform, "ShotCamera", origin + eye, Vector3.Zero, CameraRigBuilder.Sky, 50f);
        cam.transform.rotation = Quaternion.LookRotation(lookAt - eye);
        cam.depth = 2f;
        var framing = cam.gameObject.AddComponent<ShotFraming>();
        framing.eye = eye;
        framing.lookAt = lookAt;
        // A close-up looks at the driver, who does not move out with the vehicle's size.
        framing.scaleLookAt = !closeUp;
        framing.closeUp = closeUp;
        if (pivot is { } at)
        {
            var mark = new GameObject("Pivot", set.transform).transform;
            mark.position = at;
            framing.pivot = mark;
        }
        set.SetActive(false);
        return new CutsceneShot { set = set, cameraXForm = cam.transform };
    }
}
