namespace Velkin.Engine.Rendering.Terrains;

/// <summary>A kind of tree a terrain plants: the template whose meshes each of its trees draws.</summary>
public sealed class TreePrototype
{
    public GameObject? prefab;
}
