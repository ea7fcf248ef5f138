using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Run.Control;

/// <summary>Starting a run: the intro (cutscene or straight start) and the launch.</summary>
public partial class GameManager
{
    public const string RecordReplayPref = "RecordReplay";

    /// <summary>Called by the title screen, on start and on a quick restart.</summary>
    public void StartGameIntro()
    {
        var target = RoadTarget();
        VelkinReplayManager.StartRun();
        playerVehicle?.abilityManager?.SetupAbilities();
        if (worldBuilder?.GetComponent<Velkin.Game.Road.WorldBuilder>() is { } road && target is not null) road.StartBuild(target);

        // The driver listens with an empty handler, so listeners alone do not mean a cutscene will end the intro.
        if (!quickRestart && hasCutSceneListeners && Cutscene.instance is { } cutscene && cutscene)
        {
            onStartCutScene?.Invoke();
            return;
        }
        // No intro hands the title music over, so it ends here as the game music starts.
        if (Cutscene.instance is { music: { } title } intro && intro) title.gameObject.SetActive(false);
        if (AudioManager.instance is { } audio && audio) audio.StartMusic(0f);
        StartGame();
    }

    /// <summary>The driver's torso; the vehicle itself while no driver is seated.</summary>
    private Transform? RoadTarget()
    {
        if (playerVehicle is not { } vehicle || !vehicle) return null;
        if (vehicle.myDriver is { } driver && driver && driver.mainBody is { } torso) return torso.transform;
        return vehicle.transform;
    }

    /// <summary>Launches the run: camera rig, start pose, forward speed, flags and <see cref="onGameStarted"/>.</summary>
    public void StartGame()
    {
        if (playerVehicle is { } vehicle && vehicle)
        {
            var root = vehicle.transform;
            vehicle.camTarget = root.Find("Body/CamTarget");
            var cockpit = root.Find("Body/CockpitCameraPosition");
            if (cameraManagerPrefab is not null && cameraSpawnPos is not null)
            {
                var rig = Instantiate(cameraManagerPrefab, cameraSpawnPos.position, cameraSpawnPos.rotation);
                if (rig.GetComponent<CameraManager>() is { } cameras)
                {
                    cameras.myVehicle = vehicle;
                    cameras.target = vehicle.camTarget;
                    cameras.cockpitPosition = cockpit;
                }
                rig.transform.position = cameraSpawnPos.position;
                rig.transform.rotation = cameraSpawnPos.rotation;
            }
            if (intro is not null && intro) intro.gameObject.SetActive(false);
            vehicle.GameStarted();
            root.position = spawnPos;
            vehicle.MoveVehicle(startPos, startRot);
            if (vehicle.rBody is { } body)
            {
                body.velocity = body.transform.forward * StartSpeed;
                body.angularVelocity = Vector3.Zero;
            }
        }
        introMode = false;
        gameStarted = true;
        GameData.BeginRun();
        if (PlayerPrefs.GetInt(RecordReplayPref, 0) != 0) ReplayManager.StartRecording(false);
        onGameStarted?.Invoke();
        // The picture cuts from the intro to the chase camera in this frame: what the launch built, and what the start's
        // workers (still at work after a drive taken at once) made meanwhile, is promoted here instead of being copied
        // by the first collection of the run's driving.
        HeapCollection.Young();
    }

    /// <summary>The player's run has ended: its car crashed or went over a drop.</summary>
    public bool RunEnded() => playerVehicle is { } vehicle && vehicle && (vehicle.crashed || vehicle.cliffed);

    /// <summary>
    /// Takes the run into the save record and saves it, before any end screen can pay or charge coins. The record
    /// merges a run once, so each way out of a run may ask; a watched run's figures are not the player's.
    /// </summary>
    public static bool CloseRunBooks()
    {
        if (!GameData.IsLoaded()) return false;
        if (instance is { } gm && gm && gm.playerVehicle is { } vehicle && vehicle && vehicle.bGhost) return false;
        if (!GameData.ApplySessionStats()) return false;
        GameData.Save();
        GameData.ApplyAchievements();
        return true;
    }
}
