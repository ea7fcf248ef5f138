using Velkin.Game.Base;
using Velkin.Game.Replay;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;


namespace Velkin.Game.Run.Replays;

/// <summary>The record's consumed sequences with their read cursors, the watched run's events and the ghost's set-up.</summary>
public partial class VelkinReplay
{
    public int pickupOnFieldCurrent;
    public int pickupClaimedCurrent;
    public int trafficSeedCurrent;
    public int crashEffectReplayPickupsCurrent;
    public bool bTorsoRested;

    private void ResetCursors()
    {
        pickupOnFieldCurrent = 0;
        pickupClaimedCurrent = 0;
        trafficSeedCurrent = 0;
        crashEffectReplayPickupsCurrent = 0;
        bTorsoRested = false;
    }

    private static int Next(List<int> list, ref int cursor) => cursor < list.Count ? list[cursor++] : -1;

    // The record's own lists, not the base's optional event list that a run record never creates: a record that fed
    // that list would race and watch with chance pickups and save without its claimed pickups.

    /// <summary>The next pickup kind placed in the recorded run, -1 past the end.</summary>
    public new int GetNextPickup() => Next(pickupsOnField, ref pickupOnFieldCurrent);

    public new void AddPickup(int value)
    {
        pickupsOnField.Add(value);
        pickupOnFieldCurrent++;
    }

    /// <summary>A pickup the player claimed now (kind and ability duration), at the record's time.</summary>
    public new void AddClaimedPickup(int pickupid, float duration)
    {
        // The vehicle's own armour is claimed as the run is set up, before the clock starts: it counts from the start.
        float now = float.IsNaN(elapsedTime) ? 0f : elapsedTime;
        pickupsClaimed.Add(new PickupRecordingSystem.PickupItem(now, pickupid, duration));
        pickupClaimedCurrent++;
    }

    /// <summary>Applies the claimed pickups now due; see <see cref="ApplyDueClaimedPickups"/>.</summary>
    public new void UpdateClaimedPickups() => ApplyDueClaimedPickups();

    public int GetNextTrafficSeed() => Next(trafficSeeds, ref trafficSeedCurrent);

    public int GetNextCrashEffectPickup() => Next(crashEffectReplayPickups, ref crashEffectReplayPickupsCurrent);

    public void AddTrafficSeed(int value)
    {
        trafficSeeds.Add(value);
        trafficSeedCurrent++;
    }

    public void AddCrashEffectPickup(int value)
    {
        crashEffectReplayPickups.Add(value);
        crashEffectReplayPickupsCurrent++;
    }

    /// <summary>Applies every claimed pickup now due, in recorded order; one due exactly now waits a frame.</summary>
    public void ApplyDueClaimedPickups()
    {
        float now = elapsedTime;
        while (pickupClaimedCurrent < pickupsClaimed.Count && now > pickupsClaimed[pickupClaimedCurrent].timestamp)
        {
            PickupRecordingSystem.PickupItem p = pickupsClaimed[pickupClaimedCurrent++];
            applyClaimedPickup(p.pickupIndex, p.duration);
        }
    }

    /// <summary>Where a watched run's claimed pickups go; the player's vehicle unless replaced.</summary>
    public static Action<int, float> applyClaimedPickupDefault = (_, _) => { };

    public Action<int, float> applyClaimedPickup = (k, d) => applyClaimedPickupDefault(k, d);

    /// <summary>Raised once per watched playback when the recorded torso rest is reached.</summary>
    public Action onTorsoRested = () => Driver.OnBecameRested?.Invoke();

    private void AfterPlayFrame()
    {
        if (bGhost) return;
        ApplyDueClaimedPickups();
        if (!bTorsoRested && torsoRestedTimestamp > 0f && torsoRestedTimestamp < elapsedTime)
        {
            bTorsoRested = true;
            onTorsoRested();
        }
    }

    /// <summary>The ghost template of a catalogue vehicle; set by whoever knows the catalogue.</summary>
    public static Func<int, GameObject?>? loadGhostTemplate;

    /// <summary>Gives a created ghost its catalogue data (a bike's vehicle info).</summary>
    public static Action<Vehicle, int>? prepareGhostVehicle;

    /// <summary>Creates the ghost vehicle that plays this record; it never touches the player.</summary>
    public void SetupGhostVehicle()
    {
        if (loadGhostTemplate?.Invoke(vehicleID) is not { } template) return;
        GameObject go = GameManager.CreateGhost(template);
        if (go.GetComponent<Vehicle>() is not { } ghost) return;
        ghostVehicle = ghost;
        ghost.SetDriverIndex(driverID);
        prepareGhostVehicle?.Invoke(ghost, vehicleID);
        if (GameManager.instance is { } gm && gm)
        {
            ghost.transform.position = gm.startPos;
            ghost.MoveVehicle(gm.startPos, gm.startRot);
        }
        if (ghost.rBody is { } body) body.isKinematic = true;
        if (ghost.transform.Find("Body/Collision") is { } collision) collision.gameObject.SetActive(false);
        Collider[] player = PlayerColliders();
        foreach (WheelCollider wheel in ghost.GetComponentsInChildren<WheelCollider>(true))
        {
            wheel.enabled = true;
            IgnoreAll(wheel, player);
        }
        if (ghost.transform.Find("Body/FX/ShieldFX") is { } shield) shield.gameObject.SetActive(false);
        SetGhost(ghost, true);
        if (ghost.myDriver is { } driver && driver)
        {
            // Dressed again now that it is replay-driven: the ghost figure instead of the player's costume.
            driver.ApplyCostume();
            if (bBigHead) driver.BigHeadMode(false);
            Transform colliders = driver.pelvis is { } pelvis ? pelvis.transform : driver.transform;
            foreach (Collider c in colliders.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        }
        state = State.PLAYBACK;
        SetRecorderTargets(ghost);
        if (vehicleRecorder is { } vs)
        {
            Action? regain = vs.OnFinishedPlayback;
            vs.OnFinishedPlayback = () =>
            {
                regain?.Invoke();
                foreach (Collider c in ghost.GetComponentsInChildren<Collider>(true)) IgnoreAll(c, PlayerColliders());
            };
        }
        if (ragdollRecorder is { } rs && rs.onReturnPhysics is { } handBack && ghost.myDriver is { } ghostDriver && ghostDriver)
            rs.onReturnPhysics = finals =>
            {
                // The ghost driver's colliders come back on here: keep them off the player as the vehicle's are.
                handBack(finals);
                foreach (Collider c in ghostDriver.GetComponentsInChildren<Collider>(true)) IgnoreAll(c, PlayerColliders());
            };
    }

    private static Collider[] PlayerColliders() =>
        GameManager.instance is { } gm && gm && gm.playerVehicle is { } p && p ? p.GetComponentsInChildren<Collider>(true) : [];

    private static void IgnoreAll(Collider c, Collider[] others)
    {
        foreach (Collider o in others) Physics.IgnoreCollision(c, o, true);
    }

    static VelkinReplay() => ProcessState.Register(typeof(VelkinReplay), ResetStatics);

    private static void ResetStatics()
    {
        applyClaimedPickupDefault = (_, _) => { };
        loadGhostTemplate = null;
        prepareGhostVehicle = null;
    }
}
