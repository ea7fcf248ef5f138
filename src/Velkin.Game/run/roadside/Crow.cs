/*
 * Flies one crow in a straight line for a fixed time each time it is enabled. OnEnable picks the
 * direction, the end time and the caw; Update then only moves it forward until the time is up and
 * hands it to the spawner, or switches it off if there is none. The caw index is shared, so
 * successive crows take successive pitches.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Run.Roadside;

/// <summary>A crow flown up from the roadside: it heads for a point above and ahead, cawing, and returns to its pool.</summary>
public class Crow : Behaviour
{
    public float flightSpeed = 3f;
    public float flightHeight = 5f;
    public float zOffset = 15f;
    public float flightTime = 5f;
    public Transform? xForm;
    public Vector3 targetVector;
    public Vector3 localStartPosition;
    public float disableTime;
    public Transform? parent;
    public AudioSource? voice;
    public float[] cawPitches = [0.7f, 1.3f, 1.0f, 1.3f];
    public static int cawIndex;
    private static readonly Velkin.Game.Base.RandomSource Fallback = Velkin.Game.Base.RandomStreams.Seeded(1);

    protected override void Awake()
    {
        xForm = transform;
        parent = transform.parent;
        if (parent is not null) localStartPosition = transform.localPosition;
        voice = GetComponentInChildren<AudioSource>(true);
    }

    protected override void OnEnable()
    {
        var t = xForm!;
        if (parent is not null && t.parent == parent) t.localPosition = localStartPosition;
        var p = t.position;
        var random = CrowSpawner.instance is { } spawner && spawner ? spawner.random : Fallback;
        // X is a world position, not an offset, while Y and Z start from the crow: from (8, 2,
        // 100), draws of -4 and 2 give (-4, 9, 115). The point only sets the direction; the flight
        // covers 3 * 5 = 15 units.
        targetVector = new Vector3(random.Next(-10, 10), p.Y + flightHeight + random.Next(-5, 5), p.Z + zOffset);
        var to = targetVector - p;
        if (to.LengthSquared() > 1e-10f) t.rotation = Quaternion.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        disableTime = Time.time + flightTime;
        if (voice is not null && cawPitches.Length > 0)
        {
            // Wrapped before use too, as the index is shared and another crow's pitch list may be
            // longer.
            cawIndex %= cawPitches.Length;
            voice.pitch = cawPitches[cawIndex];
            cawIndex = (cawIndex + 1) % cawPitches.Length;
            voice.Play();
        }
    }

    protected override void Update()
    {
        if (Time.time > disableTime)
        {
            if (CrowSpawner.instance is { } spawner && spawner) spawner.ReleaseCrow(gameObject);
            else gameObject.SetActive(false);
            return;
        }
        xForm!.position += xForm.forward * (flightSpeed * Time.deltaTime);
    }

    static Crow() => ProcessState.Register(typeof(Crow), ResetStatics);

    private static void ResetStatics()
    {
        cawIndex = 0;
    }
}
