namespace Velkin.Game.UI;

/// <summary>Marks a 3D object that a ray from a touch can pick; whoever hits it reads <see cref="touchID"/>.</summary>
public class Touchable : Behaviour
{
    public int touchID;
}
