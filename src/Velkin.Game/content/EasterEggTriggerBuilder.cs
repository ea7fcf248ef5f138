using Velkin.Game.Screens;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Content;

/// <summary>
/// The title screen's hidden tap zone: a box around the vehicle idling at the spawn, so seven quick taps on the
/// car and its driver hatch the egg. It is on a layer of its own that nothing collides with, and only the
/// title screen's ray looks for it.
/// </summary>
internal static class EasterEggTriggerBuilder
{
    public static readonly Vector3 Size = new(2.6f, 2.2f, 5.5f);

    public static GameObject Build(Vector3 carSpawn)
    {
        var go = new GameObject(StartScreen.EasterEggTriggerName) { layer = GameLayers.EasterEgg };
        go.transform.position = carSpawn + new Vector3(0f, Size.Y / 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = Size;
        box.isTrigger = true;
        // The taps belong to the title: the zone goes as the intro starts.
        var off = go.AddComponent<SetStateOnCutsceneEvent>();
        off.theEvent = SetStateOnCutsceneEvent.CutsceneEvent.Started;
        off.isActive = false;
        return go;
    }

    /// <summary>The layers the title screen's tap ray hits.</summary>
    public const int Mask = 1 << GameLayers.EasterEgg;
}
