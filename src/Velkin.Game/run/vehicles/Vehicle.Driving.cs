/*
 * Turns steering input into motion in two stages. Update reads the input and works out the
 * steering angle, the drive and brake values and the airborne state; FixedUpdate then pushes and
 * turns the body by the steering, and stores its direction and the velocity for the next step.
 * Vehicles without a driver hold the brake, attract mode has its own drive, and crashed or cliffed
 * vehicles leave both methods early. SteerIntoLean and ApplyLeanForces run for bikes alone.
 */
using Velkin.Game.UI;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Vehicles;

/// <summary>The frame and physics-step driving: steering, drive and brake values, attract mode, the extra forces.</summary>
public partial class Vehicle
{
    private const float AttractSpeed = 1.5f;
    private const float HeldBrakeTorque = 1000f;
    private const float FlipRollAngularVelocity = 7f;
    private const float RoadNoiseVolume = 0.35f;
    private const float OverSpeedDrag = 0.25f;
    private const float AirborneAngularDrag = 2f;
    private const float SteerChangeDamping = 0.33f;
    private const float SlowTimeSteerScale = 6f;
    private const float AutoSteerLean = 70f;

    protected override void Update()
    {
        if (!bGhost) inputvalue = InputManager.steeringInputValue;
        // Keeps the input as given, before SteerIntoLean may replace inputvalue.
        lastInputvalue = inputvalue;
        steeringAngle = inputvalue * maxSteeringAngle;
        steerDirection = DirectionOf(steeringAngle);

        if (isBike && !GameManager.introMode) SteerIntoLean();
        if (!isBike && steeringWheelRoot is not null)
        {
            var e = steeringWheelRoot.localEulerAngles;
            steeringWheelRoot.localEulerAngles = new Vector3(e.X, 0f, -steeringAngle * steeringWheelMultiplier);
        }

        if (myDriver is null || testSteering)
        {
            currentBreakTorque = HeldBrakeTorque;
            return;
        }
        if (GameManager.introMode && attractMode)
        {
            Attract();
            return;
        }
        // Must come before the return below, which a cliffed vehicle would otherwise take without
        // exploding.
        if (cliffed && rBody is { isKinematic: false } && Time.time > timeToDisable) Explode();
        if (crashed) roadNoiseSoundSource?.Stop();
        else if (roadNoiseSoundSource is not null) roadNoiseSoundSource.volume = airborne ? 0f : RoadNoiseVolume;
        if (crashed || cliffed) return;

        CheckCrash();
        airborne = Airborne();
        UpdateEnginePitch();
        float sqrSpeed = rBody?.velocity.LengthSquared() ?? 0f;
        currentTorque = sqrSpeed < sqrMaxVelocity && !airborne ? motorTorque : 0f;
        // A trigger's roll has its own spin limit; the normal one is put back when the roll ends.
        if (isBike && rBody is not null) rBody.maxAngularVelocity = FlipCarTrigger.inRoll ? FlipRollAngularVelocity : maxAngularVelocity;
    }

    private static SteeringDirection DirectionOf(float angle) =>
        angle < 0f ? SteeringDirection.Left : angle > 0f ? SteeringDirection.Right : SteeringDirection.None;

    /// <summary>A two-wheeler turns its front wheel only once it leans into the turn, and steers into its lean when let go.</summary>
    private void SteerIntoLean()
    {
        UpdateLeanState();
        if (steerDirection != SteeringDirection.None)
        {
            bool leaned = steerDirection == SteeringDirection.Left ? leanedLeft : leanedRight;
            if (!leaned && !airborne)
            {
                inputvalue = 0f;
                steeringAngle = 0f;
            }
        }
        else if (!FlipCarTrigger.inRoll && !airborne)
        {
            // Maps a lean of -70 to 70 degrees onto the full auto-steer range: -70 gives
            // -autoSteerInputRange, 0 gives 0 and 35 gives half the range. A lean beyond 70 is not
            // clamped.
            inputvalue = autoSteerInputRange * 2f * (currentLeanAngle + AutoSteerLean) / (2f * AutoSteerLean) - autoSteerInputRange;
            steeringAngle = maxSteeringAngle * inputvalue;
        }
    }

    private void UpdateLeanState()
    {
        if (rBodyXform is null) return;
        float r = LeanRoll(rBodyXform);
        // The roll is read as 0 to 360: with a maxRollRange of 20, a roll of 330 is leaned right
        // with an angle of 30, 30 is leaned left with -30, and 350 is neither, though its angle is
        // still 10.
        leanedRight = r > 180f && r < 360f - maxRollRange;
        leanedLeft = r > maxRollRange && r < 180f;
        currentLeanAngle = r > 180f ? 360f - r : -r;
    }

    /// <summary>Idles at the spawn point along the road axis with a fraction of the drive force and the brake.</summary>
    private void Attract()
    {
        if (rBody is not { } body || GameManager.instance is not { } gm || !gm) return;
        float offset = body.position.Z - gm.spawnPos.Z;
        if (offset == 0f) return;
        if (body.velocity.Length() > AttractSpeed)
        {
            currentTorque = 0f;
            currentBreakTorque = motorTorque / attractBrakeDivider;
            return;
        }
        currentBreakTorque = 0f;
        // The drive points back to the spawn point from either side: 2 m short of it gives
        // positive torque, 2 m past it negative.
        currentTorque = (offset < 0f ? 1f : -1f) * motorTorque / attractPowerDivider;
    }

    private void UpdateEnginePitch()
    {
        if (engineSoundSource is not { } source) return;
        // At a zero time scale deltaTime is zero too, so the easing below could not bring the
        // pitch down.
        if (Time.timeScale == 0f)
        {
            source.pitch = 0f;
            return;
        }
        float target = engineMinPitch;
        if (!airborne && rBody is not null)
        {
            // Squared speeds make the pitch climb late: with base 10 and peak 50, a speed of 30
            // gives (900 - 100) / (2500 - 100), a third and not a half.
            float t = (rBody.velocity.LengthSquared() - sqrBasePitchVelocity) / (sqrPeakPitchVelocity - sqrBasePitchVelocity);
            target = Math.Clamp(engineMinPitch + t * (engineMaxPitch - engineMinPitch), engineMinPitch, engineMaxPitch);
        }
        source.pitch = Mathf.Lerp(source.pitch, target * Time.timeScale, enginePitchChangeRate * Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (rBody is not { } body) return;
        AgeTrackFrame();
        if (!GameManager.gameStarted || myDriver is null || bGhost)
        {
            // The impact rule judges every contact against this velocity, the intro's launch included: left at
            // rest there, the first touch of the road at launch speed would count as a crash.
            lastvelocity = body.velocity;
            return;
        }
        if (!flipped) CheckFlipOver();
        // Also catches the flip CheckFlipOver may just have started, so the steering forces do not
        // disturb it.
        if (cliffed || crashed || flipped) return;

        bool grounded = !airborne;
        // Drops most of the old turn's spin when steering changes sides or is let go: 3 becomes
        // 0.99.
        if (grounded && steerDirection != lastSteeringDirection) body.angularVelocity *= SteerChangeDamping;

        bool slowTime = TimeScaleController.instance is { } clock && clock && clock.slowTimeMode;
        if (slowTime)
        {
            body.AddRelativeTorque(new Vector3(0f, steerTorque * 2f * inputvalue, 0f));
            if (grounded) body.AddForce(new Vector3(steeringAngle * afterTouchForce * SlowTimeSteerScale, 0f, 0f));
        }
        else if (isBike)
        {
            bool inFlip = InputManager.instance is { } input && input && input.inFlip;
            // FlipCarTrigger sets inFlip during its roll, so steering does not work against its
            // torque.
            if (airborne && !inFlip) body.AddRelativeTorque(new Vector3(0f, steerTorque * inputvalue, 0f));
            if ((steerDirection == SteeringDirection.Left && leanedLeft) || (steerDirection == SteeringDirection.Right && leanedRight))
                body.AddForce(new Vector3(steeringAngle * afterTouchForce, 0f, 0f));
        }
        else body.AddRelativeTorque(new Vector3(0f, steerTorque * inputvalue, 0f));

        body.drag = body.velocity.LengthSquared() > sqrMaxVelocity ? OverSpeedDrag : 0f;

        var down = -body.transform.up;
        if (grounded)
        {
            body.AddForce(down * downForce);
            float yaw = RoadYaw(body);
            // Steering restores the initial drag; let go, a vehicle turned too far from the road
            // gets the resisting drag. With an angle of 10, a yaw of 15 or 345 gets it, while 5
            // keeps the drag it had.
            if (steerDirection != SteeringDirection.None) body.angularDrag = initAngularDrag;
            else if ((yaw > angularResistenceYawAngle && yaw < 180f) || (yaw > 180f && yaw < 360f - angularResistenceYawAngle))
                body.angularDrag = angularInertiaResistence;
        }
        else
        {
            body.angularDrag = AirborneAngularDrag;
            body.AddForce(down * airborneDownForce);
            body.AddForce(new Vector3(steeringAngle * afterTouchForce * (slowTime ? SlowTimeSteerScale : 1f), 0f, 0f));
            AirPitchControl(body);
        }

        lastSteeringDirection = steerDirection;
        lastvelocity = body.velocity;
        if (isBike) ApplyLeanForces(body);
    }

    private void AirPitchControl(Rigidbody body)
    {
        float p = body.transform.localEulerAngles.X;
        // A pitch of 350 gets -3 times pitchTorque, 20 gets -1 times, 60 a tenth the other way,
        // and 90 to 180 nothing.
        if (p > 180f && p < 360f) body.AddRelativeTorque(new Vector3(-3f * pitchTorque, 0f, 0f));
        else if (p >= 0f && p < 45f) body.AddRelativeTorque(new Vector3(-pitchTorque, 0f, 0f));
        else if (p >= 45f && p < 90f) body.AddRelativeTorque(new Vector3(pitchTorque / 10f, 0f, 0f));
    }

    /// <summary>Leans a two-wheeler into the steered side, and pushes it back once it leans beyond its range.</summary>
    private void ApplyLeanForces(Rigidbody body)
    {
        if (crashed) return;
        // Renewed here because the body may have rolled since the last frame update.
        UpdateLeanState();
        var right = body.transform.right;
        float lean = airborne ? airborneLeanTorque : leanTorque;
        // Steering left pushes left until leanedLeft holds, then right with counterTorque, which
        // holds the lean near the edge of its range; without steering only the counter push is
        // left.
        Vector3 force = steerDirection switch
        {
            SteeringDirection.Left => leanedLeft ? right * counterTorque : -right * lean,
            SteeringDirection.Right => leanedRight ? -right * counterTorque : right * lean,
            _ => leanedRight ? -right * counterTorque : leanedLeft ? right * counterTorque : Vector3.Zero,
        };
        if (force != Vector3.Zero) body.AddForceAtPosition(force, body.transform.TransformPoint(fap));
    }
}
