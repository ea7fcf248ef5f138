/*
 * Builds the pause screen in two steps. Tree describes the nodes, and once they have been built
 * into a GameObject, Finish fills in the sprites, adds the tweens and links the controls for
 * directional navigation. Finish finds the controls by the same PauseScreen paths that Tree names
 * them with, so a renamed or re-parented node must change in both.
 */
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>The pause screen: a dimmed road under a panel with resume, restart, and the camera and sound switches.</summary>
internal static class PauseScreenBuilder
{
    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.Pause]);
        screen.children.Add(ScreenKit.Dimmer());
        var panel = ScreenKit.Panel("Panel", UiAnchor.center, Vector2.Zero, new Vector2(560f, 500f), UiPalette.Panel, 28f);
        panel.children.Add(ScreenKit.Label("Title", "pausescreen.title", "", 54, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -30f), new Vector2(500f, 70f), shadow: true));
        screen.children.Add(panel);
        // The controls are children of the screen, not of the panel, so Finish finds them by bare
        // path and the panel's growth does not resize them. Their offsets count from the screen's
        // centre, as the panel's does, so moving the panel means moving them too.
        screen.children.Add(ScreenKit.Button(PauseScreen.ResumePath, "pausescreen.resume", UiPalette.Accept, UiAnchor.center, new Vector2(0f, 70f), new Vector2(400f, 96f), 40));
        screen.children.Add(ScreenKit.Button(PauseScreen.RestartPath, "pausescreen.restart", UiPalette.Button, UiAnchor.center, new Vector2(0f, -40f), new Vector2(400f, 76f), 32));
        screen.children.Add(Switch(PauseScreen.CameraPath, DistanceFieldShape.Car, new Vector2(-90f, -160f), "pausescreen.camera"));
        screen.children.Add(Switch(PauseScreen.SoundPath, DistanceFieldShape.Speaker, new Vector2(90f, -160f), "pausescreen.sound"));
        foreach (string name in PauseScreen.HiddenButtons)
            screen.children.Add(ScreenKit.Button(name, "common.back", UiPalette.Button, UiAnchor.bottomLeft, new Vector2(20f, 20f), new Vector2(120f, 50f), 20));
        return screen;
    }

    /// <summary>The panel opens from this share of its size as the screen shows.</summary>
    public const float PanelGrowFrom = 0.7f;

    /// <summary>A round switch with its icon in "Image" and a caption under it.</summary>
    private static UiNode Switch(string name, DistanceFieldShape icon, Vector2 offset, string captionKey)
    {
        var node = ScreenKit.IconButton(name, icon, UiPalette.Button, UiAnchor.center, offset, 96f);
        // The caption hangs below the switch: with the switch centred at -160 and 96 high, its
        // edge is at -208 and the caption reaches down to -242, just inside the panel's edge at
        // -250.
        node.children.Add(ScreenKit.Label("Caption", captionKey, "", 22, UiPalette.SoftText, UiAnchor.Bottom, new Vector2(0f, -34f), new Vector2(180f, 30f)));
        return node;
    }

    /// <summary>After the tree is built: the switches' sprites and the moves between the controls.</summary>
    public static void Finish(GameObject screen)
    {
        // Fetched, not added: the component must already be on the screen when this runs.
        var pause = screen.GetComponent<PauseScreen>()!;
        pause.soundOn = DistanceFieldSprites.Get(DistanceFieldShape.Speaker);
        pause.soundOff = DistanceFieldSprites.Get(DistanceFieldShape.SpeakerMuted);
        pause.cameraPerspectiveMorvo = [DistanceFieldSprites.Get(DistanceFieldShape.Wheel), DistanceFieldSprites.Get(DistanceFieldShape.Car)];
        // Both fields hold the same array, so replacing an element through one changes the other.
        pause.cameraPerspectiveVelkin = pause.cameraPerspectiveMorvo;
        var t = screen.transform;
        ScreenTweens.FadeIn(screen);
        var panel = t.Find("Panel")!.gameObject;
        // The start size is taken from the built panel: 560 by 500 gives 392 by 350.
        ScreenTweens.GrowIn(panel, panel.GetComponent<RectTransform>()!.sizeDelta * PanelGrowFrom);
        ScreenTweens.Pulse(t.Find(PauseScreen.ResumePath)!.gameObject, 0.05f);
        t.Find(PauseScreen.ResumePath + "/Label")!.gameObject.AddComponent<Core.TranslationFontSize>().scale = TitleScreenBuilder.CaptionScaleTranslated;
        var (resume, restart, camera, sound) = (ScreenNavigation.Button(t, PauseScreen.ResumePath), ScreenNavigation.Button(t, PauseScreen.RestartPath),
            ScreenNavigation.Button(t, PauseScreen.CameraPath), ScreenNavigation.Button(t, PauseScreen.SoundPath));
        // Neighbours go left, right, up, down. Up and down wrap round through resume, restart and
        // camera; sound is reached sideways from camera, and leads back up to restart or down to
        // resume.
        ScreenNavigation.Link(resume, null, null, camera, restart);
        ScreenNavigation.Link(restart, null, null, resume, camera);
        ScreenNavigation.Link(camera, sound, sound, restart, resume);
        ScreenNavigation.Link(sound, camera, camera, restart, resume);
    }
}
