using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Replays;

/// <summary>
/// The record of one run: what it needs to be repeated (vehicle, driver, costume, theme and road seed)
/// and the streams recorded along it. Recorded on the player's vehicle, or played back on it for watching.
/// </summary>
public partial class VelkinReplay : BaseReplay
{
    public const string DefaultGhostName = "Ghost";
    private const int DriveFrames = 6000;

    public Vehicle? ghostVehicle;
    public Vehicle? target;
    public string name = DefaultGhostName;

    /// <summary>The player's distance at the last recorded frame.</summary>
    public float distance;

    public int vehicleID;
    public int driverID;
    public int costumeID;
    public int themeID = -1;
    public bool bBigHead;
    public float crashTimestamp;
    public int seed = -1;
    public float torsoRestedTimestamp = -1f;
    public GenericRecordingStream<float, Vehicle>? steeringRecorder;
    public int CrashEffectPickupStartIter;

    public bool bGhost => ghostVehicle is not null;

    public VelkinReplay(IReplayClock? clock = null) : base(clock)
    {
        Reset();
        onAfterRecordFrame += () =>
        {
            // The game-over screen clears the run's statistics; a record still running then keeps the distance it had.
            if (!bGhost && !GameManager.gameOver) distance = GameData.travelledDistance;
        };
        onAfterPlayFrame += AfterPlayFrame;
    }

    public override void Reset()
    {
        base.Reset();
        ghostVehicle = null;
        ResetCursors();
    }

    public bool UsingDefaultName() => name == DefaultGhostName;

    /// <summary>Prepares recording (or, with <paramref name="isRecording"/> false, watching) on the player's vehicle.</summary>
    public void SetupPlayerVehicle(bool isRecording, bool isPlaying)
    {
        Reset();
        target = GameManager.instance is { } gm && gm ? gm.playerVehicle : null;
        if (isRecording)
        {
            if (target?.rBody is { } body) body.isKinematic = false;
            crashTimestamp = 0f;
            vehicleID = GameData.GetVehicle();
            driverID = GameData.GetDriver();
            costumeID = GameData.GetCostume(driverID);
            if (!isPlaying) seed = WorldBuilder.rngSeed;
            themeID = ThemeInfo.currentIndex;
            bBigHead = target?.myDriver is { } driver && driver && driver.bBigHead;
            crashEffectReplayPickups.Clear();
            state = State.RECORDING;
            CreateVehicleRecorder(VehicleFrames);
            CreateRagdollRecorder(RagdollFrames);
            CreateSteeringRecorder(DriveFrames);
            SetGhost(target, false);
        }
        else
        {
            if (target?.rBody is { } body) body.isKinematic = true;
            if (bBigHead && target?.myDriver is { } driver && driver) driver.BigHeadMode(false);
            state = State.PLAYBACK;
            SetGhost(target, true);
        }
        if (target is not null) SetRecorderTargets(target);
    }

    public void ActivateVehicleRecorder()
    {
        vehicleRecorder?.StartRecording();
        steeringRecorder?.StartRecording();
    }

    public void DeactivateVehicleRecorder()
    {
        vehicleRecorder?.EndRecording();
        steeringRecorder?.EndRecording();
    }

    public void CreateSteeringRecorder(int numFrames)
    {
        var stream = new GenericRecordingStream<float, Vehicle>(numFrames, null, null, null, null);
        stream.onGetFrameValue = () => stream.target?.inputvalue ?? 0f;
        stream.onPlayFrameValue = (from, to, t, _) =>
        {
            if (stream.target is { } v) v.inputvalue = Mathf.Lerp(from, to, Mathf.Clamp01(t));
        };
        steeringRecorder = stream;
        AddRecorder(stream);
    }

    private static void SetGhost(Vehicle? vehicle, bool ghost)
    {
        if (vehicle is null) return;
        vehicle.bGhost = ghost;
        if (vehicle.myDriver is { } driver && driver) driver.bGhost = ghost;
    }
}
