/*
 * Setup labels the sign, ties its life to a road section and places it at a depth; Calc then drops
 * it onto the ground and redraws the ground line from downward raycasts.
 */
namespace Velkin.Game.Online.Services;

/// <summary>One score sign: set on the ground at its depth, its ground line following the terrain across the road.</summary>
public sealed class ScoreMarker : Behaviour
{
    public const string LabelPath = "Canvas/UserMarker/Text";
    public const string GroundLinePath = "GroundLine";
    private const int GROUND_SAMPLES = 17;

    public LayerMask layerMask = ~0;
    public float yBias = 0.25f;
    public Text? displayText;

    private readonly List<Vector3> groundPoints = new(GROUND_SAMPLES);

    protected override void Awake() => displayText = transform.Find(LabelPath)?.GetComponent<Text>();

    public void Setup(IScoreMarkerSection section, float zPos, string displayName)
    {
        if (displayText is not null) displayText.text = displayName;
        transform.SetParent(section.transform, true);
        section.OnTearDown(TearDown);
        // World position is set after parenting, so the section's own offset does not shift it,
        // and before Calc, which casts from it.
        transform.position = new Vector3(0f, 0f, zPos);
        if (GetComponentInChildren<Canvas>() is { } canvas && canvas.renderMode == RenderMode.WorldSpace) canvas.worldCamera ??= Camera.main;
        Calc();
    }

    public void Calc()
    {
        var position = transform.position;
        // From height 0 this searches heights 1000 to -1000; a miss leaves position and line
        // unchanged.
        if (!Physics.Raycast(position + Vector3.UnitY * 1000f, -Vector3.UnitY, out var ground, 2000f, layerMask)) return;
        transform.position = position = ground.point;
        groundPoints.Clear();
        for (int i = 0; i < GROUND_SAMPLES; i++)
        {
            // Offsets run from 16 down to -16 in steps of 2, with i = 8 at the centre; the 8 must
            // stay in step with GROUND_SAMPLES.
            float offset = (8 - i) * 2f;
            var from = new Vector3(position.X + offset, position.Y + 100f, position.Z);
            if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 200f, layerMask))
                groundPoints.Add(new Vector3(offset, hit.point.Y - position.Y + yBias, 0f));
        }
        if (transform.Find(GroundLinePath)?.GetComponent<LineRenderer>() is { } line)
        {
            // Samples that hit nothing were skipped, so the count can be below 17.
            line.positionCount = groundPoints.Count;
            for (int i = 0; i < groundPoints.Count; i++) line.SetPosition(i, groundPoints[i]);
        }
    }

    public void TearDown() => EngineObject.Destroy(gameObject);
}
