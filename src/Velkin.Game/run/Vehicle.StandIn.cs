using Velkin.Game.Replay;
using Velkin.Game.UI;

namespace Velkin.Game.Run;

/// <summary>
/// Stand-in until the driving model lands: holds the cruising speed, turns by the steering value and
/// crashes on a hard impact or when it is nearly stopped. The whole file goes when the real vehicle arrives.
/// </summary>
public partial class Vehicle : Behaviour
{
    private const float CruiseSpeed = 24f;
    private const float TurnRate = 1.2f;
    private const float CrashVelocityLoss = 8f;
    private const float SqrStoppedSpeed = 100f;
    private const float MaxYaw = 45f;

    public bool attractMode = true;

    private Vector3 startBodyLocalPosition;
    private Vector3 lastVelocity;

    protected override void Awake()
    {
        rBody = GetComponentInChildren<Rigidbody>();
        if (rBody is not null) startBodyLocalPosition = rBody.transform.localPosition;
    }

    public void SetDriverIndex(int index) { }

    public void GameStarted() => attractMode = false;

    /// <summary>Root to the position, body to its start local position, body rotation to the rotation.</summary>
    public void MoveVehicle(Vector3 position, Quaternion rotation)
    {
        transform.position = position;
        lastVelocity = Vector3.Zero;
        if (rBody is null) return;
        rBody.transform.localPosition = startBodyLocalPosition;
        rBody.transform.rotation = rotation;
    }

    public void Crash(Vector3 position, Quaternion rotation, bool speedCrash, bool flipCrash)
    {
        if (crashed) return;
        bool player = GameManager.instance is { } gm && gm && ReferenceEquals(gm.playerVehicle, this);
        if (player && !cliffed && !GameManager.instance!.screenshotMode && !VelkinReplayManager.PlayingReplay())
            TimeScaleController.instance?.SetTimescale(0.25f, 1.5f);
        crashed = true;
        if (!player) return;
        RaiseCrashed();
        if (!bGhost) RaiseCrashNotifyGhostRecording();
    }

    protected override void FixedUpdate()
    {
        if (rBody is null || !GameManager.gameStarted || crashed || bGhost) return;
        if (GameManager.instance?.playerVehicle != this) return;
        // The body alone sees its contacts, so an impact shows here as the speed it took away since the last step.
        var dv = lastVelocity - rBody.velocity;
        if (lastVelocity != Vector3.Zero && dv.Length() > CrashVelocityLoss
            && MathF.Abs(dv.Y) - (MathF.Abs(dv.X) + MathF.Abs(dv.Y) + MathF.Abs(dv.Z)) / 3f < 4f)
        {
            Crash(rBody.position, Quaternion.Identity, false, false);
            return;
        }
        // Turned too far from the road's direction: it rolls over, as a flip-roll vehicle does.
        float yaw = rBody.transform.eulerAngles.Y;
        if (yaw > MaxYaw && yaw < 360f - MaxYaw)
        {
            Crash(Vector3.Zero, Quaternion.Identity, true, true);
            rBody.AddRelativeTorque(new Vector3(0f, 0f, yaw < 180f ? -1f : 1f) * rBody.mass * 6f, ForceMode.Impulse);
            return;
        }
        inputvalue = InputManager.steeringInputValue;
        var forward = rBody.transform.forward;
        var v = rBody.velocity;
        rBody.velocity = new Vector3(forward.X * CruiseSpeed, v.Y, forward.Z * CruiseSpeed);
        rBody.angularVelocity = new Vector3(0f, inputvalue * TurnRate, 0f);
        lastVelocity = rBody.velocity;
    }

    protected override void Update()
    {
        if (rBody is null || !GameManager.gameStarted || crashed || bGhost || attractMode) return;
        if (rBody.velocity.LengthSquared() < SqrStoppedSpeed) Crash(Vector3.Zero, Quaternion.Identity, true, false);
    }
}
