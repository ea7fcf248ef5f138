/*
 * Builds the score sign once and hands the same template to later callers. Get returns the cached
 * object while it is usable and otherwise assembles sign, label and ground line anew; a registered
 * reset drops the cache.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Content.Kit;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Content.Online;

/// <summary>
/// The score sign: a post and board beside the road with the player's name on a world-space label, and a yellow
/// ground line across the road at the score's depth.
/// </summary>
internal static class ScoreMarkerTemplate
{
    private static GameObject? template;

    public static GameObject Get()
    {
        // The second test asks the object itself, so a template that is set but no longer counts
        // as valid is rebuilt.
        if (template is not null && template) return template;
        template = GameObject.CreateTemplate("ScoreMarker");
        var marker = template.AddComponent<ScoreMarker>();
        // A layer mask holds one bit per layer, hence the shift from the layer's index.
        marker.layerMask = 1 << GameLayers.Ground;

        new MeshBatch()
            .Add(Meshes.Cylinder(0.08f, 3.2f, new Color(0.35f, 0.35f, 0.38f)), new Vector3(9f, 1.6f, 0f))
            .Add(Meshes.Box(new Vector3(2.6f, 1f, 0.12f), new Color(0.95f, 0.78f, 0.15f)), new Vector3(9f, 3.4f, 0f))
            .Build(template.transform, "Sign", Looks.lit);

        var canvasObject = new GameObject("Canvas", template.transform);
        var rect = canvasObject.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(260f, 100f);
        // The board is 0.12 deep, so its face lies at z -0.06 and the label floats 0.04 in front.
        // At scale 0.01 the 260 by 100 canvas covers the board's 2.6 by 1.
        rect.localPosition = new Vector3(9f, 3.4f, -0.1f);
        rect.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var panel = SceneParts.Fill(canvasObject.transform, "UserMarker");
        SceneParts.Label(panel, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 100f), "", 72, new Color(0.1f, 0.1f, 0.12f));

        var lineObject = new GameObject(ScoreMarker.GroundLinePath, template.transform);
        var line = lineObject.AddComponent<LineRenderer>();
        // Local points let the line move with the marker.
        line.useWorldSpace = false;
        line.startWidth = line.endWidth = 0.35f;
        line.startColor = line.endColor = new Color(1f, 0.85f, 0.1f);
        line.sharedMaterial = Looks.unlit;
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(-8f, 0.25f, 0f));
        line.SetPosition(1, new Vector3(8f, 0.25f, 0f));
        return template;
    }

    static ScoreMarkerTemplate() => ProcessState.Register(typeof(ScoreMarkerTemplate), ResetStatics);

    private static void ResetStatics()
    {
        template = null;
    }
}
