using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Run.Drivers;

/// <summary>The driver's frame: the seated pose, the statistics, the flight, the rest test and the dizzy stars.</summary>
public partial class Driver
{
    private const float FlightTorque = 100f;
    private const float RescueLift = 1.5f;
    private const float FarGround = 25f;
    private const float FarGroundForce = 1000f;
    private const float CentreShift = 10f;
    private const float SpinHeight = 0.8f;

    /// <summary>Game seconds from the throw a body that has not yet risen clear of the ground counts as just launched.</summary>
    public const float LaunchSeconds = 0.5f;

    // The thrown body has been clear of the ground since the last throw.
    private bool clearedGround;

    protected override void LateUpdate()
    {
        if (unparentNextFrame && transform.parent is not null) transform.SetParent(null, true);
        SeatLegsAfterAStep();
        if (currentExpresion == FaceExpression.Wince && Time.time > endWinceTime)
            ChangeExpression(starsCreated ? FaceExpression.Relief : FaceExpression.Shock);
        // Once the stars are out the run's books are closed: measuring on would reopen them.
        if (mainBody is null || starsCreated) return;

        var p = mainBody.transform.position;
        // A merged run's figures are the record's: a driver still flying after its end screen was chosen measures no
        // more, nor once the game-over screen has reset the run's figures (which opens the books for the next run).
        bool measures = !bGhost && !GameData.IsRunMerged() && !GameManager.gameOver;
        // A body behind the start has gone nowhere: a driver thrown back on the title's loop, or in the intro before
        // the run's start is taken, would otherwise score below zero and take that off the record's totals.
        if (measures) GameData.travelledDistance = MathF.Max(0f, p.Z - startPos.Z);
        if (ejected)
        {
            if (bGhost) return;
            // A throw back down the road (a bull's ram from ahead) is no throw: scored below zero it would take its
            // length off the record's sum of throws.
            if (measures)
            {
                GameData.thrownDistance = MathF.Max(0f, p.Z - ejectedPos.Z);
                GameData.thrownHeight = MathF.Max(GameData.thrownHeight, p.Y - ejectedPos.Y);
            }
            RejoinOwnVehicle();
            if (!rested && !TorsoAtRest())
            {
                Fly();
                return;
            }
            if (OnBecameRested is null) CreateDizzyStars();
            else rested = false;
            return;
        }
        PoseSeated();
    }

    private void Fly()
    {
        var torso = mainBody!;
        var t = torso.transform;
        // The probes look past the rig's own limbs (a ray starting on the torso's face would find the driver) and
        // past what the body flies through.
        int mask = Physics.DefaultRaycastLayers & ~(1 << torso.gameObject.layer) & SolidLayers.mask;
        var p = t.position;
        bool ground = Physics.Raycast(p, -Vector3.UnitY, out hit, float.PositiveInfinity, mask);
        bool flying = !ground || hit.distance > SpinHeight;
        // The spin is for the flight: kept up on the ground it rolls the body on for ever and the run never ends.
        if (flying) torso.AddTorque(wasRammed ? -t.right * FlightTorque : t.up * FlightTorque);
        // So is the tilt's push: on the ground, a held arrow (the one that steered the car over the rim) drove a
        // body sliding at 50 m/s sideways at several times what its friction holds, so friction barely slowed it
        // along the road and it slid on hundreds of metres across the plain, all of it scored. A body just thrown from
        // the seat is low over the ground too, but flying, until it first rises clear of it (or, thrown along the
        // ground, for the launch's first moments); a hamster ball rolls on the ground and is steered there.
        clearedGround |= flying;
        bool launching = !clearedGround && Time.time - thrownAt < LaunchSeconds;
        Steer(torso, pushBody: flying || launching);

        if (!ground)
        {
            if (pelvis is not null) pelvis.transform.position += new Vector3(0f, RescueLift, 0f);
            SetPhysicsState(false, new Vector3(pelvis?.velocity.X ?? 0f, 5f, 5f), true, true);
            if (crashEffect != CrashEffect.Effect.None) rested = true;
        }
        else if (hit.distance > FarGround) torso.AddForce(new Vector3(0f, -FarGroundForce, 0f));

        p = t.position;
        float s = p.X >= 0f ? 1f : -1f;
        if (!Physics.Raycast(p, -Vector3.UnitY, out hit, float.PositiveInfinity, mask))
        {
            t.position += new Vector3(-CentreShift * s, 0f, 0f);
            SetPhysicsState(false, new Vector3(pelvis?.velocity.X ?? 0f, 5f, 5f), true, true);
        }
    }

    /// <summary>Tilt steering of the flying driver, or of the hamster ball around it.</summary>
    public void RagdollSteer()
    {
        if (mainBody is { } torso) Steer(torso, pushBody: true);
    }

    // The hamster ball around the body is steered wherever it rolls; the body itself only where pushBody says.
    private static void Steer(Rigidbody torso, bool pushBody)
    {
        if (torso.GetComponentInParent<HamsterBall>() is { } ball && ball.GetComponent<Rigidbody>() is { } ballBody)
        {
            ballBody.AddForce(new Vector3(ballBody.velocity.Z * InputManager.tiltInput * afterTouchForceHamsterBall, 0f, 0f));
            return;
        }
        if (pushBody) torso.AddForce(new Vector3(torso.velocity.Z * InputManager.tiltInput * afterTouchForce, 0f, 0f));
    }

    /// <summary>
    /// Game seconds a thrown torso may go without resting before it counts as resting anyway: a body that keeps
    /// jittering, or keeps being put back over a road it has left, would otherwise hold the run open for good.
    /// </summary>
    public const float RestGiveUpSeconds = 30f;

    /// <summary>This driver's run ended on <see cref="RestGiveUpSeconds"/> rather than a torso at rest.</summary>
    public bool restGivenUp;

    // Game time of the throw, or of the last rest a listener held: the give-up counts from there.
    private float unrestedSince;

    /// <summary>The rest test: at or below <see cref="restMag"/> the rest events are raised and <see cref="rested"/> set.</summary>
    public bool TorsoAtRest()
    {
        if (mainBody is null) return false;
        if (mainBody.velocity.Length() > restMag)
        {
            if (!ejected || Time.time - unrestedSince < RestGiveUpSeconds) return false;
            restGivenUp = true;
        }
        unrestedSince = Time.time;
        OnBecameRested?.Invoke();
        OnBecameRestedForGhost?.Invoke();
        rested = true;
        return true;
    }

    /// <summary>Ends the driver's run: the stars over the head, the relief face; once.</summary>
    public void CreateDizzyStars()
    {
        if (starsCreated) return;
        if (dizzyStars is not null && driversHead is not null)
        {
            var stars = Instantiate(dizzyStars, driversHead.transform.position, Quaternion.Identity);
            if (stars.GetComponent<DizzyStars>() is { } ds) ds.head = dizzyStarsPos ?? driversHead.transform;
        }
        ChangeExpression(FaceExpression.Relief);
        starsCreated = true;
        if (!bGhost) onStopRecordingGhost?.Invoke();
        showDelayedGameOverScreen?.Invoke();
    }

    /// <summary>Rolling on the ground, changing direction now and then with a yelp.</summary>
    public void RollAround()
    {
        if (rollChangeTime == 0f) rollChangeTime = Time.time + RandomStreams.Of(RandomStream.Play).Range(minRollDirectionDuration, maxRollDirectionDuration);
        else if (Time.time > rollChangeTime)
        {
            rollingLeft = !rollingLeft;
            rollChangeTime = Time.time + RandomStreams.Of(RandomStream.Play).Range(minRollDirectionDuration, maxRollDirectionDuration);
            PlaySound(AudioManager.SoundType.PlayerHurt, true);
            ChangeExpression(FaceExpression.Wince);
        }
        float sign = rollingLeft ? 1f : -1f;
        foreach (var body in new[] { pelvis, mainBody })
            body?.AddTorque(body.transform.up * bodyRollForce * sign);
    }

    private void PoseSeated()
    {
        if (CameraManager.instance is not { } cameras || !cameras || myVehicle is not { } vehicle) return;
        var torso = mainBody!.transform;
        if (cameras.cockpit)
        {
            if (vehicle.isBike)
            {
                myAnimator?.SetFloat("RiderPosition", 0f);
                myAnimator?.SetFloat("Airborne", -1f);
            }
            else torso.localEulerAngles = startBodyAngle;
            return;
        }
        float dt = Time.deltaTime;
        if (vehicle.isBike)
        {
            if (vehicle.lastInputvalue < 0f) currentRiderBlendValue = Mathf.Lerp(currentRiderBlendValue, -1f, 10f * dt);
            currentRiderBlendValue = vehicle.lastInputvalue > 0f
                ? Mathf.Lerp(currentRiderBlendValue, 1f, 10f * dt)
                : Mathf.Lerp(currentRiderBlendValue, 0f, 5f * dt);
            currentRiderAirborneBlendValue = Mathf.Lerp(currentRiderAirborneBlendValue, vehicle.airborne ? 1f : -1f, 5f * dt);
            myAnimator?.SetFloat("RiderPosition", currentRiderBlendValue);
            myAnimator?.SetFloat("Airborne", currentRiderAirborneBlendValue);
            if (!ridesAnimated) LeanOverBars(torso);
            return;
        }
        var body = vehicle.rBody?.transform;
        if (body is null) return;
        float lean = SeatedLean(body.eulerAngles.Y, maxBodyLeanAngle);
        var e = torso.localEulerAngles;
        torso.localEulerAngles = new Vector3(e.X, e.Y, lean);
        if (GameManager.gameStarted && driversHead is not null)
        {
            float pitch = headPitchAngle;
            float vehiclePitch = body.eulerAngles.X;
            if (vehiclePitch < headPitchAngle) pitch += vehiclePitch;
            driversHead.transform.localEulerAngles = new Vector3(pitch, torso.localEulerAngles.Y, lean);
        }
    }

    /// <summary>
    /// A bike rider without a riding animation crouches over the bars: leaning forward from the seated pose,
    /// further when the throttle is open, sitting up a little on the brake and in the air.
    /// </summary>
    private void LeanOverBars(Transform torso)
    {
        float lean = RidingLean + RidingLeanThrottle * currentRiderBlendValue - RidingLeanAirborne * MathF.Max(currentRiderAirborneBlendValue, 0f);
        torso.localEulerAngles = startBodyAngle + new Vector3(lean, 0f, 0f);
    }

    public const float RidingLean = 22f, RidingLeanThrottle = 8f, RidingLeanAirborne = 10f;

    /// <summary>The seated car driver's roll for a vehicle yaw (0..360): held within the lean angle either way.</summary>
    public static float SeatedLean(float yaw, float maxLean) => yaw < 180f ? MathF.Min(yaw, maxLean) : MathF.Max(yaw, 360f - maxLean);
}
