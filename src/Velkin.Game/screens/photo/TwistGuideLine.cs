namespace Velkin.Game.Screens.Photo;

/// <summary>
/// Shows the twist guide's line only while two fingers twist the picture: at rest, and with a mouse, it would lie as a
/// thin light stroke across the middle of the preview.
/// </summary>
public class TwistGuideLine : Behaviour
{
    public GameObject? line;

    protected override void LateUpdate()
    {
        int down = 0;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
        bool twisting = down >= 2;
        if (line is not null && line && line.activeSelf != twisting) line.SetActive(twisting);
    }
}
