/*
 * Builds the three present templates from code and keeps them in one static array. Presents
 * returns that array while its objects are still alive and otherwise has Present make the whole
 * set again; ProcessState can also drop it through ResetStatics. The three differ only in name and
 * colours.
 */
using Velkin.Game.Base;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Effects;

namespace Velkin.Game.Content.Audio;

/// <summary>The Christmas trail: little wrapped presents in three colours, each with a ribbon cross on top.</summary>
internal static class TrailObjects
{
    /// <summary>
    /// Null until first asked for. Presents hands out this very array, so callers must not change
    /// it; if a single template fails the check, all three are replaced.
    /// </summary>
    private static GameObject[]? presents;

    // Templates live as long as the runtime; a reset runtime makes them again.
    public static GameObject[] Presents() => presents is { } made && made.All(static t => t) ? made : presents =
    [
        Present("Present_Red", new Color(0.85f, 0.15f, 0.15f), new Color(1f, 0.85f, 0.2f)),
        Present("Present_Green", new Color(0.15f, 0.6f, 0.25f), new Color(0.95f, 0.2f, 0.2f)),
        Present("Present_Blue", new Color(0.2f, 0.35f, 0.85f), new Color(1f, 1f, 1f)),
    ];

    private static GameObject Present(string name, Color paper, Color ribbon)
    {
        var template = GameObject.CreateTemplate(name);
        var body = template.AddComponent<Rigidbody>();
        body.mass = 0.3f;
        template.AddComponent<BoxCollider>().size = new Vector3(0.35f, 0.35f, 0.35f);
        var mesh = MeshBuilder.Box(new Vector3(0.35f, 0.35f, 0.35f), paper);
        // At 0.37 against the 0.35 of the paper, the ribbon stands out 0.01 on each side, so the
        // faces do not coincide and flicker.
        var ribbonMesh = MeshBuilder.Box(new Vector3(0.37f, 0.37f, 0.07f), ribbon);
        var meshRoot = new GameObject("Mesh", template.transform);
        meshRoot.AddComponent<MeshFilter>().sharedMesh = mesh;
        meshRoot.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        var band = new GameObject("Ribbon", meshRoot.transform);
        band.AddComponent<MeshFilter>().sharedMesh = ribbonMesh;
        band.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        var cross = new GameObject("Ribbon2", meshRoot.transform);
        // The same band mesh, turned a quarter around the vertical axis, crosses the first one on
        // top.
        cross.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        cross.AddComponent<MeshFilter>().sharedMesh = ribbonMesh;
        cross.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        var drop = template.AddComponent<ObjectTrailObject>();
        drop.lifeTime = 6f;
        drop.scalingSpeed = 4f;
        drop.scaleVariance = 0.2f;
        // Only this present's own paper mesh, so the mix of colours comes from the three
        // templates.
        drop.meshVariants = [mesh];
        return template;
    }

    /// <summary>
    /// Registered before Presents can first fill the array.
    /// </summary>
    static TrailObjects() => ProcessState.Register(typeof(TrailObjects), ResetStatics);

    private static void ResetStatics()
    {
        presents = null;
    }
}
