/*
 * Navigation events add to xSpeed and ySpeed in OnMove; Update then has Axis spend these speeds,
 * add the held pad and stick, and writes both axes back as one normalizedPosition. Drags and
 * clicks go through Select first, because navigation events are sent to the selected object.
 */
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>A scroll view that navigation moves, the D-pad and the left stick also drive, and that takes selection when touched.</summary>
public class TarvexScrollRect : ScrollRect, IMoveHandler, IPointerClickHandler
{
    private const float speedMultiplier = 0.1f;
    private float xSpeed;
    private float ySpeed;
    private float hPos;
    private float vPos;
    private const float JoystickSensitivity = 0.0175f;

    /// <summary>The controller's axis values; the gamepad by default, replaceable in tests.</summary>
    internal static Func<Gamepad.Axis, float> axisSource = Gamepad.GetAxis;

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        Select();
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        Select();
        base.OnBeginDrag(eventData);
    }

    public void OnMove(AxisEventData eventData)
    {
        // The gain grows with the speed: from rest, two moves of 1 with no frame between give 0.1
        // and then 0.3. A move of -1 at 0.3 gives -0.1, so the direction turns at once.
        if (horizontal) xSpeed += (MathF.Abs(xSpeed) + speedMultiplier) * eventData.moveVector.X;
        if (vertical) ySpeed += (MathF.Abs(ySpeed) + speedMultiplier) * eventData.moveVector.Y;
    }

    public void OnPointerClick(PointerEventData eventData) => Select();

    private void Select()
    {
        if (EventSystem.current is { } es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject, null);
    }

    protected override void Update()
    {
        if (horizontal) hPos = Axis(horizontalNormalizedPosition, ref xSpeed, Gamepad.Axis.D_PAD_X, Gamepad.Axis.L_JOYSTICK_X);
        if (vertical) vPos = Axis(verticalNormalizedPosition, ref ySpeed, Gamepad.Axis.D_PAD_Y, Gamepad.Axis.L_JOYSTICK_Y);
        normalizedPosition = new Vector2(hPos, vPos);
    }

    private float Axis(float current, ref float speed, Gamepad.Axis pad, Gamepad.Axis stick)
    {
        // The speed fades by a tenth each frame, so in the end it shifts the position by about its
        // own value: 0.1 adds 0.01, then 0.009, and so on towards 0.1.
        float p = current + speed * speedMultiplier;
        speed *= 0.9f;
        if (movementType == MovementType.Clamped) p = Mathf.Clamp01(p);
        float a = (axisSource(pad) * 0.75f + axisSource(stick)) * JoystickSensitivity;
        // A pad value of 1 gives 0.013 and passes; the stick alone has to exceed about 0.57.
        if (MathF.Abs(a) > 0.01f) p += a;
        return p;
    }

    static TarvexScrollRect() => ProcessState.Register(typeof(TarvexScrollRect), ResetStatics);

    private static void ResetStatics()
    {
        axisSource = Gamepad.GetAxis;
    }
}
