/*
 * Takes a vehicle from driving to wreck. CheckCrash, called from the frame update, and
 * CheckFlipOver, called from the physics step, both end in Crash, which works once and leaves
 * crashed set to stop the driving code. A cliff fall goes another way: Cliffed starts a timer, and
 * Update calls Explode when it has run out. CouldSurviveHit only asks the ability manager, while
 * TakeHit may spend the armour; neither crashes the vehicle.
 */
using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Run.Vehicles;

/// <summary>The crash, the stopped-vehicle and flip rules, the cliff fall and explosion, and surviving hits.</summary>
public partial class Vehicle
{
    private const float CrashedAngularVelocity = 7f;
    private const float CrashSlowScale = 0.25f;
    private const float CrashSlowSeconds = 1.5f;
    private const float FlipDrag = 0.1f;
    private const float FlipAngularDrag = 0.05f;

    /// <summary>Crashes the vehicle once; a speed crash places the debris in the vehicle's own space.</summary>
    public void Crash(Vector3 position, Quaternion rotation, bool speedCrash, bool flipCrash)
    {
        if (crashed) return;
        if (rBody is not null)
        {
            rBody.maxAngularVelocity = CrashedAngularVelocity;
            rBody.centerOfMass = initCom;
        }
        // Other vehicles stop here: no slow motion, events, music stop or prop ejection, and their
        // debris is placed in world space.
        if (!isPlayerVehicle)
        {
            crashed = true;
            myDriver?.Eject(false);
            engineSoundSource?.Stop();
            PlaySound(AudioManager.SoundType.Crash, true);
            PlaceDebris(position, rotation, false);
            return;
        }
        var gm = GameManager.instance!;
        if (!cliffed && !gm.screenshotMode && !VelkinReplayManager.PlayingReplay() && TimeScaleController.instance is { } clock && clock)
            clock.SetTimescale(CrashSlowScale, CrashSlowSeconds);
        // Set before the events are raised, so a handler sees a crashed vehicle and a nested Crash
        // call returns at once.
        crashed = true;
        RaiseCrashed();
        if (!bGhost) RaiseCrashNotifyGhostRecording();
        StopMusic();
        if (flipCrash)
        {
            myDriver?.Eject(false);
            if (!bGhost) GameData.carFlips++;
        }
        else myDriver?.Eject(true);
        engineSoundSource?.Stop();
        PlaySound(AudioManager.SoundType.Crash, true);
        // CheckCrash and CheckFlipOver pass zero and identity with speedCrash set, which puts the
        // debris at its parent's origin, not the world's.
        PlaceDebris(position, rotation, speedCrash);
        // Uses the velocity stored by the physics step, as the body's own may already be changed
        // by the impact.
        GetComponentInChildren<PropEjector>(true)?.Eject(lastvelocity);
        SetAnimated(false);
    }

    private void PlaceDebris(Vector3 position, Quaternion rotation, bool local)
    {
        exhaustFX?.SetActive(false);
        engineSmokeFX?.SetActive(true);
        if (crashFX is not { } debris) return;
        if (local) debris.transform.SetLocalPositionAndRotation(position, rotation);
        else debris.transform.SetPositionAndRotation(position, rotation);
        // Reads the debris pose after it was placed, so the spark appears at the crash.
        if (FXManager.instance is { } fx && fx) fx.CreateFX(FXManager.FXType.Spark, debris.transform.position, debris.transform.rotation);
        debris.Play();
    }

    private void PlaySound(AudioManager.SoundType sound, bool atBody)
    {
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(sound, atBody, false, atBody ? rBodyXform : null);
    }

    private static void StopMusic()
    {
        if (AudioManager.instance is { } audio && audio) audio.StopMusic();
    }

    /// <summary>A running vehicle under 10 m/s has stopped and crashes.</summary>
    public void CheckCrash()
    {
        if (!GameManager.gameStarted || myDriver is null || crashed || testSteering || bGhost || rBody is null) return;
        if (rBody.velocity.LengthSquared() < sqrCrashVelocityMin) Crash(Vector3.Zero, Quaternion.Identity, true, false);
    }

    /// <summary>A vehicle that may roll over does so when it turns too far from the road's direction.</summary>
    public void CheckFlipOver()
    {
        if (!flipRoll || airborne || crashed || rBody is not { } body) return;
        float yaw = RoadYaw(body);
        float sign;
        // With a maxYawRange of 60, a yaw of 290 rolls with sign -1, 70 with +1, and 330 or 30 not
        // at all; exactly 180 counts as neither side.
        if (yaw > 180f && yaw < 360f - maxYawRange) sign = -1f;
        else if (yaw > maxYawRange && yaw < 180f) sign = 1f;
        else return;
        body.AddRelativeTorque(new Vector3(0f, 0f, sign * flipForce), ForceMode.Impulse);
        body.drag = FlipDrag;
        body.angularDrag = FlipAngularDrag;
        Crash(Vector3.Zero, Quaternion.Identity, true, true);
        flipped = true;
    }

    /// <summary>Fell from a cliff: the vehicle falls on and explodes after <see cref="cliffedTimeDisable"/> seconds.</summary>
    public void Cliffed()
    {
        if (cliffed) return;
        cliffed = true;
        // A ghost keeps the flag but starts no timer and raises no event.
        if (bGhost) return;
        StopMusic();
        timeToDisable = Time.time + cliffedTimeDisable;
        RaiseCliffed();
    }

    public void Explode()
    {
        // A crash has already ejected the driver.
        if (!crashed) myDriver?.Eject(true);
        // Freezes the wreck, and also keeps Update from exploding it again on the next frame,
        // since that tests for a body that is not kinematic.
        if (rBody is not null) rBody.isKinematic = true;
        PlaySound(AudioManager.SoundType.DistantExplosion, false);
        roadNoiseSoundSource?.Stop();
        engineSoundSource?.Stop();
        exhaustFX?.SetActive(false);
        engineSmokeFX?.SetActive(false);
        explosion?.SetActive(true);
        explosionSmokeFX?.SetActive(true);
        explosionLight?.SetActive(true);
        foreach (var mesh in meshes) mesh.enabled = false;
    }

    /// <summary>Shield or armour would absorb a hit; never for a ghost in a ghost race.</summary>
    public bool CouldSurviveHit()
    {
        if (bGhost && VelkinReplayManager.ChallengingReplay()) return false;
        if (abilityManager is not { } abilities || !abilities) return false;
        return abilities.IsAbilityActive(Ability.Shield) || abilities.IsAbilityActive(Ability.Armor);
    }

    /// <summary>A survived hit: free under the shield, otherwise one armour point.</summary>
    public void TakeHit()
    {
        if (crashed || abilityManager is not { } abilities || !abilities) return;
        // The shield is tested first so that armour is not spent while both are active.
        if (!abilities.IsAbilityActive(Ability.Shield) && abilities.IsAbilityActive(Ability.Armor))
            abilities.DeactivateAbility(Ability.Armor);
    }
}
