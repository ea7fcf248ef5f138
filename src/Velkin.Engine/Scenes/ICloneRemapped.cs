namespace Velkin.Engine.Scenes;

/// <summary>
/// A field value that knows how to copy itself for a clone, remapping the scene references it holds
/// (event listener lists, for example). Values without it are shared, except arrays and lists, which are copied.
/// </summary>
public interface ICloneRemapped
{
    object CloneRemapped(Func<EngineObject, EngineObject> remap);
}
