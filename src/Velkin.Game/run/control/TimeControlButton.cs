/*
 * Turns pointer presses on a screen control into static events, one down/up pair per direction,
 * which TimeScaleController turns into its slowDown and speedUp flags. buttonDown remembers a
 * press, so that pointer-up and disabling can both end it through Release.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Run.Control;

/// <summary>An on-screen control that slows or speeds up time while it is held.</summary>
public class TimeControlButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Direction
    {
        Slow = 0,
        Fast = 1,
    }

    public delegate void SlowButtonDown();
    public delegate void SlowButtonUp();
    public delegate void FastButtonDown();
    public delegate void FastButtonUp();

    public static SlowButtonDown? onSlowButtonDown;
    public static SlowButtonUp? onSlowButtonUp;
    public static FastButtonDown? onFastButtonDown;
    public static FastButtonUp? onFastButtonUp;

    public Direction direction;
    public bool buttonDown;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (direction == Direction.Fast) onFastButtonDown?.Invoke();
        else onSlowButtonDown?.Invoke();
        buttonDown = true;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>
    /// A button disabled in mid-press raises its up event here; without it the listener's slowDown
    /// or speedUp would stay set and the time scale would not return to 1.
    /// </summary>
    protected override void OnDisable()
    {
        if (buttonDown) Release();
    }

    private void Release()
    {
        if (direction == Direction.Fast) onFastButtonUp?.Invoke();
        else onSlowButtonUp?.Invoke();
        buttonDown = false;
    }

    static TimeControlButton() => ProcessState.Register(typeof(TimeControlButton), ResetStatics);

    private static void ResetStatics()
    {
        onFastButtonDown = null;
        onFastButtonUp = null;
        onSlowButtonDown = null;
        onSlowButtonUp = null;
    }
}
