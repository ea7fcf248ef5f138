/*
 * Forwards each read to the engine's static Input, so a subclass can replace single members and
 * leave the rest live. BaseInputModule.input picks the instance: its override first, then a
 * BaseInput on the same object, else one it adds there.
 */
namespace Velkin.Engine.UI.Events;

/// <summary>What input modules read: the engine's input, overridable for modules that need another source.</summary>
public class BaseInput : UIBehaviour
{
    /// <summary>
    /// Rebuilt from X and Y alone, as pointer code works in two dimensions.
    /// </summary>
    public virtual Vector2 mousePosition => new(Input.mousePosition.X, Input.mousePosition.Y);
    public virtual Vector2 mouseScrollDelta => Input.mouseScrollDelta;
    public virtual bool mousePresent => Input.mousePresent;
    public virtual bool touchSupported => Input.touchSupported;
    public virtual int touchCount => Input.touchCount;
    public virtual Touch GetTouch(int index) => Input.GetTouch(index);
    public virtual bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);
    public virtual bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);
    public virtual bool GetMouseButton(int button) => Input.GetMouseButton(button);
    public virtual float GetAxisRaw(string axisName) => Input.GetAxisRaw(axisName);
    public virtual bool GetButtonDown(string buttonName) => Input.GetButtonDown(buttonName);
}
