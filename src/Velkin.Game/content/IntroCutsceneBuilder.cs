using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Run;

namespace Velkin.Game.Content;

/// <summary>
/// The intro cutscene of the game scene: a close-up of the driver grinning behind the wheel and revving, a
/// low side shot of the car on the start line as the game music takes over, then a shot from behind as the
/// car leaps away down the road. Each shot's set holds its own camera and starts switched off.
/// </summary>
public static class IntroCutsceneBuilder
{
    public const string ObjectName = "Cutscene";
    public const float CloseUpDuration = 1.4f, SideDuration = 1.2f, LaunchDuration = 1.0f;
    public const float RevTime = 0.6f, DustTime = 0.3f, MusicTime = 0.4f, LaunchTime = 0.15f;

    public static Cutscene Build(Transform? parent, Vector3 carSpawn, GameObject frontendCamera)
    {
        var go = new GameObject(ObjectName, parent);
        go.SetActive(false);
        var music = new GameObject(Cutscene.MusicChildName, go.transform).AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0.7f;
        music.spatialBlend = 0f;
        if (ResourceRoot.name is { } root) music.clip = Resources.Load<AudioClip>(ContentPaths.UnderRoot(root, ContentPaths.Music));

        // Local to the driver's seat: in front of the windscreen, a little to the side, looking back at the face.
        var closeUp = Set(go.transform, "Shot_DriverCloseUp", new Vector3(0.45f, 0.75f, 1.9f), new Vector3(0f, 0.6f, 0f));
        var side = Set(go.transform, "Shot_StartLine", carSpawn + new Vector3(5.5f, 1.1f, 8f), carSpawn + new Vector3(0f, 0.8f, 1.5f));
        var launch = Set(go.transform, "Shot_Launch", carSpawn + new Vector3(-2.2f, 2.4f, -7.5f), carSpawn + new Vector3(0f, 0.6f, 8f));
        var dust = new GameObject("DustPoint", side.set!.transform).transform;
        dust.position = carSpawn + new Vector3(0f, 0.2f, -1.6f);
        var launchPoint = new GameObject("LaunchPoint", launch.set!.transform).transform;
        launchPoint.position = carSpawn;

        closeUp.duration = CloseUpDuration;
        closeUp.attachedToDriverPosition = true;
        closeUp.setExpression = true;
        closeUp.expression = Driver.FaceExpression.Happy;
        closeUp.sounds = [new CutsceneShotSoundFX { timeToPlay = RevTime, sound = AudioManager.SoundType.PressPedal, spatial = true, attachToPlayer = true }];

        side.duration = SideDuration;
        side.startMusic = true;
        side.startMusicTime = MusicTime;
        side.effects = [new CutsceneShotParticleFX { timeToPlay = DustTime, effect = FXManager.FXType.SmallDustImpact, xForm = dust }];

        launch.duration = LaunchDuration;
        launch.moveVehicle = true;
        launch.startMoveTime = LaunchTime;
        launch.moveVehicleXForm = launchPoint;

        var cutscene = go.AddComponent<Cutscene>();
        cutscene.shots = [closeUp, side, launch];
        cutscene.frontendCamera = frontendCamera;
        cutscene.music = music;
        go.SetActive(true);
        return cutscene;
    }

    /// <summary>A switched-off set with its camera at <paramref name="eye"/> looking at <paramref name="lookAt"/>.</summary>
    private static CutsceneShot Set(Transform parent, string name, Vector3 eye, Vector3 lookAt)
    {
        var set = new GameObject(name, parent);
        var cam = SceneParts.Camera(set.transform, "ShotCamera", eye, Vector3.Zero, CameraRigBuilder.Sky, 50f);
        cam.transform.rotation = Quaternion.LookRotation(lookAt - eye);
        cam.depth = 2f;
        set.SetActive(false);
        return new CutsceneShot { set = set, cameraXForm = cam.transform };
    }
}
