using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Intro;

/// <summary>
/// The road behind the title screen: a ring of copies of one intro section scrolls towards the camera under
/// the player's standing vehicle, the back copy wrapping to the front, while the wheels spin and the body
/// shakes, so the vehicle seems to drive.
/// </summary>
public sealed class IntroController : Behaviour
{
    public const string BackgroundMountainsName = "BackgroundMountains";

    /// <summary>The intro road section, loaded from the resource root when none is given.</summary>
    public GameObject? thisRoadSection;

    public string roadSectionProject = "";

    /// <summary>The vehicle standing on the loop; nothing moves while it is null.</summary>
    public Vehicle? vehicle;

    /// <summary>Wheel mesh spin, degrees per second.</summary>
    public float vehicleWheelSpeed = 330f;

    public float vehicleVibrationScale = 100f;

    /// <summary>Scroll speed of the road, units per second.</summary>
    public float roadTranslateSpeed = 26f;

    public int roadLength = 400;
    public float roadSectionLength;
    public int numRoadSections;
    [NotCloned] public SectionLink[] sections = [];
    public float roadHalfLength;

    /// <summary>Whether the body shake is held (the game muted or paused); the run controller sets it.</summary>
    [NotCloned] public Func<bool> shakeHeld = static () => false;

    /// <summary>Share of the body shake a two-wheeler takes.</summary>
    private const float BikeShakeShare = 1f / 8f;

    private const float NoiseRate = 4f;

    protected override void Awake()
    {
        if (thisRoadSection is null && ResourceRoot.Path(ContentPaths.IntroRoadSection) is { } path)
            thisRoadSection = Resources.Load<GameObject>(path);
        roadSectionLength = thisRoadSection?.transform.Find(WorldSection.EndPointName)?.localPosition.Z ?? 0f;
        int whole = (int)roadSectionLength;
        numRoadSections = whole > 0 ? roadLength / whole : 0;
        roadHalfLength = roadLength / 2;
    }

    protected override void Start()
    {
        if (transform.Find(BackgroundMountainsName)?.GetComponent<WorldSection>() is { } mountains)
        {
            // The backdrop's props are the same every time; lit at draw time, it takes the theme's colours here.
            mountains.Generate(0);
            mountains.Reskin();
        }
        if (thisRoadSection is null || numRoadSections < 2)
        {
            // A ring of one would wrap onto itself.
            Debug.LogWarning($"IntroController: {numRoadSections} intro road sections in {roadLength} is too few for a loop; the road stands still");
            return;
        }

        // The ring is kept only once it is whole: a copy that failed to build must not leave Update empty links.
        var ring = new SectionLink[numRoadSections];
        for (int i = 0; i < numRoadSections; i++)
        {
            var copy = Instantiate(thisRoadSection, Vector3.Zero, Quaternion.Identity);
            copy.name = thisRoadSection.name;
            copy.transform.SetParent(transform, true);
            copy.transform.localPosition = new Vector3(0f, 0f, roadHalfLength - i * roadSectionLength);
            copy.GetComponent<WorldSection>()?.Generate(RandomStreams.Of(RandomStream.Cosmetic).Range(int.MinValue, int.MaxValue));
            var link = new SectionLink { mySection = copy };
            // The vehicle stands on the real road; the loop only looks like one.
            foreach (var collider in copy.GetComponentsInChildren<Collider>())
            {
                if (!collider.enabled) continue;
                collider.enabled = false;
                link.colliders.Add(collider);
            }
            ring[i] = link;
        }
        for (int i = 0; i < numRoadSections; i++)
        {
            ring[i].nextSection = ring[(i + 1) % numRoadSections].mySection;
            ring[i].prevSection = ring[(i + numRoadSections - 1) % numRoadSections].mySection;
        }
        sections = ring;

        if (vehicle is not null && vehicle)
            foreach (var mesh in vehicle.wheelMeshes)
                mesh.localRotation = Quaternion.Euler(RandomStreams.Of(RandomStream.Cosmetic).Range(0, 360), 0f, 0f);
    }

    protected override void Update()
    {
        if (vehicle is null || !vehicle) return;
        // Every section moves first, then the ones past the back end wrap: a section put in front of one that
        // had already moved this frame and then moved itself would sit a frame's travel too close, and the
        // ring would shrink by that much with every lap.
        float step = roadTranslateSpeed * Time.deltaTime;
        foreach (var link in sections)
            if (link.mySection is { } section && section) section.transform.Translate(new Vector3(0f, 0f, -step), Space.Self);
        foreach (var link in sections)
        {
            if (link.mySection is not { } section || !section) continue;
            var t = section.transform;
            if (t.localPosition.Z <= -roadHalfLength && link.nextSection?.transform.Find(WorldSection.EndPointName) is { } front)
                t.position = front.position;
        }

        float turn = Time.smoothDeltaTime * vehicleWheelSpeed;
        // The wheels themselves rather than the iterator of their meshes, which would allocate every frame.
        foreach (var wheel in vehicle.wheels)
            if (wheel.wheelMeshxForm is { } mesh) mesh.Rotate(turn, 0f, 0f, Space.Self);

        if (shakeHeld()) return;
        if (vehicle.rBody is not { } body) return;
        float n = Mathf.PerlinNoise(Time.time * NoiseRate, 0f);
        float scale = vehicleVibrationScale * (vehicle.isBike ? BikeShakeShare : 1f);
        body.AddForce(new Vector3(0f, -1f, 0f) * (n * scale), ForceMode.Impulse);
    }

    protected override void OnDisable()
    {
        if (transform.Find(BackgroundMountainsName)?.GetComponent<WorldSection>() is { } mountains) mountains.TearDown();
        foreach (var link in sections)
        {
            foreach (var collider in link.colliders)
                if (collider) collider.enabled = true;
            link.colliders.Clear();
            if (link.mySection is { } section && section && section.GetComponent<WorldSection>() is { } road) road.TearDown();
        }
    }
}
