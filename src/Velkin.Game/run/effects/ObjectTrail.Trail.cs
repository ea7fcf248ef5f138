namespace Velkin.Game.Run.Effects;

public partial class ObjectTrail : Behaviour
{
    /// <summary>Trails of objects a costume leaves behind the flying driver.</summary>
    public enum Trail
    {
        None = 0,
        Christmas = 1,
    }
}
