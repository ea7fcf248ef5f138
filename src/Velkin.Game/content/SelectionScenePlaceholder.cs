/*
 * Returns a scene builder that holds on to the title it was given and ignores the scene passed in,
 * so screens built this way differ only in their text.
 */
namespace Velkin.Game.Content;

/// <summary>Scenes 3 and 4 until the selection screens exist: a lit turntable and the screen's name.</summary>
internal static class SelectionScenePlaceholder
{
    public static Action<Scene> Builder(string title) => _ =>
    {
        SceneParts.Camera(null, "Main Camera", new Vector3(0f, 2.5f, -7f), new Vector3(15f, 0f, 0f), new Color(0.12f, 0.14f, 0.2f));
        SceneParts.Sun(null, "MainLight", new Vector3(45f, -30f, 0f), Color.white, 1f);
        SceneParts.Mesh(null, "Turntable", Meshes.Cylinder(3f, 0.3f, new Color(0.35f, 0.37f, 0.42f), 40), Vector3.Zero);
        var canvas = SceneParts.OverlayCanvas(null, "Canvas", 0);
        // With no offset the title's centre sits at 88% of the canvas height.
        SceneParts.Label(canvas.transform, "Title", new Vector2(0.5f, 0.88f), Vector2.Zero, new Vector2(900f, 80f), title, 48, Color.white);
    };
}
